using System.Diagnostics;
using Kavo.Host.HostSide;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Landmark frames from a recording or a live camera tracker into a role: a source feeds the latest frame to a
/// hand-off, and once per engine frame a host thread of its own turns it into records over the host's callbacks.</summary>
/// <remarks>
/// A frame with a body becomes a body landmark record, one with a face a face record (with the user's neutral
/// subtracted from its coefficients and head angles, as the Tracking panel calibrates it); each role kind takes the
/// record it is made for. At most one frame per engine frame goes out; the others are counted as superseded.
/// </remarks>
internal sealed class PoseTracker : ITrackingSource
{
    private static readonly float[] s_noScores = new float[PoseFrame.Coefficients];

    private readonly PoseInput _input;
    private readonly IPoseSource _source;
    private readonly PoseIntake _intake;
    private readonly PoseHandOff _handOff = new();
    private readonly Func<IHostCallbacks?> _host;
    private readonly Func<long?> _role;
    private readonly Func<long, float?> _roleAspect;
    private readonly HostLog _log;
    private readonly PoseFrame _outgoing = new();
    private readonly LandmarkRecordBuilder _landmarks = new();
    private readonly FaceMeshRecords _faces = new();
    private readonly TrackedExpressionSender _sender;
    private readonly EngineFrameWorker _worker;
    private long _landmarkRecords, _faceRecords;

    /// <param name="host">The callbacks to call; none until the engine has handed over its table.</param>
    /// <param name="role">The role that gets the records; none while there is no role.</param>
    /// <param name="roleAspect">Width over height of a role's frames; none when unknown.</param>
    /// <param name="roleReady">True once a role shows what it is sent (a recording's replay waits for it).</param>
    /// <exception cref="System.Net.Sockets.SocketException">A port cannot be bound.</exception>
    /// <exception cref="IOException">A recording cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">A recording cannot be read.</exception>
    public PoseTracker(PoseInput input, bool loop, Func<IHostCallbacks?> host, Func<long?> role, Func<long, float?> roleAspect, Func<long, bool> roleReady, HostLog log)
    {
        _input = input;
        _host = host;
        _role = role;
        _roleAspect = roleAspect;
        _log = log;
        _intake = new PoseIntake(_handOff, log, "pose-in");
        _sender = new TrackedExpressionSender(host, role, log, "pose-in", SendFace, "face record");
        _worker = new EngineFrameWorker("pose-out", Deliver, e => _log.Write($"E pose-in: a record failed: {e.Message}"));
        _source = input.Kind switch
        {
            PoseInputKind.File => new PoseFileReplay(input.Path!, loop, _intake, () => _role() is { } id && roleReady(id) && _host() is not null, log),
            PoseInputKind.Udp => new PoseUdpReceiver(input.Port, _intake, log),
            _ => new PoseWebSocketReceiver(input.Port, _intake, log),
        };
    }

    public string Description => _source.Description;

    public string Name => $"landmark frames from {Description}";

    public string SettingsKey => "pose:" + _input;

    public long? DrivenRole => _role();

    public TrackerCalibration Calibration => _sender.Calibration;

    public TrackingLatency Latency => _sender.Latency;

    public void Start()
    {
        _worker.Start();
        _source.Start();
    }

    /// <summary>The latest frame, if a new one came, goes out.</summary>
    public void EngineFrameBegan() => _worker.Signal();

    /// <summary>Frames decoded, frames dropped by <see cref="PoseProblemKind"/>, the last reason, when the last good one came.</summary>
    public (long Received, long[] DroppedByKind, PoseProblem LastProblem, long LastReceived) Counts() => _intake.Counts();

    /// <summary>Passes over a replayed recording begun; 0 for network sources.</summary>
    public long Passes => (_source as PoseFileReplay)?.Passes ?? 0;

    public TrackingStatus Status()
    {
        var (received, droppedByKind, last, lastReceived) = _intake.Counts();
        long refused = droppedByKind[(int)PoseProblemKind.NotLoopback] + droppedByKind[(int)PoseProblemKind.ForeignPage];
        long dropped = droppedByKind.Sum() - refused;
        TimeSpan? since = lastReceived == 0 ? null : Stopwatch.GetElapsedTime(lastReceived);
        var reasons = Enumerable.Range(1, droppedByKind.Length - 1).Where(k => droppedByKind[k] > 0)
            .Select(k => $"{(PoseProblemKind)k} {droppedByKind[k]}");
        string detail = $"body records {Interlocked.Read(ref _landmarkRecords)}  face records {Interlocked.Read(ref _faceRecords)}  superseded {_handOff.Superseded}"
            + (Passes > 0 ? $"  pass {Passes}" : "")
            + (reasons.Any() ? "; dropped: " + string.Join(", ", reasons) : "");
        string? refusedSender = refused == 0 ? null
            : droppedByKind[(int)PoseProblemKind.ForeignPage] > 0 ? "a page of another site" : "an address not on this machine";
        return new TrackingStatus(received + dropped, dropped, refused, refusedSender, 0, [], since, detail,
            last.IsNone ? null : last.Describe(), _sender.Snapshot());
    }

    private void Deliver()
    {
        if (_role() is not { } roleId || _host() is not { } host) return;
        if (!_handOff.TryTake(_outgoing)) return;
        if (_outgoing.HasPose)
        {
            host.Landmark(roleId, LandmarkRecordBuilder.BodyType, _landmarks.Build(_outgoing));
            if (Interlocked.Increment(ref _landmarkRecords) == 1) _log.Write($"I pose-in: first body landmark record sent to role {roleId}");
            if (!_outgoing.HasFace) Latency.FrameQueued(_outgoing.Arrival);
        }
        if (_outgoing.HasFace)
            _sender.Send(_outgoing.HasBlendshapes ? _outgoing.Blendshapes : s_noScores,
                FaceHeadAngles.Fit(_outgoing.Face, _outgoing.Width, _outgoing.Height), _outgoing.Arrival);
    }

    /// <summary>The calibrated coefficients and angles of the outgoing frame, with its face points, as a face record.</summary>
    private void SendFace(IHostCallbacks host, long roleId, float[] coefficients, System.Numerics.Vector3 angles)
    {
        host.FaceExpression(roleId, _faces.Build(_outgoing, coefficients, angles, _roleAspect(roleId)));
        if (Interlocked.Increment(ref _faceRecords) == 1) _log.Write($"I pose-in: first face record sent to role {roleId}");
    }

    public void Dispose()
    {
        _source.Dispose();
        _worker.Dispose();
    }
}
