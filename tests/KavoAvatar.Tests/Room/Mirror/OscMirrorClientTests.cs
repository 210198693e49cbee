/*
 * Runs OscMirrorClient against a real UDP socket on the loopback. The client's calls queue
 * datagrams, and a thread named "osc-mirror" sends them once Start was called. The tests follow
 * that life cycle: queueing before the start, sending in order, idling without CPU use, going on
 * after a failed send, and stopping for good. Receiving a datagram also serves as the signal that
 * the sender has got that far, so counters are read after it.
 */
using System.Net;
using System.Net.Sockets;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room.Mirror;

public sealed class OscMirrorClientTests : AvatarTest
{
    /// <summary>
    /// Must equal the name the client gives its thread, as NamedThreadCpu finds the thread by it.
    /// </summary>
    private const string SenderThreadName = "osc-mirror";

    private static Socket Listener(out int port)
    {
        // With the timeout a datagram that never comes ends the test with an exception after five
        // seconds and not with a hang.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 5000 };
        // Port 0 lets the system pick a free port, so tests running side by side do not collide.
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        return socket;
    }

    [Fact]
    public void The_five_mirrored_messages_arrive_as_datagrams_in_order()
    {
        var host = InProcessHost.Install();
        using var listener = Listener(out int port);
        using var client = new OscMirrorClient(port);
        (string, int)? started = null;
        // Subscribed before Start, so that the event cannot be missed.
        client.Started += (address, p) => started = (address, p);
        var record = new LandmarkInfo { count = 39, countPerPoint = 4 };
        byte[][] expected =
        [
            MirrorMessages.SetExpression(new float[52], 1, 2, 3),
            MirrorMessages.SetLandmarkInfo(record),
            MirrorMessages.OnPropertyChange("k", "v"),
            MirrorMessages.SetPackage("/p"),
            MirrorMessages.OnInvokeCommand("c", "p"),
        ];

        client.Start();
        client.SetExpression(new float[52], 1, 2, 3);
        client.SetLandmarkInfo(record);
        client.OnPropertyChange("k", "v");
        client.SetPackage("/p");
        client.OnInvokeCommand("c", "p");

        // One Receive returns one datagram, so comparing slice by slice checks the boundaries and
        // the order as well as the bytes.
        var buffer = new byte[2048];
        foreach (var datagram in expected)
            Assert.Equal(datagram, buffer[..listener.Receive(buffer)]);
        Assert.Equal(("127.0.0.1", port), started);
        Assert.True(client.IsRunning);
        // Bound to the loopback before the first send, never to every interface.
        Assert.Equal(IPAddress.Loopback, client.LocalEndPoint!.Address);
        Assert.NotEqual(0, client.LocalEndPoint.Port);
        Assert.Contains(host.Logs, l => l.Text.EndsWith("[OscMirrorClient]] mirror start, address: 127.0.0.1, port: " + port));
    }

    [SkippableFact]
    public void The_idle_sender_uses_no_CPU_and_stop_ends_its_thread()
    {
        Skip.IfNot(NamedThreadCpu.Available, "thread CPU times are read from Linux's /proc");
        InProcessHost.Install();
        // A sender of an earlier test may still be on its way out of the system.
        var earlier = NamedThreadCpu.Find(SenderThreadName);
        using var listener = Listener(out int port);
        var client = new OscMirrorClient(port);
        client.Start();
        client.OnPropertyChange("k", "v");
        // Once this datagram is here the sender thread surely exists and has its name, so the
        // search below can find it.
        listener.Receive(new byte[256]);
        int thread = Assert.Single(NamedThreadCpu.Find(SenderThreadName).Except(earlier));

        // Measured only after the first send, so the cost of starting up does not count as idle
        // time.
        var before = NamedThreadCpu.Used(thread);
        Thread.Sleep(1000);
        var idle = NamedThreadCpu.Used(thread) - before;

        // A thread that polls its queue would use most of a core; a blocked one uses nothing measurable.
        Assert.True(idle < TimeSpan.FromMilliseconds(2), $"the idle sender used {idle.TotalMilliseconds:0.###} ms of CPU in one second");
        client.Stop();
        Assert.False(client.IsRunning);
        // The system thread ends a moment after the managed thread has finished.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (NamedThreadCpu.Find(SenderThreadName).Contains(thread) && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
        Assert.DoesNotContain(thread, NamedThreadCpu.Find(SenderThreadName));
        client.OnPropertyChange("k", "late");
        // The queue was empty when the client stopped, so the one drop is the late message, which
        // is counted and not sent.
        Assert.Equal(1, client.Dropped);
        // A stopped client cannot be started again; a new one is needed.
        Assert.Throws<ObjectDisposedException>(client.Start);
    }

    [Fact]
    public void A_datagram_the_network_refuses_is_counted_and_warned_about_once_and_the_mirror_goes_on()
    {
        var host = InProcessHost.Install();
        using var listener = Listener(out int port);
        using var client = new OscMirrorClient(port);
        client.Start();
        // Larger than any UDP datagram can be.
        client.Send(new byte[70_000]);
        // The second failure raises the count to 2 but adds no second warning.
        client.Send(new byte[70_000]);
        client.SetPackage("/after");

        var buffer = new byte[256];
        Assert.Equal(MirrorMessages.SetPackage("/after"), buffer[..listener.Receive(buffer)]);
        // The sender works in queue order, so once "/after" has arrived both failures have been
        // counted.
        Assert.Equal(2, client.Failed);
        Assert.Single(host.Logs, l => l.Level == HostLevel.Warn && l.Text.Contains("[OscMirrorClient]] send to 127.0.0.1:" + port + " failed: "));
    }

    [Fact]
    public void Datagrams_queued_before_start_leave_once_started_and_bad_destinations_are_refused()
    {
        InProcessHost.Install();
        using var listener = Listener(out int port);
        using var client = new OscMirrorClient(port);
        client.SetPackage("/early");
        client.Start();
        var buffer = new byte[256];
        Assert.Equal(MirrorMessages.SetPackage("/early"), buffer[..listener.Receive(buffer)]);
        // The destination must be a numeric address; a host name is refused, and so is port 0
        // below.
        Assert.Throws<ArgumentException>(() => new OscMirrorClient("localhost", 3333));
        Assert.Throws<ArgumentException>(() => new OscMirrorClient(0));
        Assert.Equal(3333, new OscMirrorClient().Port);
    }
}
