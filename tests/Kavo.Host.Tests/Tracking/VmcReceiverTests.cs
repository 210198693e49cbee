/*
 * Exercises VmcReceiver inside the test process: datagrams go to a real UDP socket, and a
 * RecordingHost collects the expression calls that come out. The constructor starts one receiver
 * for each test on a port the system picks. A finished tracker frame goes out only once an engine
 * frame begins, so WaitUntil calls EngineFrameBegan by hand while it polls. The tests then hold
 * the recorded calls against the counters in Status and the lines in the log.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kavo.Host.HostSide;
using Kavo.Host.Tests.Osc;
using Kavo.Host.Tracking;
using KavoAvatar;
using static Kavo.Host.Tests.Tracking.OscDatagrams;

namespace Kavo.Host.Tests.Tracking;

/// <summary>The receiver thread over real UDP, fed by liblo's oscsend and by Perl's Protocol::OSC.</summary>
public sealed class VmcReceiverTests : IDisposable
{
    /// <summary>
    /// Position of jawOpen in the coefficient array, both in the host call and in the receiver's
    /// status.
    /// </summary>
    private const int JawOpen = 24;

    private readonly RecordingHost _host = new();
    private readonly HostLog _log = new(null);
    /// <summary>
    /// Read through the delegate passed to the receiver, so a test can change it after the start;
    /// null means there is no role to drive.
    /// </summary>
    private long? _role = 5;
    private readonly VmcReceiver _receiver;

    public VmcReceiverTests()
    {
        _receiver = new VmcReceiver(0, () => _host, () => _role, _log);
        _receiver.Start();
    }

    /// <summary>Waits for <paramref name="condition"/> while engine frames go by every 10 ms, as the main loop makes them.</summary>
    private void WaitUntil(Func<bool> condition, string what, VmcReceiver? receiver = null)
    {
        // The condition is tested before each engine frame, so no further frame is announced once
        // it holds.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) Assert.Fail("timed out waiting for " + what);
            (receiver ?? _receiver).EngineFrameBegan();
            Thread.Sleep(10);
        }
    }

    [SkippableFact]
    public void Values_and_an_apply_from_oscsend_become_one_expression_call_of_the_role_on_the_receiver_thread()
    {
        Skip.IfNot(OscTools.HasLiblo, OscTools.MissingLiblo);
        OscTools.Send(_receiver.Port, "/VMC/Ext/Blend/Val", "sf", "JawOpen", "1");
        // The last four numbers are the quaternion: 0.17364818 is sin 10° and 0.9848077 is cos
        // 10°, a turn of 20° about Y, which reaches the host mirrored as -20.
        OscTools.Send(_receiver.Port, "/VMC/Ext/Bone/Pos", "sfffffff", "Head", "0", "1.4", "0", "0", "0.17364818", "0", "0.9848077");
        OscTools.Send(_receiver.Port, "/VMC/Ext/Blend/Apply", "");

        WaitUntil(() => _host.Expressions.Count == 1, "the expression call");
        var (roleId, values, angles) = _host.Expressions.Single();
        Assert.Equal(5, roleId);
        Assert.Equal(1f, values[JawOpen]);
        // With jawOpen already at 1, a sum of 1 leaves nothing over for the other coefficients.
        Assert.Equal(1f, values.Sum());
        Assert.Equal(-20f, angles.Y, 3);
        // This thread is the one calling EngineFrameBegan, so a different id shows that the call
        // is not made from inside that method.
        Assert.NotEqual(Environment.CurrentManagedThreadId, _host.Calls.Single().Thread);
        var status = _receiver.Status();
        // Three datagrams arrived, but only the apply completes a frame, hence one frame and one
        // call.
        Assert.Equal((3L, 1L, 1L, 0L), (status.Packets, status.Output.Frames, status.Output.Sent, status.Dropped));
        Assert.Equal(1f, status.Output.Coefficients[JawOpen]);
    }

    [SkippableFact]
    public void A_nested_bundle_from_a_second_implementation_decodes_the_same_as_ours()
    {
        Skip.IfNot(OscTools.HasPerlOsc, OscTools.MissingPerlOsc);
        var perl = OscTools.PerlPacket("""
            $osc->bundle(undef,
              [undef, ['/VMC/Ext/Blend/Val', 'sf', 'jawOpen', 1], ['/VMC/Ext/Blend/Val', 'sf', 'Blink_L', 0.5]],
              ['/VMC/Ext/OK', 'i', 1],
              [undef, [undef, ['/VMC/Ext/Blend/Apply', '']]])
            """);
        var ours = Bundle(Bundle(BlendValue("jawOpen", 1), BlendValue("Blink_L", 0.5f)), Message("/VMC/Ext/OK", "i", "1"), Bundle(Bundle(Apply)));
        // Decoded messages are compared, not raw bytes, so only addresses, type tags and arguments
        // have to agree.
        Assert.Equal(Messages(ours), Messages(perl));

        // One at a time: two frames before the same engine frame would be one call.
        OscTools.SendDatagram(_receiver.Port, perl);
        WaitUntil(() => _host.Expressions.Count == 1, "the first expression call");
        OscTools.SendDatagram(_receiver.Port, ours);
        WaitUntil(() => _host.Expressions.Count == 2, "two expression calls");
        var frames = _host.Expressions.ToArray();
        Assert.Equal(frames[0].Values, frames[1].Values);
        Assert.Equal((1f, 0.5f), (frames[0].Values[JawOpen], frames[0].Values[8]));
        // One /VMC/Ext/OK in each of the two packets.
        Assert.Equal(2, _receiver.Status().Ignored);
    }

    /// <summary>Each message of a packet as address, type tags and argument bytes.</summary>
    private static List<string> Messages(byte[] packet)
    {
        var reader = new OscPacketReader(packet);
        var messages = new List<string>();
        while (reader.TryRead(out var m))
            messages.Add($"{System.Text.Encoding.ASCII.GetString(m.Address)} {System.Text.Encoding.ASCII.GetString(m.TypeTags)} {Convert.ToHexString(m.Arguments)}");
        // The loop also stops when TryRead gives up on a broken packet; without this check a
        // shortened list could pass as complete.
        Assert.Equal(OscDecodeError.None, reader.Error);
        return messages;
    }

    [Fact]
    public void A_flood_of_frames_sends_only_the_latest_at_the_next_engine_frame_and_counts_the_rest_as_superseded()
    {
        // 2,000 applies in one 64 KiB datagram, as the flood that queued 2,000 calls per datagram sent them.
        byte[] Flood(float jawOpen) => Bundle([BlendValue("jawOpen", jawOpen), .. Enumerable.Repeat(Apply, 1999)]);
        var first = Flood(0.2f);
        // 65,507 bytes is the largest UDP payload over IPv4: 65,535 less 20 for the IP header and
        // 8 for the UDP header.
        Assert.InRange(first.Length, 60_000, 65_507);
        // Each taken in before the next is sent, so that no datagram is lost in a full socket buffer; no engine frame meanwhile.
        var clock = Stopwatch.StartNew();
        for (int i = 1; i <= 5; i++)
        {
            // Only the fifth datagram carries 0.9, so the value received later tells the latest
            // frame from the four older ones.
            OscTools.SendDatagram(_receiver.Port, i < 5 ? first : Flood(0.9f));
            while (_receiver.Status().Packets < i && clock.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        }
        Assert.Equal(5, _receiver.Status().Packets);
        // 9,995 applies have been read by now, yet nothing may go out before an engine frame
        // begins.
        Assert.Empty(_host.Expressions);

        WaitUntil(() => _host.Expressions.Count == 1, "the frame of the next engine frame");
        // Another engine frame with nothing new pending must not repeat the call; the pause gives
        // a wrong second call time to show up.
        _receiver.EngineFrameBegan();
        Thread.Sleep(50);

        var (roleId, values, _) = Assert.Single(_host.Expressions);
        Assert.Equal((5L, 0.9f), (roleId, values[JawOpen]));
        var status = _receiver.Status();
        Assert.Equal((1L, 1L), (status.Output.Frames, status.Output.Sent));
        // 5 * 1999 = 9,995 applies, less the one that was sent, makes 9,994.
        Assert.Contains($"superseded {5 * 1999 - 1}", status.Detail);
    }

    [Fact]
    public void Bad_datagrams_are_counted_and_warned_about_at_most_once_a_second()
    {
        for (int i = 0; i < 20; i++) OscTools.SendDatagram(_receiver.Port, [1, 2, 3]);
        OscTools.SendDatagram(_receiver.Port, BlendValue("jawOpen", float.NaN));
        WaitUntil(() => _receiver.Status().Packets == 21, "21 datagrams");

        var status = _receiver.Status();
        Assert.Equal(21, status.Dropped);
        Assert.Equal("1 message(s) with arguments that do not fit or values that are not finite", status.LastProblem);
        // The first drop is logged at once and the other 20 fall within the same second, so the
        // line says 1 while Status already counts 21 and names the NaN message as the last
        // problem.
        var warning = Assert.Single(_log.Tail(), l => l.StartsWith("W vmc-in: "));
        Assert.Equal("W vmc-in: dropped 1 since the last warning, 1 in all; last: a datagram of 3 bytes is not OSC (NotMultipleOfFour)", warning);
    }

    [Fact]
    public void Frames_without_a_role_are_counted_and_not_sent_and_a_port_in_use_is_refused()
    {
        _role = null;
        OscTools.SendDatagram(_receiver.Port, Bundle(BlendValue("jawOpen", 1), Apply));
        WaitUntil(() => _receiver.Status().Output.Frames == 1, "the frame");
        Assert.Equal(0, _receiver.Status().Output.Sent);
        Assert.Empty(_host.Expressions);
        // The constructor itself throws, without Start being called, so a taken port shows up as
        // soon as the receiver is created.
        Assert.Throws<SocketException>(() => new VmcReceiver(_receiver.Port, () => _host, () => 1, _log));
    }

    [Fact]
    public void On_an_allow_list_only_the_listed_senders_are_read_and_the_others_are_counted_and_named()
    {
        // Every 127.x address is this machine's: one sender stands for the phone, the other for a stranger on the network.
        using var receiver = new VmcReceiver(0, () => _host, () => 5, _log, IPAddress.Loopback, SenderAllowList.Parse("127.0.0.2, ::1"));
        receiver.Start();
        using var phone = SenderOn("127.0.0.2");
        using var stranger = SenderOn("127.0.0.1");
        var target = new IPEndPoint(IPAddress.Loopback, receiver.Port);
        // The stranger sends first and with another value: if one of its frames got through, the
        // recorded call would carry 1 instead of 0.5.
        for (int i = 0; i < 3; i++) stranger.SendTo(Bundle(BlendValue("jawOpen", 1f), Apply), target);
        phone.SendTo(Bundle(BlendValue("jawOpen", 0.5f), Apply), target);

        WaitUntil(() => _host.Expressions.Count == 1, "the allowed sender's frame", receiver);
        Assert.Equal(0.5f, _host.Expressions.Single().Values[JawOpen]);
        var status = receiver.Status();
        Assert.Equal((1L, 3L, 0L), (status.Packets, status.Refused, status.Dropped));
        Assert.Equal($"127.0.0.1:{((IPEndPoint)stranger.LocalEndPoint!).Port}", status.LastRefusedSender);
        // Three datagrams were refused in all; this line counts 1 because it was written at the
        // first of them.
        Assert.Contains(_log.Tail(), l => l.StartsWith("W vmc-in: refused 1 datagram(s) from senders not in --vmc-allow", StringComparison.Ordinal)
            && l.EndsWith($"last from 127.0.0.1:{((IPEndPoint)stranger.LocalEndPoint!).Port}", StringComparison.Ordinal));
        Assert.Contains("I vmc-in: listening on 127.0.0.1:" + receiver.Port + ", accepting 127.0.0.2,::1", _log.Tail());
    }

    [Fact]
    public void A_receiver_on_a_network_address_needs_an_allow_list()
    {
        // Any address means listening on every network interface, which is accepted only together
        // with a list of senders.
        var error = Assert.Throws<ArgumentException>(() => new VmcReceiver(0, () => _host, () => 1, _log, IPAddress.Any));
        Assert.Contains("--vmc-allow", error.Message);
        using var allowed = new VmcReceiver(0, () => _host, () => 1, _log, IPAddress.Any, SenderAllowList.Parse("192.0.2.7"));
        Assert.Equal(IPAddress.Any, allowed.Endpoint.Address);
    }

    /// <summary>
    /// Binding to a given address makes it the sender the receiver sees. The caller owns the socket
    /// and disposes it.
    /// </summary>
    private static Socket SenderOn(string address)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
        return socket;
    }

    /// <summary>
    /// The receiver goes first, because it holds the log and its thread may write to it until it
    /// has stopped.
    /// </summary>
    public void Dispose()
    {
        _receiver.Dispose();
        _log.Dispose();
    }
}
