using System.Net;
using System.Net.Sockets;
using Kavo.Host.HostSide;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Receives one JSON frame per UDP datagram on 127.0.0.1.</summary>
/// <remarks>A datagram from an address that is not a loopback one is dropped and counted. Nothing is allocated per
/// datagram on the receiving thread but what the decoder needs (nothing for a good frame).</remarks>
internal sealed class PoseUdpReceiver : IPoseSource
{
    private readonly Socket _socket;
    private readonly PoseIntake _intake;
    private readonly HostLog _log;
    private Thread? _thread;
    private volatile bool _stopping;

    /// <exception cref="SocketException">The port cannot be bound.</exception>
    public PoseUdpReceiver(int port, PoseIntake intake, HostLog log)
    {
        _intake = intake;
        _log = log;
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

    public int Port { get; }

    public string Description => $"udp:127.0.0.1:{Port}";

    public void Start()
    {
        if (_thread is not null) return;
        _thread = new Thread(ReceiveLoop) { IsBackground = true, Name = "pose-udp" };
        _thread.Start();
        _log.Write($"I pose-in: listening for frames on {Description}");
    }

    private void ReceiveLoop()
    {
        // One byte more than a frame may have, so that a longer datagram shows as too long.
        var buffer = new byte[PoseFrameDecoder.MaxFrameBytes + 1];
        var sender = new SocketAddress(AddressFamily.InterNetwork);
        while (!_stopping)
        {
            int length;
            try
            {
                length = _socket.ReceiveFrom(buffer, SocketFlags.None, sender);
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.MessageSize)
            {
                _intake.Reject(new PoseProblem(PoseProblemKind.TooLong, null, buffer.Length));
                continue;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!_stopping) _log.Write($"E pose-in: receive on {Description} failed: {e.Message}");
                return;
            }
            if (!IsLoopback(sender)) _intake.Reject(new PoseProblem(PoseProblemKind.NotLoopback));
            else _intake.Accept(buffer.AsSpan(0, length));
        }
    }

    // An IPv4 socket address: family (2 bytes), port (2 bytes), then the address; loopback is 127.0.0.0/8.
    private static bool IsLoopback(SocketAddress address) => address.Size >= 8 && address[4] == 127;

    public void Dispose()
    {
        _stopping = true;
        // Closing the socket ends the blocked receive.
        _socket.Dispose();
        _thread?.Join(TimeSpan.FromSeconds(5));
    }
}
