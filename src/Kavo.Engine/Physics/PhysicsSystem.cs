using System.Numerics;
using Kavo.Engine.Frame;

namespace Kavo.Engine;

/// <summary>The physics part of each fixed step: moves rigid bodies by their velocities, then reports new contacts.</summary>
/// <remarks>
/// Runs after the behaviours' FixedUpdate. A pair of enabled colliders of different bodies that overlaps now
/// but did not in the previous step is reported once, to the running behaviours on each collider's node and
/// on its body's node: <see cref="Behaviour.OnTriggerEnter"/> when either collider is a trigger, else
/// <see cref="Behaviour.OnCollisionEnter"/>. The pair is reported again only after it has separated.
/// Every pair is tested; the avatar scenes this serves hold a handful of colliders.
/// </remarks>
public sealed class PhysicsSystem : EngineSystem
{
    private HashSet<long> _touching = new();
    private HashSet<long> _stillTouching = new();
    private readonly List<(Collider Self, Collider Other, Rigidbody? SelfBody, Rigidbody? OtherBody)> _entries = new();
    private Collider[] _colliders = new Collider[16];
    private Rigidbody?[] _bodies = new Rigidbody?[16];
    private WorldShape[] _shapes = new WorldShape[16];

    /// <summary>Acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal MemberList<Collider> Colliders { get; } = new();

    internal MemberList<Rigidbody> Bodies { get; } = new();

    public override void FixedStep(float fixedDeltaTime)
    {
        for (int i = 0; i < Bodies.Count; i++) Bodies[i]?.Integrate(fixedDeltaTime, Gravity);
        Bodies.Compact();
        Colliders.Compact();
        FindNewContacts();
        Report();
    }

    public override void Shutdown()
    {
        Colliders.Clear();
        Bodies.Clear();
        _touching.Clear();
    }

    private void FindNewContacts()
    {
        int count = Gather();
        for (int i = 0; i < count; i++)
        {
            for (int j = i + 1; j < count; j++)
            {
                // Covers two colliders of one body and two static colliders alike.
                if (_bodies[i] == _bodies[j]) continue;
                if (!ShapeOverlap.Overlaps(_shapes[i], _shapes[j])) continue;
                long key = PairKey(_colliders[i], _colliders[j]);
                _stillTouching.Add(key);
                if (!_touching.Contains(key)) _entries.Add((_colliders[i], _colliders[j], _bodies[i], _bodies[j]));
            }
        }
        Array.Clear(_colliders, 0, count);
        Array.Clear(_bodies, 0, count);
        (_touching, _stillTouching) = (_stillTouching, _touching);
        _stillTouching.Clear();
    }

    private int Gather()
    {
        int count = 0;
        for (int i = 0; i < Colliders.Count; i++)
        {
            if (Colliders[i] is not { } collider) continue;
            if (count == _colliders.Length)
            {
                Array.Resize(ref _colliders, count * 2);
                Array.Resize(ref _bodies, count * 2);
                Array.Resize(ref _shapes, count * 2);
            }
            _colliders[count] = collider;
            _bodies[count] = collider.AttachedRigidbody;
            _shapes[count] = collider.GetWorldShape();
            count++;
        }
        return count;
    }

    private static long PairKey(Collider a, Collider b)
    {
        int low = Math.Min(a.InstanceId, b.InstanceId), high = Math.Max(a.InstanceId, b.InstanceId);
        return ((long)low << 32) | (uint)high;
    }

    // Callbacks run after detection, so that what they change in the scene cannot disturb the pass.
    private void Report()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var (a, b, bodyA, bodyB) = _entries[i];
            bool trigger = a.isTrigger || b.isTrigger;
            Notify(a, bodyA, b, trigger);
            Notify(b, bodyB, a, trigger);
        }
        _entries.Clear();
    }

    private void Notify(Collider self, Rigidbody? body, Collider other, bool trigger)
    {
        if (!self.IsAlive || !other.IsAlive) return;
        var node = self.Node;
        Deliver(node, other, trigger);
        if (body is { IsAlive: true } && body.Node != node) Deliver(body.Node, other, trigger);
    }

    private void Deliver(Node node, Collider other, bool trigger)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour) continue;
            try
            {
                if (trigger) behaviour.InvokeTriggerEnter(other);
                else behaviour.InvokeCollisionEnter(other);
            }
            catch (Exception e)
            {
                Engine.Log.LogException(e);
            }
        }
    }
}
