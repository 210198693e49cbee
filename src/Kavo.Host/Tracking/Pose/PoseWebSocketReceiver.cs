/*
 * Turns WebSocket connections on a loopback port into calls on the intake. The constructor binds
 * the port, Start launches the accept thread, and that thread gives each client a background
 * thread running Serve. Serve checks the remote address, runs the handshake and then loops in
 * ReceiveMessages, which passes whole messages to the intake's Accept or reports them through
 * Reject. The threads share one cancellation source, which Dispose sets before it stops the
 * listener, so that the loops can tell shutdown from failure.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Kavo.Host.HostSide;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Receives one JSON frame per WebSocket message on 127.0.0.1 (the tracker page's live mode).</summary>
/// <remarks>
/// Each connection is served on a thread of its own; text and binary messages are both read as UTF-8. A message over
/// the decoder's limit is read to its end and dropped; a connection from an address that is not a loopback one, or
/// opened by a page of another site, is refused and counted.
/// </remarks>
internal sealed class PoseWebSocketReceiver : IPoseSource
{
    private static readonly TimeSpan s_handshakeTimeout = TimeSpan.FromSeconds(5);

    private readonly TcpListener _listener;
    private readonly PoseIntake _intake;
    private readonly HostLog _log;
    private readonly CancellationTokenSource _stop = new();
    private Thread? _thread;
    /// <summary>
    /// Changed only with Interlocked, since several client threads may connect and leave at once.
    /// </summary>
    private int _connections;

    /// <exception cref="SocketException">The port cannot be bound.</exception>
    public PoseWebSocketReceiver(int port, PoseIntake intake, HostLog log)
    {
        _intake = intake;
        _log = log;
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        // Read back from the bound listener, so that port 0, which lets the system choose, still
        // gives the real number.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    public string Description => $"ws://127.0.0.1:{Port}/";

    /// <summary>Connections open now.</summary>
    public int Connections => Volatile.Read(ref _connections);

    public void Start()
    {
        if (_thread is not null) return;
        _thread = new Thread(AcceptLoop) { IsBackground = true, Name = "pose-ws" };
        _thread.Start();
        _log.Write($"I pose-in: listening for frames on {Description}");
    }

    private void AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = _listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the blocked accept throw; the flag is already set by
                // then, so an ordinary shutdown logs nothing.
                if (!_stop.IsCancellationRequested) _log.Write($"E pose-in: accepting on {Description} failed: {e.Message}");
                return;
            }
            new Thread(() => Serve(client)) { IsBackground = true, Name = "pose-ws-client" }.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        using (client)
        {
            if (client.Client.RemoteEndPoint is not IPEndPoint remote || !IPAddress.IsLoopback(remote.Address))
            {
                _intake.Reject(new PoseProblem(PoseProblemKind.NotLoopback));
                return;
            }
            var stream = client.GetStream();
            try
            {
                // Bounds each blocking read of the handshake, so a client that connects and stays
                // silent does not hold its thread; the timeout surfaces as an IOException and is
                // caught below.
                stream.ReadTimeout = (int)s_handshakeTimeout.TotalMilliseconds;
                var outcome = WebSocketHandshake.Run(stream);
                stream.ReadTimeout = Timeout.Infinite;
                // The handshake has already written its 403 or 400 answer here. Only a foreign
                // page is counted as a drop; a request that is no upgrade just ends the
                // connection.
                if (outcome == WebSocketHandshake.Outcome.ForeignOrigin) _intake.Reject(new PoseProblem(PoseProblemKind.ForeignPage));
                if (outcome != WebSocketHandshake.Outcome.Accepted) return;
            }
            catch (IOException e)
            {
                _log.Write($"W pose-in: a WebSocket handshake on {Description} failed: {e.Message}");
                return;
            }
            Interlocked.Increment(ref _connections);
            _log.Write($"I pose-in: a tracker connected to {Description}");
            try
            {
                using var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.FromSeconds(30) });
                ReceiveMessages(socket);
            }
            finally
            {
                Interlocked.Decrement(ref _connections);
                _log.Write($"I pose-in: a tracker disconnected from {Description}");
            }
        }
    }

    private void ReceiveMessages(WebSocket socket)
    {
        var buffer = new byte[PoseFrameDecoder.MaxFrameBytes];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                int length = 0;
                long total = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // Past the limit the rest of the message is read into the buffer's start and thrown away.
                    var room = length < buffer.Length ? buffer.AsMemory(length) : buffer.AsMemory();
                    // Blocking is fine on a thread of its own, and GetResult rethrows the original
                    // exception rather than an AggregateException, which the catch filter below
                    // relies on.
                    result = socket.ReceiveAsync(room, _stop.Token).AsTask().GetAwaiter().GetResult();
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None).GetAwaiter().GetResult();
                        return;
                    }
                    total += result.Count;
                    if (length < buffer.Length) length += result.Count;
                }
                while (!result.EndOfMessage);
                // The total keeps growing after length stops at the buffer's size: a 70000-byte
                // message ends with length 65536 and total 70000 and is rejected with 70000 as its
                // detail, while one of exactly 65536 bytes is accepted.
                if (total > buffer.Length) _intake.Reject(new PoseProblem(PoseProblemKind.TooLong, null, total));
                else _intake.Accept(buffer.AsSpan(0, length));
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            if (!_stop.IsCancellationRequested) _log.Write($"W pose-in: a tracker connection to {Description} ended: {e.Message}");
        }
    }

    public void Dispose()
    {
        // Cancelling comes first: it ends pending receives and marks the exception that Stop
        // causes in the accept loop as expected. The join waits for the accept thread only, and is
        // skipped if Start was never called.
        _stop.Cancel();
        _listener.Stop();
        _thread?.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
