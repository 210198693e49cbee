using System.Diagnostics;
using Kavo.Host.Tests.Osc;
using Kavo.Host.Tests.Tracking.Pose;

namespace Kavo.Host.Tests.Tracking.Body;

/// <summary>A full-body role driven in the application by a recording of a real photograph and by VMC bones from
/// oscsend, looked at in its exported frames.</summary>
public sealed class BodyTrackingEndToEndTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>, IDisposable
{
    private const string BodyScenario = """
        {"steps": [
          {"frame": 1, "call": "switchRoom", "roomType": 0},
          {"frame": 2, "call": "roleEnter", "roleId": 1, "displayId": 0, "modelPath": "$content/avatars/body/kavo_body_male.bundle/Body.glb",
           "width": 480, "height": 640, "exportTexture": true}
        ]}
        """;

    private readonly string _work = Directory.CreateTempSubdirectory("kavo-body-tracking-").FullName;

    private string[] Arguments(params string[] options)
    {
        KavoProcess.RequireWindow();
        string scenario = Path.Combine(_work, "scenario.json");
        File.WriteAllText(scenario, BodyScenario);
        return ["run", scenario, "--headless", "--content", content.Directory, "--host-log", Path.Combine(_work, "host.log"),
            "--capture-dir", Path.Combine(_work, "captures"), .. options];
    }

    private string[] HostLog() => File.ReadAllLines(Path.Combine(_work, "host.log"));

    private static void AssertRan(int exit, string error)
    {
        KavoProcess.ThrowIfNoWindow(exit, error);
        Assert.True(exit == 0, $"kavo failed ({exit}): {error}");
    }

    /// <summary>How high the avatar reaches (0 the top of the frame, 1 the bottom) in the outer thirds of the frame,
    /// beside the head, where a raised arm is the highest part; 1 for a third the avatar does not reach.</summary>
    private static (float Left, float Right) Reach(string png)
    {
        var frame = CapturedFrame.Load(png);
        int third = frame.Width / 3;
        float Top(int from, int to)
        {
            for (int y = 0; y < frame.Height; y++)
            {
                int covered = 0;
                for (int x = from; x < to; x++)
                    if (frame.IsAvatar(x, y)) covered++;
                // A few pixels are an edge, not an arm.
                if (covered >= 4) return (float)y / frame.Height;
            }
            return 1;
        }
        return (Top(0, third), Top(frame.Width - third, frame.Width));
    }

    [SkippableFact]
    public void A_recording_of_a_photograph_puts_the_avatar_s_arms_where_the_photograph_has_them_mirrored()
    {
        // The footballer's right arm is raised to the upper left of the photograph, his left arm reaches down to the
        // right. The avatar mirrors him: its left arm, on the right of its picture, is the raised one.
        var (exit, output, error) = KavoProcess.Run(TimeSpan.FromMinutes(4),
            Arguments("--frames", "60", "--pose-in", Recordings.PathOf("messi.jsonl"), "--pose-role", "1"));
        AssertRan(exit, error);
        Assert.Contains("kavo: landmark frames from", output);
        var log = HostLog();
        Assert.Contains("I pose-in: first body landmark record sent to role 1", log);
        Assert.DoesNotContain(log, l => l.StartsWith("E "));

        var (left, right) = Reach(Path.Combine(_work, "captures", "role-1.png"));
        Assert.True(right < left - 0.1f, $"the avatar reaches {left:0.00} high on the left of its picture, {right:0.00} on the right");
    }

    [SkippableFact]
    public void Bone_poses_from_oscsend_raise_the_avatar_s_right_arm()
    {
        Skip.IfNot(OscTools.HasLiblo, OscTools.MissingLiblo);
        int port = OscTools.FreeUdpPort();
        using var kavo = RunningKavo.Start(Arguments("--frames", "80", "--vmc-in", port.ToString(), "--vmc-role", "1"));
        Assert.NotNull(kavo.WaitForLine("kavo: receiving a VMC tracker"));
        var clock = Stopwatch.StartNew();
        while (!kavo.HasExited && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            // The right upper arm a quarter turn about the forward axis, up from the T-pose; the forearm straight; a sender
            // avatar at the origin facing +Z.
            OscTools.Send(port, "/VMC/Ext/Root/Pos", "sfffffff", "root", "0", "0", "0", "0", "0", "0", "1");
            OscTools.Send(port, "/VMC/Ext/Bone/Pos", "sfffffff", "RightUpperArm", "0", "0", "0", "0", "0", "0.7071068", "0.7071068");
            OscTools.Send(port, "/VMC/Ext/Bone/Pos", "sfffffff", "LeftUpperArm", "0", "0", "0", "0", "0", "0.5735764", "0.8191520");
            Thread.Sleep(50);
        }
        var (exit, _, error) = kavo.Finish(TimeSpan.FromMinutes(1));
        AssertRan(exit, error);
        var log = HostLog();
        Assert.Contains("I vmc-in: first body landmark record sent to role 1", log);

        // Our avatar's right arm shows on the left of its picture (its camera looks back at it); the left arm hangs
        // (70 degrees down from the T-pose).
        var (left, right) = Reach(Path.Combine(_work, "captures", "role-1.png"));
        Assert.True(left < right - 0.1f, $"the avatar reaches {left:0.00} high on the left of its picture, {right:0.00} on the right");
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);
}
