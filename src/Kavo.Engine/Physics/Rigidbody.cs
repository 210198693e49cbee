using System.Numerics;
using Kavo.Engine.Frame;

namespace Kavo.Engine;

/// <summary>Moves its node by its velocities in every fixed step and makes the colliders below it one body.</summary>
/// <remarks>
/// A kinematic body is not moved by the physics step (only by code) but still reports contacts. There is no
/// collision response: bodies pass through each other and report the contact once.
/// </remarks>
public sealed class Rigidbody : Component, ISystemMember
{
    /// <summary>Not moved by the physics step.</summary>
    public bool isKinematic;

    /// <summary>Accelerate by the physics system's gravity.</summary>
    public bool useGravity;

    /// <summary>World-space velocity in units per second.</summary>
    [NonSerialized] public Vector3 velocity;

    /// <summary>World-space angular velocity: the axis, scaled by radians per second.</summary>
    [NonSerialized] public Vector3 angularVelocity;

    int ISystemMember.SystemSlot { get; set; } = -1;

    internal override void OnNodeActivated() => OwnerEngine?.GetSystem<PhysicsSystem>()?.Bodies.Add(this);

    internal override void Deactivate() => OwnerEngine?.GetSystem<PhysicsSystem>()?.Bodies.Remove(this);

    /// <summary>One fixed step of motion.</summary>
    internal void Integrate(float deltaTime, Vector3 gravity)
    {
        if (isKinematic) return;
        if (useGravity) velocity += gravity * deltaTime;
        var node = Node;
        if (velocity != Vector3.Zero) node.Position += velocity * deltaTime;
        float rate = angularVelocity.Length();
        if (rate > 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(angularVelocity / rate, rate * deltaTime);
            node.Rotation = Quaternion.Normalize(turn * node.Rotation);
        }
    }
}
