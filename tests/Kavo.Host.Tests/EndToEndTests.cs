/*
 * Runs the built application as a separate process and judges it by its exit code, its output and
 * the files it leaves. The tests cover a whole scenario run, a scenario that is refused, and the
 * packing of a bundle. KavoProcess.Run starts the process and waits for it, so logs, pictures and
 * archives are read only after it has ended. Each test works in a temporary folder of its own,
 * which Dispose deletes.
 */
using Kavo.TestSupport;

namespace Kavo.Host.Tests;

public sealed class EndToEndTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>, IDisposable
{
    /// <summary>
    /// A run that takes longer is killed by KavoProcess.Run, which then throws a TimeoutException.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);
    private readonly string _work = Directory.CreateTempSubdirectory("kavo-e2e-").FullName;

    private string WriteScenario(string json)
    {
        var path = Path.Combine(_work, "scenario.json");
        File.WriteAllText(path, json);
        return path;
    }

    [SkippableFact]
    public void A_scenario_runs_over_the_real_callbacks_and_leaves_host_log_lines_and_a_screenshot()
    {
        GLRequirement.SkipWhenUnwanted();
        // The run needs a display even with --headless, because the application still opens an
        // OpenGL window.
        if (!KavoProcess.HasDisplay) throw GLRequirement.Unavailable("no display for the application's window");
        // The literal isn't interpolated: $content reaches the application as written and is
        // replaced there. Role 9 never enters, so its two calls test how the bridge treats an
        // unknown role.
        var scenario = WriteScenario("""
            {"steps": [
              {"frame": 1, "call": "switchRoom", "roomType": 1},
              {"frame": 2, "call": "roleEnter", "roleId": 5, "modelPath": "$content/avatars/head/kavo_head.bundle/Head.glb", "width": 180, "height": 320, "exportTexture": true},
              {"frame": 3, "thread": 1, "call": "expression", "roleId": 9, "values": [0.5], "angleY": 10},
              {"frame": 4, "thread": 2, "call": "getProperty", "roleId": 5, "key": "volume"},
              {"frame": 4, "thread": 2, "call": "landmark", "roleId": 9, "type": 100, "landmarks": [0.5, 0.5, 0, 1], "hasHand": [1, 0]},
              {"frame": 4, "thread": 1, "call": "faceExpression", "roleId": 5, "angleX": 3, "expressions": [0.2], "seq": 7},
              {"frame": 5, "call": "roleExit", "roleId": 5}
            ]}
            """);
        string log = Path.Combine(_work, "host.log"), shot = Path.Combine(_work, "shot.png"), stats = Path.Combine(_work, "stats.csv");

        var (exit, output, error) = KavoProcess.Run(Timeout, "run", scenario, "--headless", "--frames", "8",
            "--content", content.Directory, "--host-log", log, "--screenshot", shot, "--stats", stats);

        // Exit code 1 with this message tells of the machine and not of the scenario, so it is
        // reported as missing GL before the general check on the exit code.
        if (exit == 1 && error.Contains("no OpenGL 4.3 window")) throw GLRequirement.Unavailable(error);
        Assert.True(exit == 0, $"kavo failed ({exit}): {error}");
        var lines = File.ReadAllLines(log);
        int start = Array.FindIndex(lines, l => l.StartsWith("D ") && l.EndsWith("[NativeBridge]] start!"));
        int frame2 = Array.IndexOf(lines, "frame 2");
        // Both searches give -1 when nothing is found, and either miss fails here: a missing start
        // breaks the first condition, a missing frame 2 the second.
        Assert.True(start >= 0 && start < frame2, "the bridge starts in the first frame");
        Assert.Contains(lines, l => l.StartsWith("D ") && l.EndsWith("[RoomManager]] RoomManager construct"));
        // The expression and the landmark frame for a role that never entered are both dropped by the bridge.
        Assert.Equal(2, lines.Count(l => l.StartsWith("W ") && l.EndsWith("on expression error, role id not exit: 9")));
        // No step sets the volume, so 30 is what the role answers without one.
        Assert.Contains("getProperty 5 volume -> 30", lines);
        Assert.Contains(lines, l => l.EndsWith("[RoomManager]] loadRoomGameObject roomName:FBRoom"));
        Assert.Equal(8, lines.Count(l => l.StartsWith("frame ")));
        Assert.True(new FileInfo(shot).Length > 10_000, "the screenshot has content");
        var frameTimes = File.ReadAllLines(stats);
        Assert.Equal("frame,ms", frameTimes[0]);
        // Cuts each line after its first comma, so that "3,16.700" becomes "3,": the numbers and
        // their order are compared, the times vary from run to run.
        Assert.Equal(Enumerable.Range(1, 8).Select(n => n + ","), frameTimes.Skip(1).Select(l => l[..(l.IndexOf(',') + 1)]));
        Assert.Matches(@"frames 8  p50 \d+\.\d ms  p99 \d+\.\d ms  fps \d+\.\d", output);
    }

    [Fact]
    public void A_malformed_scenario_is_refused_with_the_step_and_the_problem_before_anything_starts()
    {
        // The second step names no frame and is reported under frame 1; the first one passes, so
        // the message has to count to step 2.
        var scenario = WriteScenario("""{"steps": [{"call": "switchRoom"}, {"call": "pause"}]}""");
        var (exit, output, error) = KavoProcess.Run(Timeout, "run", scenario, "--headless", "--content", Path.Combine(_work, "never-built"));
        Assert.Equal(2, exit);
        Assert.Contains("step 2 (frame 1, pause): needs 'roleId'", error);
        // The content folder doesn't exist beforehand, so its absence shows that the scenario was
        // checked before any content was built.
        Assert.False(Directory.Exists(Path.Combine(_work, "never-built")), "nothing was generated");
        Assert.DoesNotContain("building the sample content", output);
    }

    [Fact]
    public void The_bundle_verb_packs_a_directory_that_loads_as_a_bundle()
    {
        var source = Directory.CreateDirectory(Path.Combine(_work, "source"));
        File.WriteAllText(Path.Combine(source.FullName, "note.txt"), "hello");
        Directory.CreateDirectory(Path.Combine(source.FullName, "sub"));
        File.WriteAllText(Path.Combine(source.FullName, "sub", "deep.json"), "{}");
        string bundle = Path.Combine(_work, "packed.bundle");

        var (exit, _, error) = KavoProcess.Run(Timeout, "bundle", source.FullName, "--out", bundle);
        Assert.True(exit == 0, error);
        using var zip = System.IO.Compression.ZipFile.OpenRead(bundle);
        // Entry names are relative to the packed folder and use forward slashes on every platform;
        // sorting makes the order in the archive irrelevant.
        Assert.Equal(["note.txt", "sub/deep.json"], zip.Entries.Select(e => e.FullName).Order());
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);
}
