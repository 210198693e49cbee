/*
 * Takes a behaviour from being queued to receiving its frame calls. RunPendingStarts calls Start
 * on the queued ones and registers those still running in the phase lists their type overrides.
 * The Run methods then walk one list each, so on this path Start comes before the first Update.
 */
namespace Kavo.Engine.Frame;

/// <summary>The behaviours waiting for Start and those that receive each per-frame call.</summary>
internal sealed class BehaviourRegistry
{
    private readonly List<Behaviour> _pendingStart = new();
    private readonly PhaseList _update = new(Phase.Update);
    private readonly PhaseList _lateUpdate = new(Phase.LateUpdate);
    private readonly PhaseList _fixedUpdate = new(Phase.FixedUpdate);

    public int UpdateCount => _update.Count;

    public void QueueStart(Behaviour behaviour)
    {
        if (behaviour.StartQueued) return;
        behaviour.StartQueued = true;
        _pendingStart.Add(behaviour);
    }

    /// <summary>Starts every behaviour enabled since the last pass; those enabled by a Start start too.</summary>
    public void RunPendingStarts(EngineLog log)
    {
        // Count is read again on each turn because a Start may append to the list, which would
        // make a foreach throw.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var behaviour = _pendingStart[i];
            // Cleared even when the entry is skipped below, so a behaviour disabled before its
            // Start can be queued again later.
            behaviour.StartQueued = false;
            if (!behaviour.IsAlive || !behaviour.Running || behaviour.Started) continue;
            // Set before the call, so a Start that throws is logged once and not repeated.
            behaviour.Started = true;
            try
            {
                behaviour.InvokeStart();
            }
            catch (Exception e)
            {
                log.LogException(e);
            }
            // Start may have disabled or destroyed its own behaviour, hence the second check.
            if (behaviour.Running && behaviour.IsAlive) Register(behaviour);
        }
        _pendingStart.Clear();
    }

    public void Register(Behaviour behaviour)
    {
        var info = BehaviourTypeInfo.Of(behaviour.GetType());
        if ((info.Phases & Phase.Update) != 0) _update.Add(behaviour, info.Order);
        if ((info.Phases & Phase.LateUpdate) != 0) _lateUpdate.Add(behaviour, info.Order);
        if ((info.Phases & Phase.FixedUpdate) != 0) _fixedUpdate.Add(behaviour, info.Order);
    }

    public void Unregister(Behaviour behaviour)
    {
        _update.Remove(behaviour);
        _lateUpdate.Remove(behaviour);
        _fixedUpdate.Remove(behaviour);
    }

    public void RunUpdate(EngineLog log) => _update.Run(log);

    public void RunLateUpdate(EngineLog log) => _lateUpdate.Run(log);

    public void RunFixedUpdate(EngineLog log) => _fixedUpdate.Run(log);
}
