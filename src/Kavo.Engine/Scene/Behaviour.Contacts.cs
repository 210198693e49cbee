namespace Kavo.Engine;

public abstract partial class Behaviour
{
    /// <summary>Called in a fixed step when a collider of this node, or of the body on this node, begins touching <paramref name="other"/>.</summary>
    /// <remarks>Once per new overlap between solid colliders of different bodies; running behaviours only.</remarks>
    protected virtual void OnCollisionEnter(Collider other)
    {
    }

    /// <summary>Called in a fixed step when <paramref name="other"/> enters a trigger of this node (or this node's collider enters the trigger <paramref name="other"/>).</summary>
    /// <remarks>Once per new overlap in which at least one of the two colliders is a trigger; running behaviours only.</remarks>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    internal void InvokeCollisionEnter(Collider other) => OnCollisionEnter(other);

    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
}
