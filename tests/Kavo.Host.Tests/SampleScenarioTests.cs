/*
 * Plays scenarios in the built application as a separate process and judges each run by its host
 * log and its captured pictures. Most tests call Run, which starts the application and returns the
 * log lines without their prefix, then check the lines with AssertInOrder and the pictures with
 * AssertUpright. The demo has a test of its content, which needs no window, and one that runs it
 * by its own command. The generated content is shared by the tests, while the log and captures go
 * to a work folder of each test.
 */
using Kavo.TestSupport;
using StbImageSharp;

namespace Kavo.Host.Tests;

/// <summary>The sample scenarios of the repository's scenarios folder, played by the application with head roles.</summary>
public sealed partial class SampleScenarioTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>, IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);
    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets an empty folder and the fixed
    /// names "host.log" and "captures" do not clash.
    /// </summary>
    private readonly string _work = Directory.CreateTempSubdirectory("kavo-scenarios-").FullName;

    private static string Scenario(string name) => Path.Combine(RepositoryFolder.Root, "scenarios", name);

    /// <summary>Runs a scenario headless; answers the host log's lines with the log prefix cut to the tag.</summary>
    private string[] Run(string scenario, params string[] options)
    {
        GLRequirement.SkipWhenUnwanted();
        if (!KavoProcess.HasDisplay) throw GLRequirement.Unavailable("no display for the application's window");
        string log = Path.Combine(_work, "host.log");
        var (exit, _, error) = KavoProcess.Run(Timeout, ["run", Scenario(scenario), "--headless", "--content", content.Directory, "--host-log", log, .. options]);
        // A missing display is known before the start, but a missing OpenGL version only shows in
        // the run's exit code and error text. It is reported as an unavailable requirement, not as
        // a failure of the application.
        if (exit == 1 && error.Contains("no OpenGL 4.3 window")) throw GLRequirement.Unavailable(error);
        Assert.True(exit == 0, $"kavo failed ({exit}): {error}");
        // "D [Lumo:<version> [Tag]] message" reads "Tag]] message".
        return File.ReadAllLines(log).Select(l => LogPrefix().Replace(l, "")).ToArray();
    }

    /// <summary>Each expected line, in order, is the start of a later line than the one before.</summary>
    private static void AssertInOrder(string[] lines, params string[] expected)
    {
        int at = -1;
        foreach (var line in expected)
        {
            // The search starts after the last match, so other lines may lie between, and a text
            // expected twice needs two separate lines.
            int found = Array.FindIndex(lines, at + 1, l => l.StartsWith(line, StringComparison.Ordinal));
            Assert.True(found > at, $"\"{line}\" does not follow line {at}: {(at >= 0 ? lines[at] : "(start)")}");
            at = found;
        }
    }

    /// <summary>The picture stands upright: the hair, dark brown (green well above blue, unlike the lips and the mouth, and well
    /// below red, unlike skin in shadow), lies in its upper half.</summary>
    /// <param name="hairShare">The picture's pixels per hair pixel at most: the head of a body in the half-body view is smaller.</param>
    /// <param name="middleColumns">Only the middle half of the columns counts: a body's arms, shaded dark underneath, may reach
    /// the lower half's sides in any pose of its stream.</param>
    private static void AssertUpright(string png, int width, int height, int hairShare = 50, bool middleColumns = false)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (image.Width, image.Height));
        int upper = 0, lower = 0;
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            // Mostly covered pixels only: the anti-aliased rim's faint pixels carry colours the PNG's straight alpha magnifies.
            if (image.Data[i + 3] < 128 || (middleColumns && (x < width / 4 || x >= width - width / 4))) continue;
            // For example (60, 40, 20) counts as hair, as 40 is above 20 + 7 and below 45. A grey
            // pixel fails the first comparison, because its green equals its blue, and r > 24
            // leaves out near-black.
            if (r > 24 && g > b + r / 8 && g < r * 3 / 4) _ = y < height / 2 ? upper++ : lower++;
        }
        // The share sets a least amount of hair, so an empty picture fails: 240 x 426 pixels at a
        // share of 50 need more than 2044 hair pixels.
        Assert.True(upper > 3 * lower && upper > width * height / hairShare, $"{png}: hair pixels {upper} above, {lower} below the middle");
    }

    /// <summary>
    /// Cuts "D [Lumo:&lt;version&gt; [" and keeps the tag. Lines without this prefix, such as
    /// "texture 1 ...", stay whole, so tests can match both kinds by their start.
    /// </summary>
    [System.Text.RegularExpressions.GeneratedRegex(@"^[DIWE] \[Lumo:\S+ \[")]
    private static partial System.Text.RegularExpressions.Regex LogPrefix();

    [SkippableFact]
    public void Head_roles_enter_render_export_change_size_and_leave_with_the_host_log_lines_in_order()
    {
        string captures = Path.Combine(_work, "captures");
        var lines = Run("rooms.json", "--frames", "60", "--capture-dir", captures);

        // Layer 6 appears three times on purpose: role 2 gets it, gives it back on leaving, and
        // role 4 then receives the same one.
        AssertInOrder(lines,
            "RoomManager]] loadRoomGameObject roomName:Room", "BaseRoom]] Base room awake",
            "RoleCreateSettings]] onCreate [1]", "BaseRoom]] createRoleFromRecord: ", "RoleCreateSettings]] onProgress [Assetbundle.LoadAsset]",
            "LayerUtils]] alloc layer: 5", "RoleCreateSettings]] onProgress [Instantiate]", "BaseRoleComponent]] init success, exportTexture: True",
            "RoleCreateSettings]] onProgress [initComp]", "RoleCreateSettings]] onProgress [initCamera]", "RoleCreateSettings]] onFinish [1]",
            "BaseRoom]] on role enter, role id: 1,",
            "LayerUtils]] alloc layer: 6", "BaseRoom]] on role enter, role id: 2,",
            "LayerUtils]] alloc layer: 7", "BaseRoleComponent]] init success, exportTexture: False", "BaseRoom]] on role enter, role id: 3,",
            "BaseRoom]] display size change, id: 0, w: 240, h: 426",
            "BaseRoom]] on role exit, role id: 2", "LayerUtils]] recycle layer: 6", "BaseRoom]] role exit finish",
            "RoleCreateSettings]] onCreate [4]", "LayerUtils]] alloc layer: 6", "BaseRoom]] on role enter, role id: 4,");
        // The room starts in the frame after it was loaded, before or after the first role, as the dispatcher's time allows.
        AssertInOrder(lines, "BaseRoom]] Base room awake", "BaseRoom]] Base room start", "BaseRoom]] on role enter, role id: 2,");
        // This overload of Single compares whole lines, so the trailing space is part of the
        // expected text.
        foreach (var id in new[] { 1, 2, 3, 4 }) Assert.Single(lines, $"invokeNative {id} secondFrame ");
        Assert.Contains(lines, l => l.StartsWith("texture 1 "));
        Assert.Contains(lines, l => l.StartsWith("texture 4 "));
        // Role 3 enters with exportTexture False, so it has no texture lines.
        Assert.DoesNotContain(lines, l => l.StartsWith("texture 3 "));
        // Splits the log at role 2's exit: its texture lines must come before that line and not
        // after it.
        int exit = Array.FindIndex(lines, l => l.StartsWith("BaseRoom]] on role exit, role id: 2"));
        Assert.Contains(lines[..exit], l => l.StartsWith("texture 2 "));
        Assert.DoesNotContain(lines[exit..], l => l.StartsWith("texture 2 "));
        Assert.DoesNotContain(lines, l => l.StartsWith("E "));

        // Role 2 has left by the end and role 3 does not export, which leaves pictures of roles 1
        // and 4.
        Assert.Equal(["role-1.png", "role-4.png"], Directory.GetFiles(captures).Select(Path.GetFileName).Order());
        AssertUpright(Path.Combine(captures, "role-1.png"), 240, 426);
        AssertUpright(Path.Combine(captures, "role-4.png"), 180, 320);
    }

    [SkippableFact]
    public void The_idle_scenario_writes_the_role_frames_every_n_frames()
    {
        string captures = Path.Combine(_work, "captures");
        Run("head-idle.json", "--frames", "30", "--capture-dir", captures, "--capture-every", "10");

        // Thirty frames at every tenth give three numbered pictures; the one without a number is
        // written in addition, as in runs without --capture-every.
        Assert.Equal(["role-1-10.png", "role-1-20.png", "role-1-30.png", "role-1.png"], Directory.GetFiles(captures).Select(Path.GetFileName).Order());
        AssertUpright(Path.Combine(captures, "role-1-20.png"), 360, 640);
    }

    [SkippableFact]
    public void Body_roles_follow_their_pose_streams_and_switch_views_with_the_host_log_lines_in_order()
    {
        string captures = Path.Combine(_work, "captures");
        var lines = Run("body-poses.json", "--frames", "170", "--capture-dir", captures);

        foreach (var id in new[] { 7, 8 })
        {
            // Each role's order is checked by itself, since the lines of the two may interleave.
            // The comma after the number keeps role 7 from matching a longer id.
            AssertInOrder(lines, $"BaseRoom]] on role enter, role id: {id},", $"BodyComponent]] landmark posing on, role id: {id}, IK: on", $"texture {id} ");
            Assert.Single(lines, $"invokeNative {id} secondFrame ");
        }
        AssertInOrder(lines, "BodyComponent]] command:cmd_setViewport,param0", "BodyComponent]] SetViewport: Whole");
        Assert.DoesNotContain(lines, l => l.StartsWith("E "));
        Assert.Equal(["role-7.png", "role-8.png"], Directory.GetFiles(captures).Select(Path.GetFileName).Order());
        // At a share of 400, a 480 x 640 picture needs more than 768 hair pixels, counted in
        // columns 120 to 359 only.
        AssertUpright(Path.Combine(captures, "role-7.png"), 480, 640, hairShare: 400, middleColumns: true);
    }

    [SkippableFact]
    public void A_body_handed_to_animation_plays_its_states_and_the_next_landmark_record_takes_it_back()
    {
        string captures = Path.Combine(_work, "captures");
        var lines = Run("body-animation.json", "--frames", "240", "--capture-dir", captures, "--capture-every", "100");

        // The landmark posing line is expected twice. The second must come after Idle, which shows
        // that landmarks took the body back once the animations had played.
        AssertInOrder(lines,
            "BodyComponent]] landmark posing on, role id: 7, IK: on",
            "BodyComponent]] command:cmd_enableAnimator,paramtrue",
            "KavoAnimationManager]]  play stateName : Wave",
            "KavoAnimationManager]]  play stateName : ArmsUp",
            "KavoAnimationManager]]  play stateName : Idle",
            "BodyComponent]] landmark posing on, role id: 7, IK: on",
            "BodyAnimationCustom]] ResetAnimation: enabled = false");
        Assert.DoesNotContain(lines, l => l.StartsWith("E "));
        // Frame 100 is the wave in the whole-body view: the raised hand stays in the picture, the head small.
        AssertUpright(Path.Combine(captures, "role-7-100.png"), 480, 640, hairShare: 2000);
    }

    [Fact]
    public void The_demo_names_models_morphs_and_packages_the_sample_content_has()
    {
        // Parses the demo's own JSON against the content folder without starting the application,
        // so this test runs without a display as well.
        var demo = Kavo.Host.Scenarios.ScenarioParser.Parse(Kavo.Host.App.DemoScenario.Json, content.Directory, "demo");
        var calls = demo.Steps.OfType<Kavo.Host.Scenarios.CallStep>().Select(s => s.Call).ToArray();

        var entered = calls.OfType<Kavo.Host.Scenarios.RoleEnterCall>().ToArray();
        Assert.Equal(9, entered.Length);
        // The face-only role enters after the room switch to the face-only room, and its stream is the virtual face.
        Assert.Equal([0, 1], calls.OfType<Kavo.Host.Scenarios.SwitchRoomCall>().Select(c => c.RoomType));
        Assert.Contains(demo.Steps, s => s is Kavo.Host.Scenarios.StreamStep { Generator: "face", RoleId: 7 });
        foreach (var role in entered)
        {
            AssertBundleEntry(role.ModelPath!);
            // A role's values are asset paths like its model's, so they are looked up the same
            // way; null entries are passed over.
            foreach (var value in role.Values ?? []) if (value is not null) AssertBundleEntry(value);
        }
        var packages = calls.OfType<Kavo.Host.Scenarios.PackageCall>().Select(p => p.Path!).ToArray();
        Assert.NotEmpty(packages);
        Assert.All(packages, path => Assert.True(File.Exists(Path.Combine(path, "package.json")), path + " is no package"));
        // Sorted ids on both sides mean that every role that enters also leaves, as many times as
        // it entered, in whatever order.
        Assert.Equal(entered.Select(r => r.RoleId).Order(), calls.OfType<Kavo.Host.Scenarios.RoleExitCall>().Select(r => r.RoleId).Order());

        // Splits a path after ".bundle" and looks the rest up in that zip file:
        // "x/Head.bundle/Head.glb" opens "x/Head.bundle" and needs the entry "Head.glb".
        static void AssertBundleEntry(string assetPath)
        {
            int split = assetPath.IndexOf(".bundle/", StringComparison.Ordinal) + ".bundle".Length;
            using var bundle = System.IO.Compression.ZipFile.OpenRead(assetPath[..split]);
            Assert.NotNull(bundle.GetEntry(assetPath[(split + 1)..]));
        }
    }

    [SkippableFact]
    public void The_demo_shows_six_head_roles_and_two_bodies_each_exporting_its_frames()
    {
        // The same checks as in Run, repeated because Run starts the "run" command with a scenario
        // file and this test needs "demo".
        GLRequirement.SkipWhenUnwanted();
        if (!KavoProcess.HasDisplay) throw GLRequirement.Unavailable("no display for the application's window");
        string log = Path.Combine(_work, "host.log"), captures = Path.Combine(_work, "captures");

        var (exit, _, error) = KavoProcess.Run(Timeout, "demo", "--headless", "--frames", "40", "--content", content.Directory,
            "--host-log", log, "--capture-dir", captures);

        if (exit == 1 && error.Contains("no OpenGL 4.3 window")) throw GLRequirement.Unavailable(error);
        Assert.True(exit == 0, $"kavo failed ({exit}): {error}");
        // The lines keep their prefix here, so the posing line at the end is expected with its
        // level and version.
        var lines = File.ReadAllLines(log);
        Assert.DoesNotContain(lines, l => l.StartsWith("E "));
        // Nine roles enter in the demo, but role 7, the face-only one, has no picture within these
        // 40 frames.
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 8, 9 }.Select(id => $"role-{id}.png"), Directory.GetFiles(captures).Select(Path.GetFileName).Order());
        foreach (var id in new[] { 3, 5 }) AssertUpright(Path.Combine(captures, $"role-{id}.png"), 360, 640);
        foreach (var id in new[] { 8, 9 }) AssertUpright(Path.Combine(captures, $"role-{id}.png"), 480, 640, hairShare: 400, middleColumns: true);
        foreach (var id in new[] { 8, 9 }) Assert.Contains($"D [Lumo:{KavoAvatar.VersionName.LumoCodeVersion} [BodyComponent]] landmark posing on, role id: {id}, IK: on", lines);
    }

    /// <summary>Where the avatar lies across a frame, in fractions of the width.</summary>
    private static float AvatarMiddle(string png)
    {
        var frame = CapturedFrame.Load(png);
        var (count, middle) = frame.Avatar();
        // A middle taken from a few stray pixels would say nothing, so the avatar must cover more
        // than a twentieth of the frame.
        Assert.True(count > frame.Width * frame.Height / 20, $"{png}: hardly any avatar");
        return middle;
    }

    [SkippableFact]
    public void The_face_only_scenario_moves_the_avatar_from_side_to_side_with_the_virtual_face()
    {
        string captures = Path.Combine(_work, "captures");
        var lines = Run("face-only.json", "--frames", "100", "--capture-dir", captures, "--capture-every", "5");

        AssertInOrder(lines, "RoomManager]] loadRoomGameObject roomName:FBRoom", "ReziViridiRoom]] ReziViridiRoom start",
            "BaseRoleComponent]] first face record of role 1, the avatar's root bone at <100");
        Assert.Single(lines, "invokeNative 1 secondFrame ");
        Assert.DoesNotContain(lines, l => l.StartsWith("E "));
        // The first four seconds the face moves to one side of the camera image and to the other.
        var middles = Enumerable.Range(1, 20).Select(n => AvatarMiddle(Path.Combine(captures, $"role-1-{5 * n}.png"))).ToArray();
        // The twenty pictures are frames 5 to 100. Only the spread counts, more than 0.15 of the
        // width between the outermost middles, not which side comes first.
        Assert.True(middles.Max() - middles.Min() > 0.15f, "the avatar's middle stayed within " + string.Join(", ", middles.Select(m => m.ToString("0.00"))));
    }

    /// <summary>
    /// Runs after each test, so pictures and logs have to be read within the test that made them.
    /// </summary>
    public void Dispose() => Directory.Delete(_work, recursive: true);
}
