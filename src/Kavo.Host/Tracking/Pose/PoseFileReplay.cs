using System.Diagnostics;
using System.Text;
using Kavo.Host.HostSide;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Replays a recording, one JSON frame a line, at the recording's own timestamps, once or in a loop.</summary>
/// <remarks>
/// The file is read whole when the replay is made, so a missing file is reported before anything starts. Replay
/// begins once the role to drive shows what it is sent (an exporting role has reported its first frame), so that
/// the first frames are not lost while the role loads; a frame whose time lies before the previous one's goes at once; a line
/// that is not a frame is counted when its turn comes. A loop starts again one mean frame interval after the last
/// frame (a tenth of a second for a single frame).
/// </remarks>
internal sealed class PoseFileReplay : IPoseSource
{
    private readonly byte[][] _lines;
    private readonly double?[] _times;
    private readonly bool _loop;
    private readonly PoseIntake _intake;
    private readonly Func<bool> _roleReady;
    private readonly HostLog _log;
    private readonly ManualResetEventSlim _stop = new();
    private Thread? _thread;
    private long _passes;

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file cannot be read.</exception>
    public PoseFileReplay(string path, bool loop, PoseIntake intake, Func<bool> roleReady, HostLog log)
    {
        Description = path;
        _lines = File.ReadAllLines(path, Encoding.UTF8).Where(l => !string.IsNullOrWhiteSpace(l)).Select(Encoding.UTF8.GetBytes).ToArray();
        // Times are read ahead only to pace the replay; each line is decoded again, and counted, when it is sent.
        var decoder = new PoseFrameDecoder();
        var frame = new PoseFrame();
        _times = _lines.Select(line => decoder.Decode(line, frame).IsNone ? frame.Time : (double?)null).ToArray();
        _loop = loop;
        _intake = intake;
        _roleReady = roleReady;
        _log = log;
    }

    public string Description { get; }

    /// <summary>Passes over the recording begun.</summary>
    public long Passes => Interlocked.Read(ref _passes);

    public void Start()
    {
        if (_thread is not null) return;
        _thread = new Thread(Replay) { IsBackground = true, Name = "pose-replay" };
        _thread.Start();
        _log.Write($"I pose-in: replaying {_lines.Length} frame(s) of {Description}{(_loop ? " in a loop" : "")}");
    }

    private void Replay()
    {
        while (!_roleReady()) if (_stop.Wait(20)) return;
        double? first = _times.FirstOrDefault(t => t is not null);
        double? last = _times.LastOrDefault(t => t is not null);
        int timed = _times.Count(t => t is not null);
        double period = timed > 1 ? (last!.Value - first!.Value) * timed / (timed - 1) : 100;
        do
        {
            Interlocked.Increment(ref _passes);
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < _lines.Length; i++)
            {
                if (_times[i] is { } t && first is { } t0)
                {
                    double wait = t - t0 - clock.Elapsed.TotalMilliseconds;
                    if (wait > 0 && _stop.Wait(TimeSpan.FromMilliseconds(wait))) return;
                }
                if (_stop.IsSet) return;
                _intake.Accept(_lines[i]);
            }
            double rest = period - clock.Elapsed.TotalMilliseconds;
            if (_loop && rest > 0 && _stop.Wait(TimeSpan.FromMilliseconds(rest))) return;
        }
        while (_loop && !_stop.IsSet);
        _log.Write($"I pose-in: replay of {Description} ended");
    }

    public void Dispose()
    {
        _stop.Set();
        _thread?.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
