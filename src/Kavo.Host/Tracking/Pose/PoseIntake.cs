using Kavo.Host.HostSide;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Where a source's frames enter: each text is decoded, a good frame goes to the hand-off, a bad one is
/// counted by its reason with a warning at most once a second.</summary>
/// <remarks>One receiving thread per instance (it owns the scratch frame); the counts are read from any thread.</remarks>
internal sealed class PoseIntake
{
    private readonly PoseFrameDecoder _decoder = new();
    private readonly PoseFrame _scratch = new();
    private readonly PoseHandOff _handOff;
    private readonly DropWarning _warning;
    private readonly long[] _droppedByKind = new long[Enum.GetValues<PoseProblemKind>().Length];
    private readonly Lock _lock = new();
    private long _received, _lastReceived;
    private PoseProblem _lastProblem;

    public PoseIntake(PoseHandOff handOff, HostLog log, string source)
    {
        _handOff = handOff;
        _warning = new DropWarning(log, source);
    }

    /// <summary>Decodes one frame's text and hands a good frame on.</summary>
    public void Accept(ReadOnlySpan<byte> text)
    {
        var problem = _decoder.Decode(text, _scratch);
        if (!problem.IsNone)
        {
            Reject(problem);
            return;
        }
        _scratch.Arrival = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_lock)
        {
            _received++;
            _lastReceived = _scratch.Arrival;
        }
        _handOff.Offer(_scratch);
    }

    /// <summary>Counts a frame refused before decoding (too long, from another machine) or by the decoder.</summary>
    public void Reject(PoseProblem problem)
    {
        lock (_lock)
        {
            _droppedByKind[(int)problem.Kind]++;
            _lastProblem = problem;
        }
        _warning.Count(problem);
    }

    /// <summary>Frames decoded, dropped by reason, the last reason, and when the last good one came (a timestamp).</summary>
    public (long Received, long[] DroppedByKind, PoseProblem LastProblem, long LastReceived) Counts()
    {
        lock (_lock) return (_received, (long[])_droppedByKind.Clone(), _lastProblem, _lastReceived);
    }
}
