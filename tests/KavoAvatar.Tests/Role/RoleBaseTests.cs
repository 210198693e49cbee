/*
 * Checks what a role does between entering and leaving a room: counting the frames of its own
 * camera, switching that camera off when the host is silent, handing packages to its property
 * behaviours, and releasing its meshes. Most tests enter one role, send it input through
 * HostCalls, which also runs a frame, and move time on with Step, whose argument is the seconds
 * that pass. Results are read from the role itself, from the commands the host received and from
 * the log, where whole lines are compared, so the exact log texts matter here.
 */
using System.Text;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

public sealed class RoleBaseTests : RoomTest
{
    /// <summary>
    /// The expected warnings further down spell this id out as "role 7", so the two must change
    /// together.
    /// </summary>
    private const RoleID Id = 7;

    /// <summary>
    /// Enters a role whose model carries the given behaviours; one type given twice yields two
    /// behaviours. The role's first frame is already counted on return, so the frame sums in the
    /// tests start from 1.
    /// </summary>
    private TestRole EnterRole(params Type[] behaviours)
    {
        Enter(Id, Model(Red, behaviours));
        return Role(Id);
    }

    /// <summary>
    /// Not filtered by role id, so a command sent under a wrong id would show up in the comparisons
    /// too.
    /// </summary>
    private HostCommand[] SecondFrames() => Host.Commands.Where(c => c.Cmd == BaseRoleComponent.SECOND_FRAME_COMMAND).ToArray();

    [Fact]
    public void The_host_hears_secondFrame_once_after_the_second_frame_of_the_role_camera_only()
    {
        // Another camera renders every frame too; its frames must not count.
        new Node("SceneCamera").AddComponent<Camera>().targetTexture = new RenderTexture(8, 8, 0);
        var role = EnterRole();
        Assert.Equal(1, role.mFrameNum);
        Assert.Empty(SecondFrames());

        Step();
        // The name is written out here while the filter uses the constant, so a changed constant
        // fails the test instead of silently changing what the host hears.
        Assert.Equal([new HostCommand(Id, "secondFrame", "")], SecondFrames());
        for (int i = 0; i < 5; i++) Step();
        // One frame from entering, one from the first step and five from the loop make 7; counting
        // the scene camera's frames as well would give more.
        Assert.Equal(7, role.mFrameNum);
        Assert.Single(SecondFrames());
    }

    [Fact]
    public void The_idle_switch_off_waits_for_more_than_two_seconds_without_input()
    {
        var role = EnterRole();
        // Two steps bring the count from 1 to 3, the number of frames needed before the camera may
        // go off, so from here on only the timer decides.
        Step();
        Step();
        HostCalls(t =>
        {
            t.InvokeCommand(Id, "enableCameraOptimize", "true");
            // The property change is what restarts the timer; the command before it only sets the
            // switch. The silence measured below is therefore 1.99 s, still on, then 1.99 + 0.02 =
            // 2.01 s, off.
            t.PropertyChange(Id, "k", "v");
        });
        Assert.True(role.enableCameraOptimize);

        Step(1.99);
        Assert.True(role.captureCamera!.Enabled);
        Step(0.02);
        Assert.False(role.captureCamera.Enabled);
        Assert.Contains("captureCamera.enabled false ", Lines(BaseRoleComponent.TAG, HostLevel.Debug));
        // The count follows the role camera's renders, so it stands still once the camera is off.
        int frames = role.mFrameNum;
        Step();
        Assert.Equal(frames, role.mFrameNum);
    }

    [Fact]
    public void Until_three_frames_are_rendered_the_camera_stays_on_however_long_the_silence()
    {
        var role = EnterRole();
        role.enableCameraOptimize = true;
        // Each step alone is far beyond two seconds, yet the count only goes from 1 to 2 and then
        // 3. The camera goes off in the step after the third frame has been counted.
        Step(10);
        Step(10);
        Assert.Equal(3, role.mFrameNum);
        Assert.True(role.captureCamera!.Enabled);
        Step();
        Assert.False(role.captureCamera.Enabled);
    }

    /// <summary>A role whose camera the idle switch-off has turned off.</summary>
    private TestRole IdleRole()
    {
        var role = EnterRole();
        role.enableCameraOptimize = true;
        // Two steps raise the frame count from 1 to 3 and the third, with more than two seconds of
        // silence behind it, switches the camera off. With fewer steps the assertion below would
        // fail.
        for (int i = 0; i < 3; i++) Step(3);
        Assert.False(role.captureCamera!.Enabled);
        return role;
    }

