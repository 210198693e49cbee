namespace Kavo.Host.Tracking;

/// <summary>Hands a tracker's frames to the host's callbacks at the engine's pace: the latest frame of each role is kept,
/// and at each engine frame at most one frame per role is handed on; a frame replaced before its turn counts as dropped.</summary>
/// <remarks>
/// A tracker sends state, not events: under a flood only the newest frame matters, so memory stays flat and the engine's
/// queue holds at most one frame per role and engine frame. A writer (a receiver thread) fills a frame of its own and
/// swaps it in with <see cref="Offer"/>, getting back a frame to fill next. <see cref="EngineFrameBegan"/>, called once
/// per engine frame, wakes the hand-off thread (an <see cref="EngineFrameWorker"/>), which calls the send action for
/// every role with a frame waiting. Once every role has been seen nothing is allocated.
/// </remarks>
internal sealed class LatestFrameHandOff<TFrame> : IDisposable where TFrame : class
{
    private readonly Func<TFrame> _create;
    private readonly Action<long, TFrame> _send;
    private readonly Action<Exception> _onError;
    private readonly EngineFrameWorker _worker;
    private readonly Lock _lock = new();
    private readonly Dictionary<long, TFrame> _waiting = new();
    private readonly Stack<TFrame> _free = new();
    private readonly List<KeyValuePair<long, TFrame>> _handing = new();
    private long _handedOn;
    private long _dropped;

    /// <param name="threadName">Name of the hand-off thread, a host thread.</param>
    /// <param name="create">Makes a frame when none is free.</param>
    /// <param name="send">Hands one role's frame to the host's callbacks; the frame is used again afterwards.</param>
    /// <param name="onError">Told of a failed send; the others go on.</param>
    public LatestFrameHandOff(string threadName, Func<TFrame> create, Action<long, TFrame> send, Action<Exception> onError)
    {
        _create = create;
        _send = send;
        _onError = onError;
        _worker = new EngineFrameWorker(threadName, HandOn, onError);
    }

    /// <summary>Frames handed on so far.</summary>
    public long HandedOn
    {
        get
        {
            lock (_lock) return _handedOn;
        }
    }

    /// <summary>Frames replaced by a newer frame of their role before their turn came.</summary>
    public long Dropped
    {
        get
        {
            lock (_lock) return _dropped;
        }
    }

    /// <summary>A frame for a writer to fill and then pass to <see cref="Offer"/>; any thread.</summary>
    public TFrame Rent()
    {
        lock (_lock) return _free.TryPop(out var frame) ? frame : _create();
    }

    /// <summary>Makes <paramref name="frame"/> the latest of its role; answers a frame for the writer to fill next.</summary>
    /// <remarks>The writer must not touch <paramref name="frame"/> afterwards. Any thread.</remarks>
    public TFrame Offer(long roleId, TFrame frame)
    {
        lock (_lock)
        {
            if (_waiting.Remove(roleId, out var replaced)) _dropped++;
            _waiting.Add(roleId, frame);
            return replaced ?? (_free.TryPop(out var free) ? free : _create());
        }
    }

    /// <summary>An engine frame begins: the frames waiting now are handed on, on the hand-off thread; never waits.</summary>
    public void EngineFrameBegan() => _worker.Signal();

    /// <summary>Starts the hand-off thread; a second start does nothing.</summary>
    public void Start() => _worker.Start();

    /// <summary>Hands on every frame waiting now, one per role; what the hand-off thread does at each engine frame.</summary>
    public void HandOn()
    {
        lock (_lock)
        {
            foreach (var entry in _waiting) _handing.Add(entry);
            _waiting.Clear();
        }
        foreach (var (role, frame) in _handing)
        {
            try
            {
                _send(role, frame);
            }
            catch (Exception e)
            {
                _onError(e);
            }
        }
        lock (_lock)
        {
            foreach (var entry in _handing) _free.Push(entry.Value);
            _handedOn += _handing.Count;
        }
        _handing.Clear();
    }

    public void Dispose() => _worker.Dispose();
}
