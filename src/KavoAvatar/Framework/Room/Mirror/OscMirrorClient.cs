using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace KavoAvatar;

/// <summary>Copies host messages onto a UDP port as OSC datagrams, for a recorder or viewer on the same device.</summary>
/// <remarks>
/// Callers on the main thread only build the datagram and queue it: at most <see cref="QueueCapacity"/> wait, and
/// beyond that the oldest are dropped. One sender thread sends them in order, at most one per
/// <see cref="SendInterval"/>; it sleeps while the queue is empty. <see cref="Stop"/> ends the thread and closes
/// the socket; queued datagrams are then dropped. Send failures are counted and logged at most once a second.
/// </remarks>
public sealed class OscMirrorClient : IDisposable
{
    public const string TAG = "OscMirrorClient";

    /// <summary>The port a mirror sends to unless told otherwise.</summary>
    public const int DefaultPort = 3333;

    /// <summary>Datagrams that may wait; beyond this the oldest are dropped.</summary>
    public const int QueueCapacity = 10000;

    /// <summary>Spacing of the datagrams (at most about 1000 a second).</summary>
    public static readonly TimeSpan SendInterval = TimeSpan.FromMilliseconds(1);

    private static readonly long s_warningInterval = Stopwatch.Frequency;

    private readonly DatagramQueue _queue = new(QueueCapacity);
    private readonly SendPacer _pacer = new(Stopwatch.Frequency * SendInterval.Ticks / TimeSpan.TicksPerSecond);
    private readonly ManualResetEvent _stopping = new(false);
    private readonly IPEndPoint _destination;
    private readonly Lock _stateLock = new();
    private Socket? _socket;
    private Thread? _thread;
    private bool _stopped;
    private long _sent;
    private long _failed;
    private long _lastWarning;

    /// <summary>A client for the loopback address and <paramref name="port"/>.</summary>
    public OscMirrorClient(int port = DefaultPort)
        : this(VersionName.ipAddress, port)
    {
    }

    /// <exception cref="ArgumentException">The address is not an IP address, or the port is not 1 to 65535.</exception>
    public OscMirrorClient(string address, int port)
    {
        if (!IPAddress.TryParse(address, out var ip)) throw new ArgumentException($"'{address}' is not an IP address", nameof(address));
        if (port is < IPEndPoint.MinPort + 1 or > IPEndPoint.MaxPort) throw new ArgumentException($"port {port} is not 1 to 65535", nameof(port));
        Address = address;
        Port = port;
        _destination = new IPEndPoint(ip, port);
    }

    /// <summary>Raised by <see cref="Start"/> with the destination address and port.</summary>
    public event Action<string, int>? Started;

    public string Address { get; }

    public int Port { get; }

    /// <summary>True between <see cref="Start"/> and <see cref="Stop"/>.</summary>
    public bool IsRunning
    {
        get
        {
            lock (_stateLock) return _thread is not null && !_stopped;
        }
    }

    /// <summary>Where the datagrams leave from; none before <see cref="Start"/>.</summary>
    public IPEndPoint? LocalEndPoint
    {
        get
        {
            lock (_stateLock) return _socket?.LocalEndPoint as IPEndPoint;
        }
    }

    /// <summary>Datagrams sent.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    /// <summary>Datagrams dropped: the oldest beyond the queue's capacity, and those still queued or sent after a stop.</summary>
    public long Dropped => _queue.Dropped;

    /// <summary>Datagrams the network refused.</summary>
    public long Failed => Interlocked.Read(ref _failed);

    /// <summary>Opens the socket, starts the sender thread and raises <see cref="Started"/>; a second start does nothing.</summary>
    /// <exception cref="ObjectDisposedException">The client was stopped.</exception>
    /// <exception cref="SocketException">No UDP socket could be opened.</exception>
    public void Start()
    {
        lock (_stateLock)
        {
            ObjectDisposedException.ThrowIf(_stopped, this);
            if (_thread is not null) return;
            _socket = OpenSocket(_destination);
            _thread = new Thread(SendLoop) { IsBackground = true, Name = "osc-mirror" };
            _thread.Start();
        }
        KLog.d(TAG, "mirror start, address: " + Address + ", port: " + Port);
        Started?.Invoke(Address, Port);
    }

