using Kavo.Host.HostSide;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Tracking.Body;

/// <summary>Poses a body role from a VMC tracker's bones: once per engine frame, when body bones or the root moved
/// since the last record, one body landmark record goes to the role from a host thread of its own.</summary>
/// <remarks>A role that is not a full-body role ignores the record; without a role nothing is sent. The reference
/// humanoid is the role's own rest skeleton: the female sample body's for a model path that names it, the male's
/// otherwise.</remarks>
internal sealed class VmcBodyPoser : IDisposable
{
    private readonly VmcBones _bones;
    private readonly Func<IHostCallbacks?> _host;
    private readonly Func<long?> _role;
    private readonly Func<long, string?> _modelPath;
    private readonly HostLog _log;
    private readonly VmcBodyLandmarks _landmarks = new();
    private readonly EngineFrameWorker _worker;
    private long _sentVersion;
    private long _records;

    public VmcBodyPoser(VmcBones bones, Func<IHostCallbacks?> host, Func<long?> role, Func<long, string?> modelPath, HostLog log)
    {
        _bones = bones;
        _host = host;
        _role = role;
        _modelPath = modelPath;
        _log = log;
        _worker = new EngineFrameWorker("vmc-body", Deliver, e => _log.Write($"E vmc-in: a body record failed: {e.Message}"));
    }

    /// <summary>Body landmark records sent.</summary>
    public long Records => Interlocked.Read(ref _records);

    public void Start() => _worker.Start();

    public void OnEngineFrame() => _worker.Signal();

    /// <summary>The reference for a role's model: the sample bodies differ in their shoulders.</summary>
    public static VmcReferenceHumanoid ReferenceFor(string? modelPath) =>
        modelPath?.Contains("female", StringComparison.OrdinalIgnoreCase) == true ? VmcReferenceHumanoid.Female : VmcReferenceHumanoid.Male;

    private void Deliver()
    {
        long version = _bones.BodyVersion;
        if (version == _sentVersion) return;
        if (_role() is not { } roleId || _host() is not { } host) return;
        host.Landmark(roleId, Pose.LandmarkRecordBuilder.BodyType, _landmarks.Build(_bones, ReferenceFor(_modelPath(roleId))));
        _sentVersion = version;
        if (Interlocked.Increment(ref _records) == 1) _log.Write($"I vmc-in: first body landmark record sent to role {roleId}");
    }

    public void Dispose() => _worker.Dispose();
}
