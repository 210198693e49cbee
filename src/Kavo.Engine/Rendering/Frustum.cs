using System.Numerics;

namespace Kavo.Engine;

/// <summary>The six planes of a camera's view volume in world space, for culling boxes.</summary>
/// <remarks>Planes face inwards; a point p is inside when dot(n, p) + d ≥ 0 for all six.</remarks>
public readonly struct Frustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    /// <summary>The volume that <paramref name="viewProjection"/> (row vectors, clip z -1..1) maps into the clip cube.</summary>
    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
        _near = w + z;
        _far = w - z;
    }

    /// <summary>False when the box lies wholly outside one of the planes (it cannot be seen); true otherwise.</summary>
    public bool Intersects(Bounds box) =>
        Inside(_left, box) && Inside(_right, box) && Inside(_bottom, box) && Inside(_top, box) && Inside(_near, box) && Inside(_far, box);

    /// <summary>Whether the box swept by <paramref name="offset"/> (every point between it and it moved so far) can be seen.</summary>
    public bool IntersectsSwept(Bounds box, Vector3 offset) =>
        Intersects(Bounds.FromMinMax(Vector3.Min(box.Min, box.Min + offset), Vector3.Max(box.Max, box.Max + offset)));

    private static bool Inside(Vector4 plane, Bounds box)
    {
        var n = new Vector3(plane.X, plane.Y, plane.Z);
        float reach = MathF.Abs(n.X) * box.Extents.X + MathF.Abs(n.Y) * box.Extents.Y + MathF.Abs(n.Z) * box.Extents.Z;
        return Vector3.Dot(n, box.Center) + plane.W >= -reach;
    }
}