    // Commands restart the timer only in the roles that handle them; the base role merely logs them.
    public static TheoryData<string> Inputs => ["property", "package", "expression", "graphics level"];

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Any_input_turns_the_camera_back_on_at_the_next_frame(string input)
    {
        var role = IdleRole();

        switch (input)
        {
            case "property": HostCalls(t => t.PropertyChange(Id, "k", "v")); break;
            // The folder does not exist: the attempt alone counts as input, whether or not a
            // package can be applied.
            case "package": HostCalls(t => t.ApplyPackage(Id, Path.Combine(Bundles.Folder, "no-such-package"))); break;
            case "expression": HostCalls(t => t.Expression(Id, new float[52], 0, 0, 0)); break;
            // This call names no role, unlike the other three, and must still wake the camera.
            default: HostCalls(t => t.ConfigChange("qualityLevel", "10")); break;
        }
        // The input arrives in the dispatcher's drain, before the role's update of the same frame.
        Assert.True(role.captureCamera!.Enabled);
        Assert.Contains("captureCamera.enabled true ", Lines(BaseRoleComponent.TAG, HostLevel.Debug));
    }

    [Theory]
    [InlineData("True")]
    [InlineData("TRUE")]
    [InlineData("1")]
    [InlineData("true ")]
    [InlineData(null)]
    public void Only_exactly_true_switches_the_optimisation_on_anything_else_switches_it_off_and_the_camera_on(string? param)
    {
        // Starting from an idle role makes both effects visible: the switch goes from true to
        // false and the camera from off to on.
        var role = IdleRole();

        HostCalls(t => t.InvokeCommand(Id, "enableCameraOptimize", param));

        Assert.False(role.enableCameraOptimize);
        Assert.True(role.captureCamera!.Enabled);
        // This text has no trailing space, unlike the line logged when the timer switches the
        // camera, so it shows that the command itself turned the camera on.
        Assert.Contains("captureCamera.enabled true", Lines(BaseRoleComponent.TAG, HostLevel.Debug));
        // A null param adds nothing to the string, so the expected line then ends right after
        // "param: ".
        Assert.Contains("onCustomCommand cmd: enableCameraOptimize, param: " + param, Lines(BaseRoleComponent.TAG, HostLevel.Debug));
    }

