using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Kavo.Host.HostSide;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Tracking;

/// <summary>A host thread that listens for a VMC-protocol tracker on the loopback address and turns the expression
/// frames it completes into expression calls of the chosen role, over the host's callbacks: the latest frame at each
/// engine frame (<see cref="EngineFrame"/>), the ones it replaced counted as dropped.</summary>
/// <remarks>
/// Only senders on this machine can reach it. Bad input is dropped and counted; a warning goes to the host log at
/// most once a second. The thread allocates nothing per datagram and waits only for the network.
/// </remarks>
internal sealed class VmcReceiver : IDisposable
{
    public const int DefaultPort = 39539;

    private const int MaxDatagram = 65536;

    private readonly Socket _socket;
    private readonly Func<IHostCallbacks?> _host;
    private readonly Func<long?> _role;
    private readonly HostLog _log;
    private readonly VmcDecoder _decoder;
    private readonly LatestFrameHandOff<ExpressionFrame> _handOff;
    private ExpressionFrame _filling;
    private readonly Lock _statusLock = new();
    private readonly float[] _lastSent = new float[VmcBlendShapeNames.Coefficients.Count];
    private Thread? _thread;
    private volatile bool _stopping;
    private long _packets, _dropped, _ignored, _frames, _sent;
    private long _lastPacket;
    private Vector3 _lastAngles;
    private VmcProblem _lastProblem;
    private long _droppedAtWarning;
    private long _lastWarning;

    /// <summary>Binds 127.0.0.1:<paramref name="port"/> at once, so a port in use is reported before anything starts.</summary>
    /// <param name="host">The callbacks to call; none until the engine has handed over its table.</param>
    /// <param name="role">The role that gets the frames; none while there is no role.</param>
    /// <exception cref="SocketException">The port cannot be bound.</exception>
    public VmcReceiver(int port, Func<IHostCallbacks?> host, Func<long?> role, HostLog log)
    {
        _host = host;
        _role = role;
        _log = log;
        _decoder = new VmcDecoder(OnFrame);
        _handOff = new LatestFrameHandOff<ExpressionFrame>("vmc-out", () => new ExpressionFrame(), Send,
            e => _log.Write($"E vmc-in: expression call failed: {e.Message}"));
        _filling = _handOff.Rent();
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            _socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
        }
        catch
        {
            _socket.Dispose();
            throw;
        }
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    /// <summary>The bound port (the one asked for, or the one the system chose for 0).</summary>
    public int Port { get; }

    /// <summary>The bones the tracker sent, for body posing.</summary>
    public VmcBones Bones => _decoder.Bones;

    /// <summary>An engine frame begins: the latest frame of the role, if one came since the last, is sent now.</summary>
    /// <remarks>Called once per engine frame (the main loop); the call is made on the hand-off thread.</remarks>
    public void EngineFrame() => _handOff.EngineFrame();

    public void Start()
    {
        if (_thread is not null) return;
        _handOff.Start();
        _thread = new Thread(ReceiveLoop) { IsBackground = true, Name = "vmc-in" };
        _thread.Start();
        _log.Write($"I vmc-in: listening on 127.0.0.1:{Port}");
    }

    public VmcStatus Status()
    {
        lock (_statusLock)
        {
            TimeSpan? since = _lastPacket == 0 ? null : Stopwatch.GetElapsedTime(_lastPacket);
            return new VmcStatus(Port, _packets, _dropped, _ignored, _frames, _sent, _handOff.Dropped, since, _role(),
                (float[])_lastSent.Clone(), _lastAngles, _decoder.Bones.ReceivedCount, _lastProblem.Describe());
        }
    }

    private void ReceiveLoop()
    {
        var buffer = new byte[MaxDatagram];
        while (!_stopping)
        {
            int length;
            try
            {
                length = _socket.Receive(buffer);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (_stopping) return;
                _log.Write($"E vmc-in: receive failed: {e.Message}");
                return;
            }
            var result = _decoder.Decode(buffer.AsSpan(0, length));
            lock (_statusLock)
            {
                _packets++;
                _lastPacket = Stopwatch.GetTimestamp();
                _ignored += result.Ignored + result.UnknownNames;
            }
            if (result.Error != OscDecodeError.None) CountDropped(new VmcProblem(result.Error, length, 0), 1);
            else if (result.Bad > 0) CountDropped(new VmcProblem(OscDecodeError.None, length, result.Bad), result.Bad);
        }
    }

    // The receiver thread: the frame waits for the next engine frame, replacing one still waiting.
    private void OnFrame(ReadOnlySpan<float> coefficients, Vector3 angles)
    {
        long? role = _role();
        var host = role is null ? null : _host();
        lock (_statusLock) _frames++;
        if (role is not { } roleId || host is null) return;
        coefficients.CopyTo(_filling.Values);
        _filling.Angles = angles;
        _filling = _handOff.Offer(roleId, _filling);
    }

    // The hand-off thread, once per engine frame and role.
    private void Send(long roleId, ExpressionFrame frame)
    {
        if (_host() is not { } host) return;
        var angles = frame.Angles;
        try
        {
            host.Expression(roleId, frame.Values, angles.X, angles.Y, angles.Z);
        }
        catch (Exception e)
        {
            _log.Write($"E vmc-in: expression call for role {roleId} failed: {e.Message}");
            return;
        }
        lock (_statusLock)
        {
            _sent++;
            frame.Values.CopyTo(_lastSent, 0);
            _lastAngles = angles;
        }
    }

    private void CountDropped(VmcProblem problem, long count)
    {
        long now = Stopwatch.GetTimestamp();
        long dropped;
        lock (_statusLock)
        {
            _dropped += count;
            _lastProblem = problem;
            dropped = _dropped;
            if (_lastWarning != 0 && now - _lastWarning < Stopwatch.Frequency) return;
            _lastWarning = now;
        }
        _log.Write($"W vmc-in: dropped {dropped - _droppedAtWarning} since the last warning, {dropped} in all; last: {problem.Describe()}");
        _droppedAtWarning = dropped;
    }

    public void Dispose()
    {
        _stopping = true;
        // Closing the socket ends the blocked receive.
        _socket.Dispose();
        _thread?.Join(TimeSpan.FromSeconds(5));
        _handOff.Dispose();
    }
}
