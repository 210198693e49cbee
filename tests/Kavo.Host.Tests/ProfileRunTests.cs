/*
 * Runs the application for eight frames with a profile on the command line and reads the host log
 * afterwards. The scenario loads a room at frame 1 and changes the quality level at frame 6, so
 * the log must show the profile's settings and then a second preset.
 */
namespace Kavo.Host.Tests;

/// <summary>A desktop run with <c>--profile</c>: the application asks for the profile, the system logs and applies it.</summary>
public sealed class ProfileRunTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>, IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("kavo-profile-").FullName;

    [SkippableFact]
    public void A_given_profile_is_answered_logged_and_applied_and_a_quality_level_changes_the_preset_later()
    {
        KavoProcess.RequireWindow();
        var scenario = Path.Combine(_work, "scenario.json");
        File.WriteAllText(scenario, """
            {"steps": [
              {"frame": 1, "call": "switchRoom", "roomType": 0},
              {"frame": 6, "call": "config", "key": "qualityLevel", "value": "10"}
            ]}
            """);
        string log = Path.Combine(_work, "host.log");

        // The log expected below gives the profile's meaning: 20 is the level, 24 the fps, the
        // zeros shadow and skybox, and the 1 showAvatar.
        var (exit, _, error) = KavoProcess.Run(TimeSpan.FromMinutes(3), "run", scenario, "--headless", "--frames", "8",
            "--content", content.Directory, "--host-log", log, "--profile", "20,24,0,0,1");

        KavoProcess.ThrowIfNoWindow(exit, error);
        Assert.True(exit == 0, $"kavo failed ({exit}): {error}");
        var lines = File.ReadAllLines(log);
        string[] profile = ["skybox: 0", "showAvatar: 1", "level: 20", "fps: 24", "shadow: 0", "set graphic level LOW",
            "close shadow", "setting new fps", "not use skybox"];
        // Compares the full list of the bridge's warnings, so an extra or reordered one fails too.
        // The slice drops everything up to "]] ".
        Assert.Equal(profile, lines.Where(l => l.StartsWith("W ") && l.Contains("[NativeBridge]] ")).Select(l => l[(l.IndexOf("]] ") + 3)..]));
        // Exactly one line must be "profile" and nothing else, without a log prefix.
        Assert.Single(lines, "profile");
        // The profile's level 20 gives the low preset, and the config call's 10 then gives the
        // medium one.
        string[] presets = ["LowUrpConfig", "MediumUrpConfig"];
        Assert.Equal(presets.Select(p => "SetUrpLevel applied: framework/PipelineSettings/" + p),
            lines.Where(l => l.Contains("SetUrpLevel applied: ")).Select(l => l[(l.IndexOf("]] ") + 3)..]));
        Assert.DoesNotContain(lines, l => l.StartsWith("E "));
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);
}
