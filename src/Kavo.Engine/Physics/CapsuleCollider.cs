using System.Numerics;

namespace Kavo.Engine;

/// <summary>A capsule collider: a segment along one local axis swept by a radius; <see cref="height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius in the node's local units.</summary>
    public float radius = 0.5f;

    /// <summary>Length from cap tip to cap tip in local units; never shorter than the diameter.</summary>
    public float height = 2f;

    /// <summary>Local axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int direction = 1;

    protected override void OnEnable()
    {
        if ((uint)direction > 2)
            (OwnerEngine?.Log)?.LogWarning($"CapsuleCollider on '{Name}': direction {direction} is not 0 (x), 1 (y) or 2 (z); y is used");
        base.OnEnable();
    }

    internal override WorldShape GetWorldShape()
    {
        var scale = Node.LossyScale;
        (Vector3 axis, float axial, float radial) = direction switch
        {
            0 => (Vector3.UnitX, MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            2 => (Vector3.UnitZ, MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (Vector3.UnitY, MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        float r = radius * radial;
        float half = MathF.Max(0f, height * axial * 0.5f - r);
        var c = Node.TransformPoint(center);
        var worldAxis = Node.TransformDirection(axis) * half;
        return WorldShape.Capsule(c - worldAxis, c + worldAxis, r);
    }
}
