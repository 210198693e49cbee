using System.Numerics;
using Kavo.Host.HostSide;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Tracking;

/// <summary>Sends the expression frames a tracker completes to the role it drives: the user's neutral subtracted, one
/// call each over the host's callbacks (an expression call, or what the source makes of the frame: a face record), on
/// the sending thread, with the frame's arrival marked for the latency figure.</summary>
/// <remarks>One thread sends; the overlay reads snapshots. Nothing is allocated per frame.</remarks>
internal sealed class TrackedExpressionSender
{
    public const int CoefficientCount = BlendShapeDefine.EXPRESSION_NUM;

    private readonly Func<IHostCallbacks?> _host;
    private readonly Func<long?> _role;
    private readonly HostLog _log;
    private readonly string _logTag;
    private readonly TrackedFrameCall _call;
    private readonly string _callName;
    private readonly float[] _frame = new float[CoefficientCount];
    private readonly float[] _tracked = new float[CoefficientCount];
    private readonly float[] _lastSent = new float[CoefficientCount];
    private readonly Lock _lock = new();
    private long _frames, _sent;
    private bool _hasTracked;
    private Vector3 _trackedAngles, _sentAngles;

    /// <param name="host">The callbacks to call; none until the engine has handed over its table.</param>
    /// <param name="role">The role that gets the frames; none while there is no role.</param>
    /// <param name="logTag">How the source's lines in the host log begin, e.g. "vmc-in".</param>
    /// <param name="call">The call a calibrated frame becomes, named by <paramref name="callName"/>; none makes it an expression call.</param>
    public TrackedExpressionSender(Func<IHostCallbacks?> host, Func<long?> role, HostLog log, string logTag, TrackedFrameCall? call = null, string callName = "expression call")
    {
        _call = call ?? ((h, roleId, coefficients, angles) => h.Expression(roleId, coefficients, angles.X, angles.Y, angles.Z));
        _callName = callName;
        _host = host;
        _role = role;
        _log = log;
        _logTag = logTag;
    }

    public TrackerCalibration Calibration { get; } = new();

    public TrackingLatency Latency { get; } = new();

    /// <summary>The role the next frame goes to.</summary>
    public long? Role => _role();

    /// <summary>Sends one tracked frame whose last datagram arrived at <paramref name="arrivalTimestamp"/>.</summary>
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
        var angles = Calibration.Apply(coefficients[..CoefficientCount], headAngles, _frame);
        try
        {
            _call(host, roleId, _frame, angles);
        }
        catch (Exception e)
        {
            _log.Write($"E {_logTag}: {_callName} for role {roleId} failed: {e.Message}");
            return;
        }
        Latency.FrameQueued(arrivalTimestamp);
        lock (_lock)
        {
            _sent++;
            _frame.CopyTo(_lastSent, 0);
            _sentAngles = angles;
        }
    }

    public ExpressionOutput Snapshot()
    {
        long? role = _role();
        lock (_lock)
            return new ExpressionOutput(_frames, _sent, role, (float[])_lastSent.Clone(), _sentAngles,
                _hasTracked ? (float[])_tracked.Clone() : null, _trackedAngles);
    }
}

