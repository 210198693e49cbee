using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Kavo.Host.HostSide;
using Kavo.Host.Scenarios;
using Kavo.Host.Tracking.Body;
using KavoAvatar;

namespace Kavo.Host.Tracking;

/// <summary>A host thread that listens for a VMC-protocol tracker and turns the expression frames it completes into
/// expression calls of the chosen role, over the host's callbacks: the latest frame at each engine frame
/// (<see cref="LatestFrameHandOff{TFrame}"/>), the ones it replaced counted as superseded.</summary>
/// <remarks>
/// It listens on the loopback address unless told otherwise; on any other address it reads only datagrams from the
/// senders of its allow-list and will not start without one, since anyone on the network could drive the avatar.
/// Bad input is dropped and counted; a warning goes to the host log at most once a second. The thread allocates nothing
/// per datagram and waits only for the network.
/// </remarks>
internal sealed class VmcReceiver : ITrackingSource
{
    public const int DefaultPort = 39539;

    private const int MaxDatagram = 65536;

    private readonly Socket _socket;
    private readonly SenderAllowList? _allowed;
    private readonly HostLog _log;
    private readonly VmcDecoder _decoder;
    private readonly TrackedExpressionSender _sender;
    private readonly LatestFrameHandOff<ExpressionFrame> _frames;
    private ExpressionFrame _filling;
    private readonly VmcBodyPoser _body;
    private readonly SocketAddress _senderAddress;
    private readonly SocketAddress _lastRefusedAddress;
    private readonly Lock _statusLock = new();
    private Thread? _thread;
    private volatile bool _stopping;
    private long _packets, _dropped, _refused, _ignored;
    private long _lastPacket;
    private long _arrival;
    private VmcProblem _lastProblem;
    private long _droppedAtWarning;
    private long _lastWarning;
    private long _refusedAtWarning;
    private long _lastRefusedWarning;

