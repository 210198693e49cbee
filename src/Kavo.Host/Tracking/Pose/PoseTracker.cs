using System.Diagnostics;
using Kavo.Host.HostSide;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Landmark frames from a recording or a live tracker into a role: a source feeds the latest frame to a
/// hand-off, and once per engine frame a host thread of its own turns it into records over the host's callbacks.</summary>
/// <remarks>
/// A frame with a body becomes a body landmark record, one with a face a face record; each role kind takes the record
/// it is made for. At most one frame per engine frame goes out; the others are counted as superseded.
/// </remarks>
internal sealed class PoseTracker : IDisposable
{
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
    private readonly EngineFrameWorker _worker;
    private long _landmarkRecords, _faceRecords;

    /// <param name="host">The callbacks to call; none until the engine has handed over its table.</param>
    /// <param name="role">The role that gets the records; none while there is no role.</param>
    /// <param name="roleAspect">Width over height of a role's frames; none when unknown.</param>
    /// <exception cref="System.Net.Sockets.SocketException">A port cannot be bound.</exception>
    /// <exception cref="IOException">A recording cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">A recording cannot be read.</exception>
    public PoseTracker(PoseInput input, bool loop, Func<IHostCallbacks?> host, Func<long?> role, Func<long, float?> roleAspect, HostLog log)
    {
        _host = host;
        _role = role;
        _roleAspect = roleAspect;
        _log = log;
        _intake = new PoseIntake(_handOff, log, "pose-in");
        _worker = new EngineFrameWorker("pose-out", Deliver, e => _log.Write($"E pose-in: a record failed: {e.Message}"));
        _source = input.Kind switch
        {
            PoseInputKind.File => new PoseFileReplay(input.Path!, loop, _intake, () => _role() is not null && _host() is not null, log),
            PoseInputKind.Udp => new PoseUdpReceiver(input.Port, _intake, log),
            _ => new PoseWebSocketReceiver(input.Port, _intake, log),
        };
    }

    public string Description => _source.Description;

    public void Start()
    {
        _worker.Start();
        _source.Start();
    }

    /// <summary>Called once at the start of every engine frame: the latest frame, if a new one came, goes out.</summary>
    public void OnEngineFrame() => _worker.Signal();

    public PoseStatus Status()
    {
        var (received, dropped, last, lastReceived) = _intake.Counts();
        TimeSpan? since = lastReceived == 0 ? null : Stopwatch.GetElapsedTime(lastReceived);
        return new PoseStatus(_source.Description, received, _handOff.Superseded, dropped, last, since, _role(),
            Interlocked.Read(ref _landmarkRecords), Interlocked.Read(ref _faceRecords), (_source as PoseFileReplay)?.Passes ?? 0);
    }

    private void Deliver()
    {
        if (_role() is not { } roleId || _host() is not { } host) return;
        if (!_handOff.TryTake(_outgoing)) return;
        if (_outgoing.HasPose)
        {
            host.Landmark(roleId, LandmarkRecordBuilder.BodyType, _landmarks.Build(_outgoing));
            if (Interlocked.Increment(ref _landmarkRecords) == 1) _log.Write($"I pose-in: first body landmark record sent to role {roleId}");
        }
        if (_outgoing.HasFace)
        {
            host.FaceExpression(roleId, _faces.Build(_outgoing, _roleAspect(roleId)));
            if (Interlocked.Increment(ref _faceRecords) == 1) _log.Write($"I pose-in: first face record sent to role {roleId}");
        }
    }

    public void Dispose()
    {
        _source.Dispose();
        _worker.Dispose();
    }
}
