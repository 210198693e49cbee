using System.Numerics;

namespace Kavo.Engine;

/// <summary>A box collider, oriented with its node.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in the node's local units.</summary>
    public Vector3 size = Vector3.One;

    internal override WorldShape GetWorldShape() =>
        WorldShape.Box(Node.TransformPoint(center), Node.Rotation, Vector3.Abs(size * Node.LossyScale) * 0.5f);
}
