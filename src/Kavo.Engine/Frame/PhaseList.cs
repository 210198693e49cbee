/*
 * Calls the behaviours of one phase bucket by bucket, lowest order first, and within a bucket in
 * the order they were appended. Each behaviour carries a slot per phase with its bucket and index,
 * so Remove can empty the entry without searching; Append and Compact move entries, and the slot
 * has to follow. While Run loops, no bucket is inserted and no entry moves: removals leave holes,
 * and behaviours that need a new bucket wait in _deferred until the loop is over.
 */
namespace Kavo.Engine.Frame;

/// <summary>The behaviours of one per-frame call, in buckets of ascending execution order.</summary>
/// <remarks>
/// Removal leaves a hole that is compacted after the next run, so behaviours may be enabled and
/// disabled while the list runs. A behaviour added during a run waits for the next one.
/// </remarks>
internal sealed class PhaseList(Phase phase)
{
    private readonly List<Bucket> _buckets = new();
    private readonly List<(Behaviour Behaviour, int Order)> _deferred = new();
    private bool _running;

    public int Count
    {
        get
        {
            int count = 0;
            foreach (var bucket in _buckets) count += bucket.Count - bucket.Holes;
            return count;
        }
    }

    /// <summary>
    /// The behaviour must not be in the list already: a second entry would take over the slot, and
    /// Remove could no longer reach the first.
    /// </summary>
    public void Add(Behaviour behaviour, int order)
    {
        if (_running && !HasBucket(order))
        {
            // A new bucket would shift the running loop; it joins once the run is over.
            _deferred.Add((behaviour, order));
            return;
        }
        var bucket = BucketFor(order);
        // Outside a run, a bucket at least half empty is compacted first, so repeated enabling and
        // disabling between runs does not keep growing the array. With 16 entries, 8 holes trigger
        // it and 7 do not.
        if (!_running && bucket.Holes > 0 && bucket.Holes * 2 >= bucket.Count) bucket.Compact(phase);
        bucket.Append(behaviour);
        ref var slot = ref PhaseListSlots.Of(behaviour, phase);
        slot.Bucket = bucket;
        slot.Index = bucket.Count - 1;
    }

    public void Remove(Behaviour behaviour)
    {
        ref var slot = ref PhaseListSlots.Of(behaviour, phase);
        // A null bucket means not listed, so removing twice or from a phase the type does not
        // override does nothing.
        if (slot.Bucket is null) return;
        slot.Bucket.Items[slot.Index] = null;
        slot.Bucket.Holes++;
        slot.Bucket = null;
    }

    public void Run(EngineLog log)
    {
        _running = true;
        try
        {
            for (int b = 0; b < _buckets.Count; b++)
            {
                var bucket = _buckets[b];
                // Taken once as the bucket is reached, so entries appended to it while it runs are
                // not visited in this pass.
                int count = bucket.Count;
                for (int i = 0; i < count; i++)
                {
                    // Read through the bucket: an append during the run may have replaced the array.
                    var behaviour = bucket.Items[i];
                    if (behaviour is null) continue;
                    try
                    {
                        Invoke(behaviour);
                    }
                    catch (Exception e)
                    {
                        log.LogException(e);
                    }
                }
            }
        }
        finally
        {
            // Must be false before AddDeferred, or Add would defer again and change the list being
            // enumerated.
            _running = false;
        }
        foreach (var bucket in _buckets)
            if (bucket.Holes > 0) bucket.Compact(phase);
        if (_deferred.Count > 0) AddDeferred();
    }

    private void AddDeferred()
    {
        // A behaviour may have been disabled since it was deferred, or deferred twice by being
        // switched off and on; the slot filled by the first Add makes the second entry skip.
        foreach (var (behaviour, order) in _deferred)
            if (behaviour.Running && behaviour.IsAlive && PhaseListSlots.Of(behaviour, phase).Bucket is null)
                Add(behaviour, order);
        _deferred.Clear();
    }

    private bool HasBucket(int order)
    {
        foreach (var bucket in _buckets)
            if (bucket.Order == order) return true;
        return false;
    }

    private void Invoke(Behaviour behaviour)
    {
        switch (phase)
        {
            case Phase.Update: behaviour.InvokeUpdate(); break;
            case Phase.LateUpdate: behaviour.InvokeLateUpdate(); break;
            default: behaviour.InvokeFixedUpdate(); break;
        }
    }

    /// <summary>
    /// Finds the bucket or inserts it in sorted place: with orders -10, 0 and 5, asking for 3 stops
    /// at index 2 and inserts before 5.
    /// </summary>
    private Bucket BucketFor(int order)
    {
        int index = 0;
        while (index < _buckets.Count && _buckets[index].Order < order) index++;
        if (index < _buckets.Count && _buckets[index].Order == order) return _buckets[index];
        var bucket = new Bucket(order);
        _buckets.Insert(index, bucket);
        return bucket;
    }

    internal sealed class Bucket(int order)
    {
        public readonly int Order = order;
        public Behaviour?[] Items = new Behaviour?[16];
        public int Count;
        public int Holes;

        public void Append(Behaviour behaviour)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = behaviour;
        }

        /// <summary>
        /// Slides live entries down in their order and updates their slots: A, hole, C becomes A,
        /// C, and C's index goes from 2 to 1.
        /// </summary>
        public void Compact(Phase phase)
        {
            int write = 0;
            for (int read = 0; read < Count; read++)
            {
                var behaviour = Items[read];
                if (behaviour is null) continue;
                Items[write] = behaviour;
                PhaseListSlots.Of(behaviour, phase).Index = write;
                write++;
            }
            Array.Clear(Items, write, Count - write);
            Count = write;
            Holes = 0;
        }
    }
}

internal static class PhaseListSlots
{
    /// <summary>
    /// Returns a reference to the behaviour's own field, so writes through it persist.
    /// </summary>
    public static ref PhaseSlot Of(Behaviour behaviour, Phase phase)
    {
        switch (phase)
        {
            case Phase.Update: return ref behaviour.UpdateSlot;
            case Phase.LateUpdate: return ref behaviour.LateUpdateSlot;
            default: return ref behaviour.FixedUpdateSlot;
        }
    }
}
