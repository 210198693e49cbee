
namespace Kavo.Host.Tests.Tracking.Pose;

/// <summary>The application replaying committed recordings of real photographs into roles, looked at in their frames.</summary>
public sealed class PoseReplayEndToEndTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>, IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("kavo-pose-").FullName;

    private string[] Run(string scenario, string recording, params string[] options)
    {
        KavoProcess.RequireWindow();
        string scenarioPath = Path.Combine(_work, "scenario.json"), log = Path.Combine(_work, "host.log");
        File.WriteAllText(scenarioPath, scenario);
        var (exit, output, error) = KavoProcess.Run(TimeSpan.FromMinutes(4), ["run", scenarioPath, "--headless", "--content", content.Directory,
            "--host-log", log, "--pose-in", recording, .. options]);
        KavoProcess.ThrowIfNoWindow(exit, error);
        Assert.True(exit == 0, $"kavo failed ({exit}): {error}");
        Assert.Contains($"kavo: landmark frames from {recording}, driving role 1", output);
        return File.ReadAllLines(log);
    }

    /// <summary>Pixels away from the background, and their middle across the width.</summary>
    private static (int Count, float Middle) Avatar(string png) => CapturedFrame.Load(png).Avatar();

    [SkippableFact]
    public void A_face_recording_moves_the_face_only_avatar_from_one_photograph_s_face_to_the_next()
    {
        // The astronaut (her face high and a little left of the picture's middle, eyes 64 px apart in 512), then, 5 s
        // later, Grace Hopper's portrait (face near the middle, eyes 129 px apart): the avatar, mirrored, comes nearer
        // and moves left and down.
        string recording = Recordings.PathOf("faces.jsonl");
        string captures = Path.Combine(_work, "captures");
        var log = Run("""
            {"steps": [
              {"frame": 1, "call": "switchRoom", "roomType": 1},
              {"frame": 2, "call": "roleEnter", "roleId": 1, "displayId": 0, "modelPath": "$content/avatars/face/kavo_face.bundle/Face.glb",
               "width": 360, "height": 640, "exportTexture": true}
            ]}
            """, recording, "--pose-role", "1", "--frames", "225", "--capture-dir", captures, "--capture-every", "45");

        Assert.Contains("I pose-in: first face record sent to role 1", log);
        Assert.Contains(log, l => l.Contains("[BaseRoleComponent]] first face record of role 1"));
        Assert.DoesNotContain(log, l => l.StartsWith("E ") || l.StartsWith("W pose-in"));
        var astronaut = Avatar(Path.Combine(captures, "role-1-45.png"));
        var portrait = Avatar(Path.Combine(captures, "role-1-225.png"));
        Assert.True(portrait.Count > 2 * astronaut.Count, $"the avatar covers {astronaut.Count} px, then {portrait.Count} px");
        Assert.True(astronaut.Middle - portrait.Middle > 0.03f, $"the avatar's middle went from {astronaut.Middle:0.00} to {portrait.Middle:0.00}");
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);
}
