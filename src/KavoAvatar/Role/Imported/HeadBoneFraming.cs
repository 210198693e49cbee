using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Where a model from another tool has its face, for the role's camera: the camera templates frame an avatar
/// whose face is at <see cref="REFERENCE_FACE"/> (the sample avatars'), so a camera is moved and scaled from there onto
/// this model's face.</summary>
/// <remarks>
/// The head framing is scaled by the model's head against the sample avatars' head, the half-body and whole-body framings
/// by its height, so that a model with a large head fills the head camera as the samples do and its body the body
/// cameras. Values are measured on the template when the model is adapted, in the frame of the role's node, which the
/// camera is a child of. Main thread only.
/// </remarks>
public sealed class HeadBoneFraming : Component
{
    /// <summary>The face centre the camera templates are made for, in the role node's frame.</summary>
    public static readonly Vector3 REFERENCE_FACE = new(0f, 1.64f, 0f);

    /// <summary>The model's face centre in the role node's frame (stored).</summary>
    public Vector3 face = REFERENCE_FACE;

    /// <summary>The model's head against the sample avatars' head (stored).</summary>
    public float headScale = 1f;

    /// <summary>The model's height against the sample avatars' height (stored).</summary>
    public float bodyScale = 1f;

    /// <summary>The scale of the framing of <paramref name="view"/>.</summary>
    public float scaleOf(ViewState view) => view == ViewState.Head ? headScale : bodyScale;

    /// <summary>Moves a camera placed for the sample avatars onto this model's face, distances and clip planes scaled.</summary>
    public void frame(Node cameraNode, Camera camera, ViewState view)
    {
        float scale = scaleOf(view);
        cameraNode.LocalPosition = face + scale * (cameraNode.LocalPosition - REFERENCE_FACE);
        camera.nearClipPlane *= scale;
        camera.farClipPlane *= scale;
    }

    /// <summary>The reverse of <see cref="frame"/>: the camera as it was placed for the sample avatars.</summary>
    public void unframe(Node cameraNode, Camera camera, ViewState view)
    {
        float scale = scaleOf(view);
        cameraNode.LocalPosition = REFERENCE_FACE + (cameraNode.LocalPosition - face) / scale;
        camera.nearClipPlane /= scale;
        camera.farClipPlane /= scale;
    }
}
