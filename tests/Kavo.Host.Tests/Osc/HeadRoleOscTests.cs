/*
 * Lets the application and liblo's command line tools exchange real UDP messages, in both
 * directions. Going out, a scenario calls the head role and oscdump prints what the mirror sends.
 * Coming in, oscsend plays the tracker while the application runs, and the picture saved at the
 * end is compared between two runs. Both scenarios begin with the same two steps, which choose the
 * room and let role 1 enter.
 */
using System.Diagnostics;
using Kavo.TestSupport;
using StbImageSharp;

namespace Kavo.Host.Tests.Osc;

/// <summary>A head role in the running application, talked to over OSC with liblo's tools: the room's message mirror
/// heard by oscdump, and a tracker played by oscsend driving the role's exported frame.</summary>
public sealed class HeadRoleOscTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly string _work = Directory.CreateTempSubdirectory("kavo-head-osc-").FullName;

    private const string EnterHead = """
        {"frame": 1, "call": "switchRoom", "roomType": 0},
        {"frame": 2, "call": "roleEnter", "roleId": 1, "modelPath": "$content/avatars/head/kavo_head.bundle/Head.glb", "width": 90, "height": 160, "exportTexture": true}
        """;

    /// <summary>
    /// The steps are put straight after EnterHead, which ends without a comma, so they have to be
    /// empty or begin with one.
    /// </summary>
    private string WriteScenario(string steps)
    {
        var path = Path.Combine(_work, "scenario.json");
        File.WriteAllText(path, "{\"steps\": [" + EnterHead + steps + "]}");
        return path;
    }

    /// <summary>
    /// A run without GL and a missing liblo skip the test, while a missing display goes through
    /// GLRequirement.Unavailable.
    /// </summary>
    private static void RequireDisplayAndLiblo()
    {
        GLRequirement.SkipWhenUnwanted();
        if (!KavoProcess.HasDisplay) throw GLRequirement.Unavailable("no display for the application's window");
        Skip.IfNot(OscTools.HasLiblo, OscTools.MissingLiblo);
    }

    private static void AssertRan((int ExitCode, string Output, string Error) run)
    {
        if (run.ExitCode == 1 && run.Error.Contains("no OpenGL 4.3 window")) throw GLRequirement.Unavailable(run.Error);
        Assert.True(run.ExitCode == 0, $"kavo failed ({run.ExitCode}): {run.Error}");
    }

    [SkippableFact]
    public void Oscdump_hears_the_five_messages_the_room_delivered_to_the_head_role()
    {
        RequireDisplayAndLiblo();
        // Listens before the application starts, since a UDP message sent to nobody is lost.
        using var dump = OscDump.Start();
        var scenario = WriteScenario("""
            ,
            {"frame": 4, "call": "expression", "roleId": 1, "values": [0.5], "angleX": 1, "angleY": 10, "angleZ": -2},
            {"frame": 5, "call": "property", "roleId": 1, "key": "faceshape_eye_size", "value": "0.8"},
            {"frame": 6, "call": "package", "roleId": 1, "path": "$content/packages/makeup_party"},
            {"frame": 7, "call": "command", "roleId": 1, "cmd": "enableDefaultExpression", "param": "false"},
            {"frame": 8, "call": "landmark", "roleId": 1, "type": 100, "count": 2, "countPerPoint": 4, "landmarks": [0.5, 0.5, 0, 1], "hasHand": [1, 0]}
            """);

        // 15 frames go well past the last step in frame 8.
        AssertRan(KavoProcess.Run(Timeout, "run", scenario, "--headless", "--frames", "15", "--content", content.Directory,
            "--osc-mirror", dump.Port.ToString()));

        var lines = dump.WaitForLines(5, TimeSpan.FromSeconds(10));
        Assert.Equal(5, lines.Length);
        // The blob has 208 bytes, 52 floats of 4 bytes, although the scenario gives only one
        // value: the role gets the full set of coefficients.
        Assert.Equal("/SetExpression bfff [208 byte blob] 1.000000 10.000000 -2.000000", lines[0]);
        Assert.Equal("/onPropertyChange ss \"faceshape_eye_size\" \"0.8\"", lines[1]);
        // The mirror shows the path with $content already replaced.
        Assert.Equal($"/setPackage s \"{Path.Combine(content.Directory, "packages", "makeup_party")}\"", lines[2]);
        Assert.Equal("/onInvokeCommand ss \"enableDefaultExpression\" \"false\"", lines[3]);
        // Only the start is compared: the type tags, three numbers and the opening of the first of
        // four blobs.
        Assert.StartsWith("/SetLandmarkInfo iiibbbb 100 2 4 [", lines[4]);
    }

    /// <summary>The exported frame at the end of a run in which oscsend keeps sending one coefficient as a tracker.</summary>
    private ImageResult FrameWhileTracking(string coefficient, string value)
    {
        var scenario = WriteScenario("");
        // A test calls this twice in the same work folder; the value in the name keeps the two
        // captures apart.
        var captures = Path.Combine(_work, "captures-" + value);
        int port = OscTools.FreeUdpPort();
        using var kavo = RunningKavo.Start("run", scenario, "--headless", "--frames", "60", "--content", content.Directory,
            "--vmc-in", port.ToString(), "--capture-dir", captures);
        // Messages sent before the receiver listens would be lost, so sending starts only after
        // this line.
        Assert.NotNull(kavo.WaitForLine("kavo: receiving a VMC tracker"));
        var clock = Stopwatch.StartNew();
        // The application ends by itself after 60 frames. Until then the value is sent again about
        // every 20 ms, so lost or early messages don't matter.
        while (!kavo.HasExited && clock.Elapsed < Timeout)
        {
            OscTools.Send(port, "/VMC/Ext/Blend/Val", "sf", coefficient, value);
            // In the VMC protocol Val only hands over a value; Apply makes the values received so
            // far take effect.
            OscTools.Send(port, "/VMC/Ext/Blend/Apply", "");
            Thread.Sleep(20);
        }
        AssertRan(kavo.Finish(TimeSpan.FromMinutes(1)));
        return ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(captures, "role-1.png")), ColorComponents.RedGreenBlueAlpha);
    }

    [SkippableFact]
    public void A_tracker_opening_the_jaw_over_the_vmc_protocol_opens_the_mouth_in_the_exported_frame()
    {
        RequireDisplayAndLiblo();

        var closed = FrameWhileTracking("jawOpen", "0");
        var open = FrameWhileTracking("jawOpen", "1");

        int changedAbove = 0, changedBelow = 0;
        for (int i = 0; i < closed.Data.Length; i += 4)
        {
            // Adds up the differences in red, green and blue; alpha is left out.
            int difference = Math.Abs(closed.Data[i] - open.Data[i]) + Math.Abs(closed.Data[i + 1] - open.Data[i + 1]) + Math.Abs(closed.Data[i + 2] - open.Data[i + 2]);
            // i / 4 is the pixel and dividing by the width gives its row. At 90 by 160, byte 36000
            // is pixel 9000 in row 100, which is below the middle at row 80.
            if (difference > 24) _ = i / 4 / closed.Width < closed.Height / 2 ? changedAbove++ : changedBelow++;
        }
        // The mouth and chin lie in the lower half of the upright picture.
        Assert.True(changedBelow > 40 && changedBelow > 4 * changedAbove, $"changed pixels: {changedAbove} above the middle, {changedBelow} below");
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);
}
