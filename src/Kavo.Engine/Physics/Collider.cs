using System.Numerics;
using Kavo.Engine.Frame;

namespace Kavo.Engine;

/// <summary>A shape on a node that takes part in contact detection; a trigger reports entries instead of contacts.</summary>
/// <remarks>
/// The shape follows the node's world transform (scale included). A collider belongs to the
/// <see cref="AttachedRigidbody"/> on its node or nearest ancestor; a collider without one is static.
/// Contacts are reported only between colliders of different bodies, and never between two static ones.
/// </remarks>
public abstract class Collider : Behaviour, ISystemMember
{
    /// <summary>Centre of the shape in the node's local space.</summary>
    public Vector3 center;

    /// <summary>Report <see cref="Behaviour.OnTriggerEnter"/> instead of <see cref="Behaviour.OnCollisionEnter"/>.</summary>
    public bool isTrigger;

    private protected Collider()
    {
    }

    int ISystemMember.SystemSlot { get; set; } = -1;

    /// <summary>The rigid body the collider moves with, or none for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Node.GetComponentInParent<Rigidbody>();

    /// <summary>The shape in world space as the node stands now.</summary>
    internal abstract WorldShape GetWorldShape();

    protected override void OnEnable() => OwnerEngine?.GetSystem<PhysicsSystem>()?.Colliders.Add(this);

    protected override void OnDisable() => OwnerEngine?.GetSystem<PhysicsSystem>()?.Colliders.Remove(this);

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
