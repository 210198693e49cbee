using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Keeps the rigid body on its node still in every physics step, so a part of the body reports contacts without
/// being pushed by them.</summary>
public sealed class BodyCollider : Behaviour
{
    private Rigidbody? _body;

    protected override void FixedUpdate()
    {
        if (_body is not { IsAlive: true }) _body = GetComponent<Rigidbody>();
        if (_body is null) return;
        _body.velocity = Vector3.Zero;
        _body.angularVelocity = Vector3.Zero;
    }
}
