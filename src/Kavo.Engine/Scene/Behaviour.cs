using System.Collections;
using Kavo.Engine.Frame;

namespace Kavo.Engine;

/// <summary>A component that can be enabled and takes part in the frame.</summary>
/// <remarks>
/// Order of calls: Awake, OnEnable, Start (the first frame it is enabled, before its first Update), then
/// every frame FixedUpdate (per fixed step), Update, LateUpdate; OnDisable when it is disabled or its node
/// deactivated; OnDestroy last. A type declares its Update order with <see cref="ExecutionOrderAttribute"/>.
/// Main thread only.
/// </remarks>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;
    // A set, so that a behaviour running thousands of short sequences at once (the main-thread
    // dispatcher draining a burst of host calls) forgets each ended one in constant time.
    private HashSet<Sequence>? _sequences;

    internal bool Running;
    internal bool Started;
    internal bool StartQueued;
    internal PhaseSlot UpdateSlot;
    internal PhaseSlot LateUpdateSlot;
    internal PhaseSlot FixedUpdateSlot;

    /// <summary>Whether the behaviour runs while its node is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAwakened || !IsAlive || Node.Scene is null) return;
            if (value && Node.IsLive) Enable();
            else if (!value && Running) Disable();
        }
    }

    /// <summary>True between OnEnable and OnDisable.</summary>
    public bool IsActiveAndEnabled => Running;

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    /// <summary>Starts a frame-stepped sequence; its first step runs at once.</summary>
    /// <remarks>
    /// <c>yield return null</c> waits one frame (resuming after Update), <c>yield return WaitForEndOfFrame.Instance</c>
    /// waits until after rendering, yielding another enumerator or <see cref="Sequence"/> waits for it to finish.
    /// Sequences stop when the behaviour is destroyed or its node deactivated.
    /// </remarks>
    public Sequence StartSequence(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = OwnerEngine;
        if (engine is null || !IsAlive || !Node.IsLive)
            throw new InvalidOperationException($"sequence cannot start: '{Name}' ({GetType().Name}) is not on an active scene node");
        var sequence = new Sequence(this, routine);
        (_sequences ??= new HashSet<Sequence>()).Add(sequence);
        engine.Sequences.Start(sequence, engine.Log);
        return sequence;
    }

    /// <summary>Stops one sequence of this behaviour.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence is null || sequence.Owner != this) return;
        sequence.Stop();
    }

    /// <summary>Stops every sequence of this behaviour.</summary>
    public void StopAllSequences()
    {
        if (_sequences is null) return;
        foreach (var sequence in _sequences.ToArray()) sequence.Stop();
    }

    /// <summary>Sets the flag without life-cycle calls; used while building copies outside the scene.</summary>
    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    internal void ForgetSequence(Sequence sequence) => _sequences?.Remove(sequence);

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeStart() => Start();

    internal override void OnNodeActivated()
    {
        if (_enabled) Enable();
    }

    internal override void Deactivate()
    {
        StopAllSequences();
        if (Running) Disable();
    }

    private void Enable()
    {
        if (Running) return;
        var registry = OwnerEngine!.Behaviours;
        Running = true;
        Guarded(OnEnable);
        if (!Running || !IsAlive) return;
        if (Started) registry.Register(this);
        else registry.QueueStart(this);
    }

    private void Disable()
    {
        Running = false;
        OwnerEngine?.Behaviours.Unregister(this);
        Guarded(OnDisable);
    }
}
