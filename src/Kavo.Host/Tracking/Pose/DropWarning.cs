using System.Diagnostics;
using Kavo.Host.HostSide;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Counts what a tracking source drops and writes at most one warning a second to the host log, naming how
/// many were dropped since the last warning and the last reason.</summary>
/// <remarks>Thread-safe; nothing is allocated unless a line is written.</remarks>
internal sealed class DropWarning(HostLog log, string source)
{
    private readonly Lock _lock = new();
    private long _dropped, _atLastWarning, _lastWarning;

    public long Dropped
    {
        get
        {
            lock (_lock) return _dropped;
        }
    }

    public void Count(PoseProblem problem)
    {
        long now = Stopwatch.GetTimestamp();
        long dropped, since;
        lock (_lock)
        {
            dropped = ++_dropped;
            if (_lastWarning != 0 && now - _lastWarning < Stopwatch.Frequency) return;
            _lastWarning = now;
            since = dropped - _atLastWarning;
            _atLastWarning = dropped;
        }
        log.Write($"W {source}: dropped {since} frame(s) since the last warning, {dropped} in all; last: {problem.Describe()}");
    }
}
