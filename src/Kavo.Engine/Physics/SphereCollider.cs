namespace Kavo.Engine;

/// <summary>A sphere collider; the radius grows with the node's largest world scale.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in the node's local units.</summary>
    public float radius = 0.5f;

    internal override WorldShape GetWorldShape()
    {
        var scale = Node.LossyScale;
        return WorldShape.Sphere(Node.TransformPoint(center), radius * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
    }
}
