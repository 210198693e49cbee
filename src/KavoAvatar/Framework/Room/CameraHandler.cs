using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The framing component of a camera template: places the camera for the whole body, the half body or the head.</summary>
/// <remarks>The framing values come with the template; <see cref="Init"/> remembers where the template put the camera.
/// Main thread only.</remarks>
public sealed class CameraHandler : Behaviour
{
    public const string TAG = "CameraHandler";

    /// <summary>The role's node.</summary>
    public Node? target;

    public float wholeViewY = 1.61f;
    public float wholeViewRotateX = 4f;
    public float wholeViewDistance = 8.45f;
    public float[] wholeClippingPlanes = [7f, 10f];

    public float halfViewY = 1.692f;
    public float halfViewRotateX;
    public float halfViewDistance = 1.88f;
    public float[] halfClippingPlanes = [1.6f, 2.15f];

    public float headViewY = 1.73f;
    public float headViewRotateX;
    public float headViewDistance = 1.4f;
    public float[] headClippingPlanes = [1.2f, 1.6f];

    /// <summary>Whether the current view allows turning the target.</summary>
    public bool enableRoate;

    private static readonly Quaternion HalfTurn = Quat.Euler(0f, 0f, 180f);

    private ViewState _viewState = ViewState.None;
    private Quaternion _originRotation = Quaternion.Identity;

    /// <summary>The camera node's position at <see cref="Init"/>.</summary>
    public Vector3 cameraPosition { get; private set; }

    /// <summary>The camera node's Euler angles at <see cref="Init"/>.</summary>
    public Vector3 cameraRotation { get; private set; }

    /// <summary>The target's rotation at <see cref="Init"/>.</summary>
    public Quaternion originRotation => _originRotation;

    /// <summary>Remembers the target, its rotation and where the camera stands; no framing yet.</summary>
    public void Init(Node targetObject)
    {
        target = targetObject;
        _originRotation = targetObject.Rotation;
        cameraPosition = Node.Position;
        // The framing angles are those of the template, without an export half-turn made earlier.
        var rotation = Node.Rotation;
        if (CameraAdjustUtils.IsTurnedForExport(Node)) rotation *= HalfTurn;
        cameraRotation = Quat.EulerAngles(rotation);
        _viewState = ViewState.None;
    }

    /// <summary>The current framing.</summary>
    public ViewState GetViewport() => _viewState;

    /// <summary>Frames the camera for <paramref name="state"/>; false when that is the current framing already.</summary>
    public bool SetViewport(ViewState state)
    {
        if (state == _viewState) return false;
        KLog.d(TAG, "camera set viewport " + state + ", current: " + _viewState);
        _viewState = state;
        switch (state)
        {
            case ViewState.Head:
                Frame(headViewY, headViewRotateX, headViewDistance, headClippingPlanes);
                enableRoate = false;
                break;
            case ViewState.Half:
                KLog.d(TAG, "camera set viewport " + "Half" + ", halfViewY: " + halfViewY);
                Frame(halfViewY, halfViewRotateX, halfViewDistance, halfClippingPlanes);
                enableRoate = false;
                break;
            case ViewState.Whole:
                Frame(wholeViewY, wholeViewRotateX, wholeViewDistance, wholeClippingPlanes);
                enableRoate = true;
                break;
            default:
                return true;
        }
        var position = Node.Position;
        KLog.d(TAG, string.Format("transform.x = ${0} ;transform.y = ${1} ;transform.z = ${2}", position.X, position.Y, position.Z));
        return true;
    }

    private void Frame(float viewY, float rotateX, float distance, float[] clippingPlanes)
    {
        Node.Position = new Vector3(cameraPosition.X, viewY, distance);
        if (GetComponent<Camera>() is { } camera && clippingPlanes.Length >= 2)
        {
            camera.nearClipPlane = clippingPlanes[0];
            camera.farClipPlane = clippingPlanes[1];
        }
        var rotation = Quat.Euler(rotateX, cameraRotation.Y, cameraRotation.Z);
        // An exporting camera keeps its half-turn, or the host's picture would flip with the framing.
        if (CameraAdjustUtils.IsTurnedForExport(Node)) rotation *= HalfTurn;
        Node.Rotation = rotation;
    }
}