    /// <summary>Binds <paramref name="address"/>:<paramref name="port"/> at once, so a port in use is reported before anything starts.</summary>
    /// <param name="host">The callbacks to call; none until the engine has handed over its table.</param>
    /// <param name="role">The role that gets the frames; none while there is no role.</param>
    /// <param name="address">The address to listen on; none is the loopback address.</param>
    /// <param name="allowed">The senders accepted; none accepts every sender, which only the loopback address allows.</param>
    /// <param name="modelPath">The model path a role was entered with, which picks the body the bones are posed over.</param>
    /// <exception cref="SocketException">The port cannot be bound.</exception>
    /// <exception cref="ArgumentException">A network address without an allow-list.</exception>
    public VmcReceiver(int port, Func<IHostCallbacks?> host, Func<long?> role, HostLog log, IPAddress? address = null, SenderAllowList? allowed = null,
        Func<long, string?>? modelPath = null)
    {
        address ??= IPAddress.Loopback;
        if (!IPAddress.IsLoopback(address) && allowed is null)
            throw new ArgumentException($"a VMC receiver on {address} can be reached from other machines; it needs the senders it accepts (--vmc-allow)");
        _allowed = allowed;
        _log = log;
        _sender = new TrackedExpressionSender(host, role, log, "vmc-in");
        _frames = new LatestFrameHandOff<ExpressionFrame>("vmc-out", () => new ExpressionFrame(),
            (_, frame) => _sender.Send(frame.Values, frame.Angles, frame.Arrival), e => _log.Write($"E vmc-in: an expression frame failed: {e.Message}"));
        _filling = _frames.Rent();
        _decoder = new VmcDecoder(OfferFrame);
        _body = new VmcBodyPoser(_decoder.Bones, host, role, modelPath ?? (_ => null), log);
        _senderAddress = new SocketAddress(address.AddressFamily);
        _lastRefusedAddress = new SocketAddress(address.AddressFamily);
        _socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            _socket.Bind(new IPEndPoint(address, port));
        }
        catch
        {
            _socket.Dispose();
            throw;
        }
        Endpoint = (IPEndPoint)_socket.LocalEndPoint!;
    }

    /// <summary>The bound address and port (the port asked for, or the one the system chose for 0).</summary>
    public IPEndPoint Endpoint { get; }

    public int Port => Endpoint.Port;

    public string Name => $"VMC on {Endpoint}";

    /// <summary>By port: the same tracker keeps its neutral when the receiver moves from the loopback to a network address.</summary>
    public string SettingsKey => $"vmc:{Port}";

    public long? DrivenRole => _sender.Role;

    public TrackerCalibration Calibration => _sender.Calibration;

    public TrackingLatency Latency => _sender.Latency;

    /// <summary>The bones the tracker sent, for body posing.</summary>
    public VmcBones Bones => _decoder.Bones;

    public void Start()
    {
        if (_thread is not null) return;
        _body.Start();
        _frames.Start();
        _thread = new Thread(ReceiveLoop) { IsBackground = true, Name = "vmc-in" };
        _thread.Start();
        _log.Write(_allowed is null
            ? $"I vmc-in: listening on {Endpoint}"
            : $"I vmc-in: listening on {Endpoint}, accepting {_allowed}");
    }

    /// <summary>The latest expression frame and the body bones that moved since the last engine frame go to the role, as one
    /// expression call and one body landmark record; the expression frames it replaced count as superseded.</summary>
    public void EngineFrameBegan()
    {
        _body.OnEngineFrame();
        _frames.EngineFrameBegan();
    }

    public TrackingStatus Status()
    {
        string? refusedSender;
        lock (_statusLock)
        {
            refusedSender = _refused == 0 ? null : Endpoint.Create(_lastRefusedAddress).ToString();
            TimeSpan? since = _lastPacket == 0 ? null : Stopwatch.GetElapsedTime(_lastPacket);
            return new TrackingStatus(_packets, _dropped, _refused, refusedSender, _ignored, _decoder.Ignored.Snapshot(), since,
                $"bones {_decoder.Bones.ReceivedCount}  body records {_body.Records}  superseded {_frames.Dropped}", _lastProblem.Describe(),
                _sender.Snapshot());
        }
    }

    // The receiver thread: a tracker sends state, so the frame waits for the next engine frame, replacing one still
    // waiting. One stream: the sender picks the driven role as the frame goes out, on the hand-off thread.
    private void OfferFrame(ReadOnlySpan<float> coefficients, Vector3 angles)
    {
        coefficients[.._filling.Values.Length].CopyTo(_filling.Values);
        _filling.Angles = angles;
        _filling.Arrival = _arrival;
        _filling = _frames.Offer(0, _filling);
    }

    private void ReceiveLoop()
    {
        var buffer = new byte[MaxDatagram];
        while (!_stopping)
        {
            int length;
            try
            {
                length = _socket.ReceiveFrom(buffer, SocketFlags.None, _senderAddress);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (_stopping) return;
                _log.Write($"E vmc-in: receive failed: {e.Message}");
                return;
            }
            _arrival = Stopwatch.GetTimestamp();
            if (_allowed is not null && !_allowed.Allows(_senderAddress))
            {
                CountRefused();
                continue;
            }
            var result = _decoder.Decode(buffer.AsSpan(0, length));
            lock (_statusLock)
            {
                _packets++;
                _lastPacket = _arrival;
                _ignored += result.Ignored + result.UnknownNames;
            }
            if (result.Error != OscDecodeError.None) CountDropped(new VmcProblem(result.Error, length, 0), 1);
            else if (result.Bad > 0) CountDropped(new VmcProblem(OscDecodeError.None, length, result.Bad), result.Bad);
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

    private void CountRefused()
    {
        long refused;
        lock (_statusLock)
        {
            _refused++;
            refused = _refused;
            _senderAddress.Buffer.Span[.._senderAddress.Size].CopyTo(_lastRefusedAddress.Buffer.Span);
            _lastRefusedAddress.Size = _senderAddress.Size;
            if (_lastRefusedWarning != 0 && _arrival - _lastRefusedWarning < Stopwatch.Frequency) return;
            _lastRefusedWarning = _arrival;
        }
        // Once a second at most, so the text of the sender's address is made at most that often.
        _log.Write($"W vmc-in: refused {refused - _refusedAtWarning} datagram(s) from senders not in --vmc-allow since the last warning, " +
            $"{refused} in all; last from {Endpoint.Create(_senderAddress)}");
        _refusedAtWarning = refused;
    }

    public void Dispose()
    {
        _stopping = true;
        // Closing the socket ends the blocked receive.
        _socket.Dispose();
        _thread?.Join(TimeSpan.FromSeconds(5));
        _body.Dispose();
        _frames.Dispose();
    }
}
