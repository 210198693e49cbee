using System.Numerics;

namespace Kavo.Engine;

// Viewport points: (0, 0) is the bottom-left and (1, 1) the top-right of the picture the camera renders (its rect of
// the target), as the camera itself sees it; a depth is measured along the view axis from the camera.
public sealed partial class Camera
{
    /// <summary>The world point at viewport point (x, y) and depth z in front of the camera.</summary>
    /// <remarks>The picture's shape is the camera's own <see cref="Aspect"/> (its target texture, else its display).</remarks>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        Node.Position + Vector3.Transform(ViewportToCameraPoint(viewport, Aspect), Node.Rotation);

    /// <summary>The ray from the near plane through viewport point (x, y): from the camera's position in perspective,
    /// along the view axis in orthographic mode.</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float aspect = Aspect;
        float near = MathF.Max(nearClipPlane, 1e-5f);
        var rotation = Node.Rotation;
        var origin = ViewportToCameraPoint(new Vector3(viewport, near), aspect);
        var direction = orthographic ? Vector3.UnitZ : Vector3.Normalize(origin);
        return new Ray(Node.Position + Vector3.Transform(origin, rotation), Vector3.Transform(direction, rotation));
    }

    /// <summary>The viewport point (x, y) of a world point, with its depth in front of the camera as z.</summary>
    /// <remarks>A point in the camera's own plane (depth 0) has no perspective image: x and y are not finite then.</remarks>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Node.Position, Quaternion.Inverse(Node.Rotation));
        var (halfWidth, halfHeight) = HalfExtent(local.Z, Aspect);
        return new Vector3(0.5f + local.X / (2f * halfWidth), 0.5f + local.Y / (2f * halfHeight), local.Z);
    }

    private Vector3 ViewportToCameraPoint(Vector3 viewport, float aspect)
    {
        var (halfWidth, halfHeight) = HalfExtent(viewport.Z, aspect);
        return new Vector3((2f * viewport.X - 1f) * halfWidth, (2f * viewport.Y - 1f) * halfHeight, viewport.Z);
    }

    // Half the size of the picture's plane at a depth.
    private (float Width, float Height) HalfExtent(float depth, float aspect)
    {
        float halfHeight = orthographic ? orthographicSize : depth * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return (halfHeight * aspect, halfHeight);
    }
}