    /// <summary>Queues a datagram; the caller never waits for the network.</summary>
    public void Send(byte[] datagram)
    {
        ArgumentNullException.ThrowIfNull(datagram);
        _queue.Add(datagram);
    }

    /// <summary>Mirrors an expression frame as "/SetExpression".</summary>
    public void SetExpression(ReadOnlySpan<float> values, float angleX, float angleY, float angleZ) =>
        Send(MirrorMessages.SetExpression(values, angleX, angleY, angleZ));

    /// <summary>Mirrors a landmark record as "/SetLandmarkInfo".</summary>
    public void SetLandmarkInfo(in LandmarkInfo record) => Send(MirrorMessages.SetLandmarkInfo(record));

    /// <summary>Mirrors the landmark record at <paramref name="landmarkInfo"/> (read during the call); a null pointer sends nothing.</summary>
    public unsafe void SetLandmarkInfo(nint landmarkInfo)
    {
        if (landmarkInfo != 0) SetLandmarkInfo(in *(LandmarkInfo*)landmarkInfo);
    }

    /// <summary>Mirrors a property change as "/onPropertyChange".</summary>
    public void OnPropertyChange(string? key, string? value) => Send(MirrorMessages.OnPropertyChange(key, value));

    /// <summary>Mirrors a package as "/setPackage".</summary>
    public void SetPackage(string? path) => Send(MirrorMessages.SetPackage(path));

    /// <summary>Mirrors a command as "/onInvokeCommand".</summary>
    public void OnInvokeCommand(string? cmd, string? param) => Send(MirrorMessages.OnInvokeCommand(cmd, param));

    /// <summary>Ends the sender thread and closes the socket; later sends are dropped. Stopping again does nothing.</summary>
    public void Stop()
    {
        Thread? thread;
        lock (_stateLock)
        {
            if (_stopped) return;
            _stopped = true;
            thread = _thread;
        }
        _queue.Close();
        _stopping.Set();
        thread?.Join();
        _socket?.Dispose();
        _stopping.Dispose();
        if (thread is not null) KLog.d(TAG, "mirror stop, sent: " + Sent + ", dropped: " + Dropped + ", failed: " + Failed);
    }

    public void Dispose() => Stop();

    // Left unbound, the first send would bind the socket to every interface: a mirror to this machine stays on the loopback.
    private static Socket OpenSocket(IPEndPoint destination)
    {
        var socket = new Socket(destination.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
        try
        {
            if (IPAddress.IsLoopback(destination.Address))
                socket.Bind(new IPEndPoint(destination.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Loopback : IPAddress.Loopback, 0));
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private void SendLoop()
    {
        var socket = _socket!;
        var destination = _destination.Serialize();
        while (_queue.Take() is { } datagram)
        {
            long delay = _pacer.Claim(Stopwatch.GetTimestamp());
            if (delay > 0 && _stopping.WaitOne(TimeSpan.FromTicks(delay * TimeSpan.TicksPerSecond / Stopwatch.Frequency))) return;
            try
            {
                socket.SendTo(datagram, SocketFlags.None, destination);
                Interlocked.Increment(ref _sent);
            }
            catch (SocketException e)
            {
                // Nobody listening, a full buffer or a datagram too large: that one is lost, the mirror goes on.
                long failed = Interlocked.Increment(ref _failed);
                long now = Stopwatch.GetTimestamp();
                if (_lastWarning != 0 && now - _lastWarning < s_warningInterval) continue;
                _lastWarning = now;
                KLog.w(TAG, "send to " + Address + ":" + Port + " failed: " + e.Message + " (" + failed + " failed so far)");
            }
        }
    }
}