    /// <summary>
    /// Writes a package description without a byte order mark into a folder of its own and answers
    /// the folder, which is what ApplyPackage takes, not the file in it.
    /// </summary>
    private string WritePackage(string name, string json)
    {
        var dir = Path.Combine(Bundles.Folder, name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, ATPackage.PACKAGE_CONFIG), json, new UTF8Encoding(false));
        return dir;
    }

    [Fact]
    public void A_package_reaches_every_property_behaviour_with_its_own_directory_for_the_placeholder()
    {
        // Two behaviours of one type show that the package goes to each of them and not just to
        // the first found.
        var role = EnterRole(typeof(RecordingPropertyBehaviour), typeof(RecordingPropertyBehaviour));
        var dir = WritePackage("hair", """
            {"properties": [{"property": "cloth_hair", "value": "{@builtin_abpath}/hair.bundle/Hair.glb", "type": "hair"},
                            {"property": "faceshape_nose", "value": "0.3"}]}
            """);

        HostCalls(t => t.ApplyPackage(Id, dir));

        // The properties arrive in the order of the file. The placeholder becomes the package's
        // folder, and a value without one, such as 0.3, passes unchanged.
        var expected = new[] { "cloth_hair=" + dir + "/hair.bundle/Hair.glb", "faceshape_nose=0.3" };
        var behaviours = role.PropertyBehaviours.Cast<RecordingPropertyBehaviour>().ToArray();
        Assert.All(behaviours, b => Assert.Equal(expected, b.Received));
        Assert.All(behaviours, b => Assert.All(b.Packages, p => Assert.NotNull(p)));
        Assert.Contains("Set package path: " + dir, Lines(BaseRoleComponent.TAG, HostLevel.Debug));
        // The cached description keeps the placeholder for the next role.
        var again = ATPackageProvider.GetPackage<KavoAvatarPackage>(dir + ATPackage.SEPERATOR + ATPackage.PACKAGE_CONFIG)!;
        Assert.Equal("{@builtin_abpath}/hair.bundle/Hair.glb", again.properties[0].value);
    }

    [Theory]
    [InlineData("""{"properties": []}""", true)]
    [InlineData("""{"properties": [{"property": "k", "value": "v"}]}""", false)]
    public void A_package_with_nothing_to_dispatch_to_is_not_handled(string json, bool withBehaviour)
    {
        // Each case leaves one side empty: a behaviour with no properties to receive, or a
        // property with no behaviour to receive it. Both end in the same warning, and the role
        // lives on.
        var role = withBehaviour ? EnterRole(typeof(RecordingPropertyBehaviour)) : EnterRole();
        var dir = WritePackage("empty", json);

        HostCalls(t => t.ApplyPackage(Id, dir));

        Assert.Contains("Set package " + dir + " not handle!", Lines(BaseRoleComponent.TAG, HostLevel.Warn));
        Assert.True(role.IsAlive);
    }

    [Fact]
    public void Missing_malformed_and_mistyped_packages_are_warnings_naming_the_role_and_the_path()
    {
        var role = EnterRole(typeof(RecordingPropertyBehaviour));
        // This text breaks off in mid-object and is not JSON at all; the next one is valid JSON
        // with a number where a list belongs. Both must be reported with the role and the folder.
        var malformed = WritePackage("malformed", """{"properties": [{"property": """);
        var mistyped = WritePackage("mistyped", """{"properties": 5}""");

        HostCalls(t =>
        {
            t.ApplyPackage(Id, Path.Combine(Bundles.Folder, "absent"));
            t.ApplyPackage(Id, null);
            t.ApplyPackage(Id, malformed);
            t.ApplyPackage(Id, mistyped);
            // Sent last in the same batch, this shows that the four failures stop neither the
            // calls after them nor the role. As the only entry received, it also shows that no
            // failed package delivered anything.
            t.PropertyChange(Id, "after", "1");
        });

        var warnings = Lines(BaseRoleComponent.TAG, HostLevel.Warn);
        // The two are the absent folder and the null path, which share one message.
        Assert.Equal(2, warnings.Count(w => w == "Set package error, path not found"));
        Assert.Contains(warnings, w => w.StartsWith("Set package error, role 7: the description of " + malformed + " cannot be read: ", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.StartsWith("Set package error, role 7: the description of " + mistyped + " cannot be read: ", StringComparison.Ordinal));
        Assert.Equal(["after=1"], ((RecordingPropertyBehaviour)role.PropertyBehaviours[0]).Received);
    }

    [Fact]
    public void Each_role_draws_private_mesh_copies_that_die_with_it()
    {
        var path = Model(Red);
        Enter(1, path);
        Enter(2, path);
        var first = Role(1).Node.GetComponentInChildren<SkinnedMeshRenderer>()!;
        var second = Role(2).Node.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The template is loaded from the same path as the roles; includeInactive lets its
        // renderer be found even when its node is not active.
        var template = KavoResourcesProvider.getResources().LoadFromFile<Node>(path)!.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true)!;
        var copy = first.SharedMesh!;
        Assert.NotSame(template.SharedMesh, copy);
        Assert.NotSame(copy, second.SharedMesh);
        Assert.Equal([copy], Role(1).SharedMeshCopies);
        // Counted just before the exit, so the drop of exactly one below is the first role's copy;
        // the second role's copy and the template's mesh must survive.
        int live = Mesh.LiveCount;

        HostCalls(t => t.RoleExit(1, 0));

        Assert.False(copy.IsAlive);
        Assert.Equal(live - 1, Mesh.LiveCount);
        Assert.Equal(1, template.SharedMesh!.BlendShapeCount);
    }

    [Fact]
    public void Destruction_runs_the_destroy_callback_first_and_unregisters_from_the_graphics_level()
    {
        var role = EnterRole();
        var order = new List<string>();
        // The callback records how many mesh copies the role still holds. "callback 1" below thus
        // proves that it runs before they are released; afterwards it would record 0.
        role.SetOnDestroy(() => order.Add("callback " + role.SharedMeshCopies.Count));
        Assert.Contains("init success", Lines(BaseRoleComponent.TAG, HostLevel.Debug));
        Assert.Contains("init success, exportTexture: True", Lines(BaseRoleComponent.TAG, HostLevel.Debug));
        // Registered by both init steps; the second one is refused.
        Assert.Contains("registerLevelChangeListener failed, listener already in registered", Lines(GraphicLevelManager.TAG, HostLevel.Debug));

        HostCalls(t => t.RoleExit(Id, 0));

        Assert.Equal(["callback 1"], order);
        // Size 0 shows that the refused second registration left no extra entry behind, so a
        // single removal empties the list.
        Assert.Contains("unregisterLevelChangeListener success,  mGraphicLevelListeners size:0", Lines(GraphicLevelManager.TAG, HostLevel.Debug));
        int frames = role.mFrameNum;
        Step();
        Assert.Equal(frames, role.mFrameNum);
    }
}
