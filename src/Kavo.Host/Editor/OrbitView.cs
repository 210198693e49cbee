using System.Numerics;
using Kavo.Engine;

namespace Kavo.Host.Editor;

/// <summary>Where the editor's camera is: turned around a target by yaw and pitch, at a distance, looking at it.</summary>
/// <remarks>With yaw and pitch 0 the camera is in front of the avatar (which faces +Z) and looks back at it. The camera is
/// turned by half a turn about its viewing axis, as a role's camera is, so that its picture is shown and written the way a
/// role's exported frame is.</remarks>
internal sealed class OrbitView(Vector3 target, float distance, float minDistance, float maxDistance)
{
    /// <summary>Degrees of turn per pixel the mouse moves.</summary>
    public const float DegreesPerPixel = 0.4f;

    /// <summary>The share of the distance one wheel step comes closer.</summary>
    public const float ZoomStep = 0.1f;

    public const float MaxPitch = 80f;

    public Vector3 Target { get; } = target;

    public float Yaw { get; private set; }

    public float Pitch { get; private set; }

    public float Distance { get; private set; } = distance;

    /// <summary>Turns around the target: dragging right turns the avatar to its left, dragging down looks from below.</summary>
    public void Orbit(Vector2 pixels)
    {
        Yaw = (Yaw + pixels.X * DegreesPerPixel) % 360f;
        Pitch = Math.Clamp(Pitch - pixels.Y * DegreesPerPixel, -MaxPitch, MaxPitch);
    }

    /// <summary>Comes closer by wheel steps (negative steps go away), within the distance limits.</summary>
    public void Zoom(float steps) => Distance = Math.Clamp(Distance * MathF.Pow(1f - ZoomStep, steps), minDistance, maxDistance);

    /// <summary>Puts <paramref name="camera"/> where the view is.</summary>
    public void Place(Node camera)
    {
        var rotation = Quat.Euler(Pitch, Yaw + 180f, 0f);
        camera.Position = Target - Vector3.Transform(Vector3.UnitZ, rotation) * Distance;
        camera.Rotation = rotation * Quat.Euler(0f, 0f, 180f);
    }
}
