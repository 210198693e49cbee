using Kavo.Host.Faces;
using Kavo.Host.Generators;
using Kavo.Host.Poses;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.HostSide;

/// <summary>Issues a scenario's steps from host threads, frame by frame.</summary>
/// <remarks>
/// Before the engine starts frame n, every call step of frame n or earlier has been made on its thread
/// (so runs are deterministic); a stream step is only handed to its thread, which sends frames for the
/// stream's duration once the thread's earlier work is done (expression frames, or the face records of the "face"
/// stream), while later steps of that thread wait behind it. So the main loop never waits for a stream, however
/// long the one before it on its thread runs. With looping the scenario starts again once all of it has been played.
/// A stream for a role that a live tracker drives sends nothing while it does, so the two never fight over the face.
/// </remarks>
internal sealed class ScenarioPlayer : IDisposable
{
    // By frame, file order kept within a frame: a step written after one due later is still made before its own frame.
    private readonly ScenarioStep[] _steps;
    private readonly IHostCallbacks _host;
    private readonly HostLog _log;
    private readonly bool _loop;
    private readonly Func<long, bool> _trackerDrives;
    private readonly Dictionary<int, HostThread> _threads = new();
    private readonly CancellationTokenSource _stop = new();
    private int _next;
    private int _frameOffset;
    private int _runningStreams;

    /// <param name="trackerDrives">True for a role a live tracker drives; none: no tracker.</param>
    public ScenarioPlayer(Scenario scenario, IHostCallbacks host, HostLog log, bool loop, Func<long, bool>? trackerDrives = null)
    {
        _steps = scenario.Steps.OrderBy(s => s.Frame).ToArray();
        _host = host;
        _log = log;
        _loop = loop;
        _trackerDrives = trackerDrives ?? (_ => false);
        foreach (var id in scenario.Threads) _threads[id] = new HostThread(id, e => log.Write($"E host thread {id}: {e.Message}"));
    }

    /// <summary>Steps made so far, for the overlay.</summary>
    public int IssuedSteps => _next;

    /// <summary>True once every step has been made and every stream has ended (a looping scenario only between rounds).</summary>
    public bool Finished => _next >= _steps.Length && Volatile.Read(ref _runningStreams) == 0;

    /// <summary>Issues every step due before <paramref name="frame"/> and waits until they have been made.</summary>
    public void BeforeFrame(int frame)
    {
        if (_loop && _next >= _steps.Length && Volatile.Read(ref _runningStreams) == 0 && _steps.Length > 0)
        {
            // The first step of the next round is due at once.
            _next = 0;
            _frameOffset = frame - _steps[0].Frame;
        }
        var pending = new List<ManualResetEventSlim>();
        while (_next < _steps.Length && _steps[_next].Frame + _frameOffset <= frame)
        {
            var step = _steps[_next++];
            if (step is StreamStep stream)
            {
                // Counted from now, so a loop does not start again under a stream still waiting for its thread.
                Interlocked.Increment(ref _runningStreams);
                _threads[step.Thread].Post(() => Stream(stream));
                continue;
            }
            var call = (CallStep)step;
            var issued = new ManualResetEventSlim();
            pending.Add(issued);
            _threads[step.Thread].Post(() => Issue(call, issued));
        }
        foreach (var issued in pending)
        {
            issued.Wait(_stop.Token);
            issued.Dispose();
        }
    }

    private void Issue(CallStep step, ManualResetEventSlim issued)
    {
        try
        {
            var call = step.Call;
            var answer = call.Invoke(_host);
            if (call is GetPropertyCall query) _log.Write($"getProperty {query.RoleId} {query.Key} -> {answer}");
        }
        catch (Exception e)
        {
            _log.Write($"E scenario {step.Label}: {e.Message}");
        }
        finally
        {
            issued.Set();
        }
    }

    private void Stream(StreamStep stream)
    {
        try
        {
            RunStream(stream);
        }
        finally
        {
            Interlocked.Decrement(ref _runningStreams);
        }
    }

    private void RunStream(StreamStep stream)
    {
        Action<double> send = stream.Generator == FacePerformer.StreamName ? new FaceStream(_host, stream.RoleId).Send
            : PoseGenerator.Names.Contains(stream.Generator) ? new PoseStream(_host, stream.Generator, stream.RoleId).Send
            : ExpressionFrames(stream);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var period = TimeSpan.FromSeconds(1.0 / stream.Hz);
        var next = TimeSpan.Zero;
        bool silent = false;
        while (clock.Elapsed.TotalSeconds < stream.Seconds && !_stop.IsCancellationRequested)
        {
            if (_trackerDrives(stream.RoleId) != silent)
            {
                silent = !silent;
                _log.Write(silent
                    ? $"I scenario {stream.Label}: the '{stream.Generator}' stream for role {stream.RoleId} is silent while a tracker drives the role"
                    : $"I scenario {stream.Label}: the '{stream.Generator}' stream for role {stream.RoleId} sends again");
            }
            if (!silent) send(clock.Elapsed.TotalSeconds);
            next += period;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) _stop.Token.WaitHandle.WaitOne(wait);
        }
    }

    private Action<double> ExpressionFrames(StreamStep stream)
    {
        var generator = ExpressionGenerator.Create(stream.Generator);
        var values = new float[BlendShapeDefine.EXPRESSION_NUM];
        return seconds =>
        {
            var angles = generator.Sample(seconds, values);
            _host.Expression(stream.RoleId, values, angles.X, angles.Y, angles.Z);
        };
    }

    public void Dispose()
    {
        _stop.Cancel();
        foreach (var thread in _threads.Values) thread.Dispose();
        _stop.Dispose();
    }
}
