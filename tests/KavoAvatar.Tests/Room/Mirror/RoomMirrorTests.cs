/*
 * Switches the room's mirror through host configuration calls and watches a UDP socket for the
 * copies. The constructor binds that socket first, because its port is the value that Config
 * sends. HostCalls then delivers messages for roles, and Received collects the addresses that
 * arrive. Room.mirrorClient shows whether a client exists; tests keep a reference to it so they
 * can check that it was stopped after the room let go of it.
 */
using System.Net;
using System.Net.Sockets;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room.Mirror;

/// <summary>The room's mirror: switched by the "oscMirror" configuration key, it copies what registered roles received.</summary>
public sealed unsafe class RoomMirrorTests : RoomTest
{
    /// <summary>
    /// The role the tests enter; Unknown is never entered, so messages for it must not be copied.
    /// </summary>
    private const RoleID Id = 3;
    private const RoleID Unknown = 8;

    private readonly Socket _listener = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp) { ReceiveTimeout = 5000 };
    private readonly int _port;

    public RoomMirrorTests()
    {
        // Port 0 lets the system choose a free port, which is read back on the next line.
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _port = ((IPEndPoint)_listener.LocalEndPoint!).Port;
    }

    private void Config(string value) => HostCalls(t => t.ConfigChange(OscMirrorSetting.KEY, value));

    /// <summary>The addresses of the datagrams that arrive until none has come for a while.</summary>
    private List<string> Received(TimeSpan quiet)
    {
        var addresses = new List<string>();
        var buffer = new byte[4096];
        // Replaces the five seconds set at creation. A timeout of 0 would wait forever, so quiet
        // must be at least one millisecond.
        _listener.ReceiveTimeout = (int)quiet.TotalMilliseconds;
        try
        {
            while (true)
            {
                int length = _listener.Receive(buffer);
                var reader = new OscPacketReader(buffer.AsSpan(0, length));
                Assert.True(reader.TryRead(out var message));
                string address = System.Text.Encoding.UTF8.GetString(message.Address);
                addresses.Add(address);
                // Expression frames also have their blob checked: 52 floats of 4 bytes make 208.
                if (address != "/SetExpression") continue;
                var arguments = message.ReadArguments();
                Assert.True(arguments.TryReadBlob(out var blob));
                Assert.Equal(208, blob.Length);
            }
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            // A timeout is the normal end of the loop; any other socket error leaves the method
            // and fails the test.
            return addresses;
        }
    }

    [Fact]
    public void With_the_mirror_on_each_message_a_registered_role_received_is_copied_in_order()
    {
        Enter(Id, Model(Red));
        Config(_port.ToString());
        Assert.Equal(_port, Room.mirrorClient?.Port);

        HostCalls(t =>
        {
            t.Expression(Id, new float[52], 1, 2, 3);
            t.Expression(Unknown, new float[52], 1, 2, 3);
            t.Landmark(Id, 100, HostTable.AllocateLandmarks(0, 33));
            t.Landmark(Id, 1, HostTable.AllocateLandmarks(0, 33));
            t.PropertyChange(Id, "k", "v");
            t.ApplyPackage(Id, "/packages/none");
            t.InvokeCommand(Id, "cmd_x", "1");
            t.InvokeCommand(Unknown, "cmd_x", "1");
        });

        // Eight calls give five datagrams: the two for Unknown are missing, and so is one of the
        // two landmark calls, which differ only in their second argument, 100 or 1.
        Assert.Equal(["/SetExpression", "/SetLandmarkInfo", "/onPropertyChange", "/setPackage", "/onInvokeCommand"], Received(TimeSpan.FromMilliseconds(500)));
        Assert.Contains("onPropertyChange send", Lines(BaseRoom.TAG, HostLevel.Debug));
    }

    [Fact]
    public void Without_a_client_and_after_off_nothing_is_sent()
    {
        Enter(Id, Model(Red));
        HostCalls(t => t.Expression(Id, new float[52], 0, 0, 0));
        Assert.Null(Room.mirrorClient);

        Config(_port.ToString());
        var client = Room.mirrorClient;
        // Upper case works as well, so the word is matched without regard to case.
        Config("OFF");
        HostCalls(t => t.Expression(Id, new float[52], 0, 0, 0));

        Assert.Null(Room.mirrorClient);
        Assert.False(client!.IsRunning);
        // The frame sent before the client existed must not turn up either, so it was not kept for
        // later.
        Assert.Empty(Received(TimeSpan.FromMilliseconds(300)));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("65536")]
    [InlineData("-1")]
    [InlineData("port")]
    [InlineData("")]
    public void A_value_that_is_neither_a_port_nor_off_changes_nothing(string value)
    {
        // Starts from a working client, so that "changes nothing" can be checked as the same
        // object still running. 0 and 65536 lie just outside the valid ports 1 to 65535.
        Config(_port.ToString());
        var client = Room.mirrorClient;
        Host.ClearLogs();

        Config(value);

        Assert.Same(client, Room.mirrorClient);
        Assert.True(client!.IsRunning);
        Assert.Contains(Host.Logs, l => l.Level == HostLevel.Error && l.Text.Contains("oscMirror value '" + value + "'"));
    }

    [Fact]
    public void A_room_that_stops_being_current_stops_its_client_and_takes_the_setting_up_again()
    {
        Config(_port.ToString());
        var first = Room.mirrorClient;

        Room.Node.SetActive(false);
        Assert.Null(Room.mirrorClient);
        Assert.False(first!.IsRunning);

        // No new configuration call is made here: the room itself remembers the port and makes a
        // new client for it.
        Room.Node.SetActive(true);
        var second = Room.mirrorClient;
        Assert.Equal(_port, second?.Port);
        EngineObject.Destroy(Room.Node);
        Step();
        // Destroying the room must stop the second client just as deactivating it stopped the
        // first.
        Assert.False(second!.IsRunning);
    }

    public override void Dispose()
    {
        _listener.Dispose();
        base.Dispose();
    }
}
