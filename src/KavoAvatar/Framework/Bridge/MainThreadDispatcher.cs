using System.Collections;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The single hand-off point from any thread to the engine's main thread; also measures the frame rate.</summary>
/// <remarks>
/// Any thread appends to one shared first-in, first-out queue; every frame, before any other behaviour's
/// update, the main thread drains the whole queue, including what is appended while it drains. A drain that
/// runs longer than <see cref="DrainBudget"/> stops and leaves the rest, in order, to the next frame, so that
/// host threads that queue faster than the main thread works cannot hold one frame without end.
/// </remarks>
[ExecutionOrder(-100_000)]
public sealed class MainThreadDispatcher : Behaviour
{
    public const string TAG = "MainThreadDispatcher";

    /// <summary>The default of <see cref="DrainBudget"/>.</summary>
    public static readonly TimeSpan DefaultDrainBudget = TimeSpan.FromMilliseconds(50);

    private static readonly TimeSpan OverBudgetWarningInterval = TimeSpan.FromSeconds(1);

    private static readonly Queue<QueuedSequence> _executionQueue = new();
    private static volatile MainThreadDispatcher? _instance;
    private static long? _lastOverBudgetWarning;

    private float _sFps;
    private float _updateInterval = 3f;
    private float _lastInterval;
    private int _frames;

    /// <summary>How long one frame's drain may run; the actions still queued then wait for the next frame.</summary>
    /// <remarks>Checked after each action, so one action that runs longer is never cut short.</remarks>
    public static TimeSpan DrainBudget { get; set; } = DefaultDrainBudget;

    /// <summary>The real-time clock of <see cref="DrainBudget"/> and of the rate of its warning.</summary>
    internal static TimeProvider DrainClock { get; set; } = TimeProvider.System;

    /// <summary>The live dispatcher; when there is none and <paramref name="attacher"/> is a live node, the dispatcher of that node (added if needed).</summary>
    public static MainThreadDispatcher? initIfNeed(Node? attacher)
    {
        var existing = _instance;
        if (existing is not null || attacher is null || !attacher.IsAlive) return existing;
        var dispatcher = attacher.GetComponent<MainThreadDispatcher>() ?? attacher.AddComponent<MainThreadDispatcher>();
        _instance = dispatcher;
        return dispatcher;
    }

    /// <summary>The live dispatcher, or none.</summary>
    public static MainThreadDispatcher? Instance() => _instance;

    /// <summary>Whether there is a live dispatcher.</summary>
    public static bool Exists() => _instance is not null;

    /// <summary>A sequence whose first step runs <paramref name="a"/> and then waits one frame; its second step ends it.</summary>
    public static IEnumerator ActionWrapper(Action a)
    {
        ArgumentNullException.ThrowIfNull(a);
        return new DelegateFrameAction(a);
    }

    /// <summary>Queues <paramref name="action"/> to be started as a sequence on this dispatcher; any thread.</summary>
    public void Enqueue(IEnumerator action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Guarded here, so that host threads do not build a trace line that is thrown away.
        if (KEnv.OPEN_DISPATCHER_LOG) log("Enqueue: " + _executionQueue.Count);
        lock (_executionQueue) _executionQueue.Enqueue(new QueuedSequence(this, action));
    }

    /// <summary>Queues an action; any thread.</summary>
    public void Enqueue(Action action) => Enqueue(ActionWrapper(action));

    /// <summary>The same as <see cref="Enqueue(Action)"/>: it does not wait, the time-out is not used.</summary>
    public void EnqueueSync(Action action, int timeout) => Enqueue(action);

    /// <summary>Queues an action; the task completes with true once it ran, or with the error it raised.</summary>
    public Task<bool> EnqueueAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Continuations must not run inside the main thread's drain.
        var completion = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(ActionWrapper(() =>
        {
            try
            {
                action();
                completion.SetResult(true);
            }
            catch (Exception e)
            {
                completion.SetException(e);
            }
        }));
        return completion.Task;
    }

    /// <summary>The measured frame rate rounded to the nearest integer; 0 until the first 3-second window has passed.</summary>
    /// <remarks>Any thread.</remarks>
    public int getFPS() => (int)(Volatile.Read(ref _sFps) + 0.5f);

    protected override void Awake()
    {
        if (_instance is not null) return;
        _instance = this;
        DontDestroyOnLoad(Node);
    }

    protected override void Update()
    {
        log("Update");
        MeasureFrameRate();
        Drain();
    }

    protected override void OnDestroy()
    {
        // A second dispatcher going away must not take the live one with it.
        if (_instance == this) _instance = null;
    }

    private void MeasureFrameRate()
    {
        _frames++;
        float now = Time.realtimeSinceStartup;
        if (now <= _lastInterval + _updateInterval) return;
        Volatile.Write(ref _sFps, _frames / (now - _lastInterval));
        _frames = 0;
        _lastInterval = now;
    }

    private void Drain()
    {
        var clock = DrainClock;
        long started = clock.GetTimestamp();
        var budget = DrainBudget;
        int ran = 0;
        while (true)
        {
            QueuedSequence next;
            lock (_executionQueue)
            {
                if (!_executionQueue.TryDequeue(out next)) return;
            }
            next.Start(this);
            ran++;
            var spent = clock.GetElapsedTime(started);
            if (spent >= budget && _executionQueue.Count > 0)
            {
                WarnOverBudget(clock, ran, spent);
                return;
            }
        }
    }

    // Once a second at most: a host that floods the queue would otherwise flood the log as well.
    private static void WarnOverBudget(TimeProvider clock, int ran, TimeSpan spent)
    {
        long now = clock.GetTimestamp();
        if (_lastOverBudgetWarning is { } last && clock.GetElapsedTime(last, now) < OverBudgetWarningInterval) return;
        _lastOverBudgetWarning = now;
        KLog.w(TAG, "drain stopped after " + (long)spent.TotalMilliseconds + " ms and " + ran + " actions, "
            + _executionQueue.Count + " left for the next frame");
    }

    private static void log(string msg)
    {
        if (KEnv.OPEN_DISPATCHER_LOG) KLog.d(TAG, msg);
    }

    /// <summary>Drops everything queued and forgets the live dispatcher.</summary>
    internal static void ResetForTests()
    {
        _instance = null;
        DrainBudget = DefaultDrainBudget;
        DrainClock = TimeProvider.System;
        _lastOverBudgetWarning = null;
        lock (_executionQueue)
        {
            while (_executionQueue.TryDequeue(out var dropped)) (dropped.Routine as IDisposable)?.Dispose();
        }
    }

    /// <summary>Number of queued actions (a racy read, for measurements).</summary>
    internal static int QueuedCount => _executionQueue.Count;

    /// <summary>A queued action: start <see cref="Routine"/> on <see cref="Owner"/>, the dispatcher it was queued through.</summary>
    private readonly record struct QueuedSequence(MainThreadDispatcher Owner, IEnumerator Routine)
    {
        public void Start(MainThreadDispatcher drainer)
        {
            // A dispatcher destroyed or switched off after queuing leaves its work to the one that drains.
            var host = Owner.IsActiveAndEnabled ? Owner : drainer;
            try
            {
                host.StartSequence(Routine);
            }
            catch (Exception e)
            {
                // Only a sequence that could not start lands here; errors of the work itself are logged by the engine.
                Debug.LogException(e);
                (Routine as IDisposable)?.Dispose();
            }
        }
    }
}
