/*
 * Runs the kavo program as a separate process and checks its --vmc-in option from outside, through
 * standard output, standard error, exit code and the host log. One test streams OSC messages at a
 * UDP port until the process ends, then reads the log; the other occupies the port first and
 * expects a refusal. Both write their scenario into a temporary directory that belongs to the test
 * instance and goes away in Dispose.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kavo.Host.Tests.Osc;

namespace Kavo.Host.Tests.Tracking;

/// <summary>The application with <c>--vmc-in</c>, driven by liblo's oscsend as a tracker would.</summary>
public sealed class VmcEndToEndTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>, IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("kavo-vmc-").FullName;

    [SkippableFact]
    public void Tracker_frames_reach_the_engine_over_the_callback_table()
    {
        KavoProcess.RequireWindow();
        Skip.IfNot(OscTools.HasLiblo, OscTools.MissingLiblo);
        var scenario = Path.Combine(_work, "scenario.json");
        File.WriteAllText(scenario, """{"steps": [{"frame": 1, "call": "switchRoom", "roomType": 1}]}""");
        string log = Path.Combine(_work, "host.log");
        int port = OscTools.FreeUdpPort();
        // Role 9 never enters, so the bridge itself answers each expression call with a warning.
        using var kavo = RunningKavo.Start("run", scenario, "--headless", "--frames", "40", "--content", content.Directory,
            "--host-log", log, "--vmc-in", port.ToString(), "--vmc-role", "9");
        // Nothing may be sent before this line appears, because a datagram to a port that is not
        // bound yet is simply lost.
        Assert.Equal($"kavo: receiving a VMC tracker on 127.0.0.1:{port}, driving role 9", kavo.WaitForLine("kavo: receiving a VMC tracker"));
        var clock = Stopwatch.StartNew();
        // The same value and apply are repeated until the 40-frame run exits, so no particular
        // frame has to be hit; two minutes bound a process that hangs.
        while (!kavo.HasExited && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            OscTools.Send(port, "/VMC/Ext/Blend/Val", "sf", "jawOpen", "1");
            OscTools.Send(port, "/VMC/Ext/Blend/Apply", "");
            Thread.Sleep(20);
        }
        var (exit, output, error) = kavo.Finish(TimeSpan.FromMinutes(1));
        // Must come before the exit code check, or a machine without the needed OpenGL version
        // would fail instead of skip.
        Skip.If(exit == 1 && error.Contains("no OpenGL 4.3 window"), "no OpenGL 4.3 context: " + error);
        Assert.True(exit == 0, $"kavo failed ({exit}): {error} {output}");

        var lines = File.ReadAllLines(log);
        Assert.Contains($"I vmc-in: listening on 127.0.0.1:{port}", lines);
        Assert.Contains(lines, l => l.StartsWith("W ") && l.EndsWith("[NativeBridge]] on expression error, role id not exit: 9"));
    }

    [Fact]
    public void A_port_in_use_is_refused_before_anything_starts()
    {
        // Port 0 lets the system pick a free port, and the socket stays open to the end of the
        // test, so the child process finds it taken.
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)taken.LocalEndPoint!).Port;
        var scenario = Path.Combine(_work, "scenario.json");
        File.WriteAllText(scenario, """{"steps": []}""");

        var (exit, _, error) = KavoProcess.Run(TimeSpan.FromMinutes(2), "run", scenario, "--headless", "--content", content.Directory, "--vmc-in", port.ToString());

        Assert.Equal(2, exit);
        Assert.Contains($"kavo: --vmc-in cannot listen on 127.0.0.1:{port}: ", error);
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);
}
