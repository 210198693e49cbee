/*
 * Follows a model file given with --avatar through three stages: parsing the option, adding steps
 * to the demo scenario, and a full run of the host as a separate process. The first two call the
 * code directly, while the last writes a scenario, starts the host and judges it by its exit code,
 * log and captured images. The sample content comes from a fixture shared by the class, and each
 * test has its own temporary folder, deleted on Dispose.
 */
using Kavo.Host.App;
using Kavo.Host.Cli;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Tests.App;

/// <summary><c>--avatar FILE</c>: a model file from another tool on the command line, entered by the demo beside the sample
/// avatars (as a body too when its skeleton has arms) and as a role of a scenario that names it.</summary>
public sealed class AvatarFileTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>, IDisposable
{
    private static readonly string Vrm = Path.Combine(AppContext.BaseDirectory, "App", "Data", "cryptovoxels_vrm0.vrm");
    private readonly string _work = Directory.CreateTempSubdirectory("kavo-avatar-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [Fact]
    public void The_option_takes_an_existing_model_file_for_the_run_and_demo_verbs()
    {
        Assert.Equal(Vrm, CommandLine.Parse(["demo", "--avatar", Vrm]).AvatarPath);
        Assert.Equal(Vrm, CommandLine.Parse(["run", "s.json", "--avatar", Vrm]).AvatarPath);
        Assert.Contains("--avatar needs a .glb, .gltf or .vrm file, got 'face.png'", Assert.Throws<ArgumentException>(() => CommandLine.Parse(["demo", "--avatar", "face.png"])).Message);
        // This name has an accepted extension, so it gets past the check that refuses face.png and
        // fails on the missing file instead.
        Assert.Contains("--avatar: no file 'gone.vrm'", Assert.Throws<ArgumentException>(() => CommandLine.Parse(["demo", "--avatar", "gone.vrm"])).Message);
        Assert.Contains("--avatar belongs to the edit, run and demo verbs", Assert.Throws<ArgumentException>(() => CommandLine.Parse(["content", "--out", "x", "--avatar", Vrm])).Message);
    }

    [Fact]
    public void The_demo_enters_a_humanoid_as_a_head_and_a_body_and_anything_else_as_a_head()
    {
        var demo = ScenarioParser.Parse(DemoScenario.Json, content.Directory, "demo");
        // The extension is right but the content is not, so the failure can only show once the
        // file is read.
        var notGltf = Path.Combine(_work, "broken.vrm");
        File.WriteAllText(notGltf, "not a model");
        var problems = new List<string>();

        var humanoid = AvatarDemoSteps.With(demo, Vrm, content.Directory, problems.Add);
        var broken = AvatarDemoSteps.With(demo, notGltf, content.Directory, problems.Add);

        // The body role's path is the file's path with "body" appended, which names no file on
        // disk but tells the two roles apart. Filtering by HeadRoleId leaves out the roles that
        // the demo enters itself.
        Assert.Equal([Vrm, Path.Combine(Vrm, "body")], Entered(humanoid).Where(e => e.Role >= AvatarDemoSteps.HeadRoleId).Select(e => e.Path));
        // An unreadable file still enters as a head, but without a body, and its fault goes to the
        // problems callback instead of being thrown.
        Assert.Equal([notGltf], Entered(broken).Where(e => e.Role >= AvatarDemoSteps.HeadRoleId).Select(e => e.Path));
        Assert.Contains(problems, p => p.StartsWith("not a valid glTF 2.0 file", StringComparison.Ordinal));
        // The demo's own steps keep their order; the file's fall in by frame.
        Assert.Equal(demo.Steps.Count + 12, humanoid.Steps.Count);
        // Zipping the steps with themselves shifted by one compares each neighbouring pair, so
        // equal frames pass and any step back fails.
        Assert.True(humanoid.Steps.Zip(humanoid.Steps.Skip(1)).All(p => p.First.Frame <= p.Second.Frame));
    }

    private static IEnumerable<(long Role, string? Path)> Entered(Scenario scenario) => scenario.Steps.OfType<CallStep>()
        .Select(s => s.Call).OfType<RoleEnterCall>().Select(c => (c.RoleId, c.ModelPath));

    [SkippableFact]
    public void A_scenario_enters_the_file_as_a_head_and_a_body_role_that_render_export_and_report_their_bindings()
    {
        KavoProcess.RequireWindow();
        var scenario = Path.Combine(_work, "avatar.json");
        // With two dollar signs only doubled braces interpolate, so the JSON's single braces stay
        // literal. The path goes through the serializer to be quoted and to have its backslashes
        // escaped.
        File.WriteAllText(scenario, $$"""
            {"steps": [
              {"frame": 1, "call": "switchRoom", "roomType": 0},
              {"frame": 2, "call": "roleEnter", "roleId": 1, "modelPath": {{System.Text.Json.JsonSerializer.Serialize(Vrm)}}, "width": 90, "height": 160, "exportTexture": true},
              {"frame": 2, "call": "roleEnter", "roleId": 2, "modelPath": {{System.Text.Json.JsonSerializer.Serialize(Vrm + "/body")}}, "width": 90, "height": 160, "exportTexture": true},
              {"frame": 4, "thread": 1, "stream": "turn", "roleId": 1, "seconds": 1, "hz": 30},
              {"frame": 4, "thread": 2, "stream": "wave", "roleId": 2, "seconds": 1, "hz": 30}
            ]}
            """);
        string log = Path.Combine(_work, "host.log"), captures = Path.Combine(_work, "captures");

        var (exit, _, error) = KavoProcess.Run(TimeSpan.FromMinutes(4), ["run", scenario, "--avatar", Vrm, "--headless", "--frames", "40",
            "--content", content.Directory, "--host-log", log, "--capture-dir", captures]);
        // Has to come before the exit code check, or a machine without a window would be reported
        // as a failed run.
        KavoProcess.ThrowIfNoWindow(exit, error);

        Assert.True(exit == 0, $"kavo failed ({exit}): {error}");
        var lines = File.ReadAllLines(log);
        Assert.Contains(lines, l => l.Contains("[ImportedRoleTemplate]] 'cryptovoxels_vrm0' adapted as a body role: 43 humanoid bones (VRM 0.x humanoid)"));
        Assert.Contains(lines, l => l.Contains("[AvatarBindingReport]] bindings of role 2 (cryptovoxels_vrm0.vrm (body)): 0 of 52 coefficients move blend shapes"));
        Assert.Contains(lines, l => l.Contains("on role enter, role id: 1,"));
        Assert.Contains(lines, l => l.Contains("on role enter, role id: 2,"));
        Assert.DoesNotContain(lines, l => l.StartsWith("E ", StringComparison.Ordinal));
        // GetFiles promises no order, so the names are sorted before they are compared. The list
        // is exact: one image for each role and nothing else.
        Assert.Equal(["role-1.png", "role-2.png"], Directory.GetFiles(captures).Select(Path.GetFileName).Order());
    }
}
