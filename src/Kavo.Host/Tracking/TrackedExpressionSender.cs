using System.Numerics;
using Kavo.Host.HostSide;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Tracking;

/// <summary>Sends the expression frames a tracker completes to the role it drives: the user's neutral subtracted, the
/// latest frame at each engine frame (<see cref="EngineFrame"/>) as one expression call over the host's callbacks, with
/// the frame's arrival marked for the latency figure.</summary>
/// <remarks>
/// A tracker sends state, not events: a frame that a newer one replaces before the next engine frame is counted as
/// dropped (<see cref="LatestFrameHandOff{TFrame}"/>), so a flood never piles up calls. One receiving thread sends; the
/// calls are made on the hand-off thread; the overlay reads snapshots. Nothing is allocated per frame.
/// </remarks>
internal sealed class TrackedExpressionSender : IDisposable
{
    public const int CoefficientCount = BlendShapeDefine.EXPRESSION_NUM;

    private readonly Func<IHostCallbacks?> _host;
    private readonly Func<long?> _role;
    private readonly HostLog _log;
    private readonly string _logTag;
    private readonly LatestFrameHandOff<ExpressionFrame> _handOff;
    private ExpressionFrame _filling;
    private readonly float[] _tracked = new float[CoefficientCount];
    private readonly float[] _lastSent = new float[CoefficientCount];
    private readonly Lock _lock = new();
    private long _frames, _sent;
    private bool _hasTracked;
    private Vector3 _trackedAngles, _sentAngles;

    /// <param name="host">The callbacks to call; none until the engine has handed over its table.</param>
    /// <param name="role">The role that gets the frames; none while there is no role.</param>
    /// <param name="logTag">How the source's lines in the host log begin, e.g. "vmc-in".</param>
    public TrackedExpressionSender(Func<IHostCallbacks?> host, Func<long?> role, HostLog log, string logTag)
    {
        _host = host;
        _role = role;
        _log = log;
        _logTag = logTag;
        _handOff = new LatestFrameHandOff<ExpressionFrame>(logTag + "-out", () => new ExpressionFrame(), Call,
            e => _log.Write($"E {_logTag}: expression call failed: {e.Message}"));
        _filling = _handOff.Rent();
    }

    public TrackerCalibration Calibration { get; } = new();

    public TrackingLatency Latency { get; } = new();

    /// <summary>The role the next frame goes to.</summary>
    public long? Role => _role();

    /// <summary>Starts the hand-off thread that makes the calls.</summary>
    public void Start() => _handOff.Start();

    /// <summary>An engine frame begins: the latest frame of the role, if one came since the last, is sent now.</summary>
    public void EngineFrame() => _handOff.EngineFrame();

    /// <summary>Takes one tracked frame whose last datagram arrived at <paramref name="arrivalTimestamp"/>; it is sent at the
    /// next engine frame unless a newer one comes first.</summary>
    public void Send(ReadOnlySpan<float> coefficients, Vector3 headAngles, long arrivalTimestamp)
    {
        long? role = _role();
        var host = role is null ? null : _host();
        lock (_lock)
        {
            _frames++;
            coefficients[..CoefficientCount].CopyTo(_tracked);
            _trackedAngles = headAngles;
            _hasTracked = true;
        }
        if (role is not { } roleId || host is null) return;
        _filling.Angles = Calibration.Apply(coefficients[..CoefficientCount], headAngles, _filling.Values);
        _filling.Arrival = arrivalTimestamp;
        _filling = _handOff.Offer(roleId, _filling);
    }

    public ExpressionOutput Snapshot()
    {
        long? role = _role();
        long dropped = _handOff.Dropped;
        lock (_lock)
            return new ExpressionOutput(_frames, _sent, dropped, role, (float[])_lastSent.Clone(), _sentAngles,
                _hasTracked ? (float[])_tracked.Clone() : null, _trackedAngles);
    }

    // The hand-off thread, once per engine frame and role.
    private void Call(long roleId, ExpressionFrame frame)
    {
        if (_host() is not { } host) return;
        var angles = frame.Angles;
        try
        {
            host.Expression(roleId, frame.Values, angles.X, angles.Y, angles.Z);
        }
        catch (Exception e)
        {
            _log.Write($"E {_logTag}: expression call for role {roleId} failed: {e.Message}");
            return;
        }
        Latency.FrameQueued(frame.Arrival);
        lock (_lock)
        {
            _sent++;
            frame.Values.CopyTo(_lastSent, 0);
            _sentAngles = angles;
        }
    }

    public void Dispose() => _handOff.Dispose();
}
