/*
 * Drives head roles through host calls and reads the outcome from the role's nodes, its camera, a
 * recording behaviour or the logged lines. Most tests enter through EnterHead, which turns the
 * idle expression off so that live frames act without it. Host calls take effect in a frame, so
 * checks come after a helper or Step that has run one. Entering a role already writes the gender
 * morph to the model's property behaviours, so tests that look at later properties clear the
 * recorder first.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>The head role in a room on the null device: initialisation, camera, commands and head angles.</summary>
public sealed class HeadRoleTests : HeadRoleTest
{
    private const RoleID Id = 3;

    // Euler(10, -10, -10): the share of each bone for head angles (30, 30, 30).
    private static readonly Quaternion ThirdOf30 = new(0.09406f, -0.07893f, -0.07893f, 0.98929f);

    /// <summary>
    /// The tests expect the same local rotation on each of these bones, so for a turn about one
    /// axis the three add up to the whole head angle.
    /// </summary>
    private static readonly string[] HeadBones = ["neckLower", "neckUpper", "head"];

    /// <summary>A head role whose live frames go straight to its expression entry (the idle expression off).</summary>
    private DavEdovavedu EnterHead(params Type[] behaviours)
    {
        Enter(Id, HeadModel(behaviours));
        // Has to follow Enter, because the command addresses the role by its id. With the idle
        // expression left on, the first live frames would be blended with it.
        HostCalls(t => t.InvokeCommand(Id, DavEdovavedu.CMD_ENABLE_DEFAULT_EXPRESSION, "false"));
        return Head(Id);
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The dot
    /// product is the cosine of half the angle between the two: a tolerance of 1e-6 allows about
    /// 0.16 degrees, the default 1e-4 about 1.6 degrees.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - tolerance, $"expected {expected}, got {actual}");

    private string[] RoleDebugLines() => Lines(BaseRoleComponent.TAG, HostLevel.Debug);

    [Fact]
    public void Init_builds_the_head_camera_on_the_role_layer_and_sets_the_gender_morph_next_to_the_model()
    {
        var model = HeadModel(typeof(RecordingPropertyBehaviour));
        Enter(Id, model);
        var role = Head(Id);

        var camera = role.captureCamera!;
        Assert.Same(role.Node, camera.Node.Parent);
        // The mask holds one bit per visible layer: the role's own and layer 5. A role on layer 8,
        // for example, would need 256 | 32 = 288.
        Assert.Equal((1 << role.Node.Layer) | (1 << 5), camera.cullingMask);
        Assert.Equal(24f, camera.fieldOfView);
        Assert.Equal((36, 64), (camera.targetTexture!.Width, camera.targetTexture.Height));
        Assert.Equal(100f, camera.Node.Position.X, 1e-4f);
        Assert.Same(role.Node, camera.Node.GetComponent<CameraHandler>()!.target);
        // The morph is set once by the model's initialisation and once by the role's.
        var sex = "shapeplugin_sex=" + Path.Combine(Path.GetDirectoryName(model)!, "HeadBoyShape.txt");
        Assert.Equal([sex, sex], Behaviour<RecordingPropertyBehaviour>(role).Received);
        Assert.Same(role.Node.GetComponent<TongueAnimation>(), role.tongueAnimation);
        Assert.True(role.isDefaultExpressionActive);
    }

    [Fact]
    public void A_gender_morph_that_fails_is_logged_and_the_role_enters_without_it()
    {
        Enter(Id, HeadModel(typeof(FailingMorphBehaviour)));

        Assert.True(Room.getCurrentRoles().ContainsKey(Id));
        var errors = Lines(BaseRoleComponent.TAG, HostLevel.Error);
        // Both attempts to set the morph fail, the one by the model's initialisation and the one
        // by the role's, and neither keeps the role out of the room.
        Assert.Equal(2, errors.Length);
        Assert.All(errors, e => Assert.Matches(
            "^gender morph .*HeadBoyShape.txt of role 3 failed: FailingMorphBehaviour on '.*' failed on property \"shapeplugin_sex\": no morph configuration$", e));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    public void The_camera_shows_on_the_display_it_names_only_when_the_display_exists(int displayId, bool set)
    {
        Host.OnHostThread(t => t.RoleEnter(Id, displayId, HeadModel(), 36, 64, true, null, null));
        Step();

        // The log line is what tells the cases apart, since the camera's target display is 0 in
        // all three: named in the first, left alone for displays 1 and -1.
        Assert.Equal(set, RoleDebugLines().Contains("set display:" + displayId));
        Assert.Equal(0, Head(Id).captureCamera!.targetDisplay);
    }

    [Fact]
    public void A_cmd_property_places_the_camera_as_the_command_does_and_reaches_no_property_behaviour()
    {
        var role = EnterHead(typeof(RecordingPropertyBehaviour));
        var received = Behaviour<RecordingPropertyBehaviour>(role).Received;
        // Entering has recorded the gender morph twice; without this the check for an empty list
        // at the end would fail.
        received.Clear();
        var cameraNode = role.captureCamera!.Node;

        HostCalls(t => t.PropertyChange(Id, "cmd_updateCameraPosition", "2"));
        var byProperty = (cameraNode.Position, role.captureCamera.nearClipPlane, role.captureCamera.farClipPlane);
        // Height and depth are zeroed between the two calls, so the second has to place the camera
        // itself. Otherwise the comparison would hold even if the command did nothing. X is kept,
        // as the expected position includes it.
        cameraNode.Position = new Vector3(byProperty.Position.X, 0, 0);
        HostCalls(t => t.InvokeCommand(Id, "cmd_updateCameraPosition", "2"));

        Assert.Equal(byProperty, (cameraNode.Position, role.captureCamera.nearClipPlane, role.captureCamera.farClipPlane));
        // Worked out, the height is 1.73 + 1.45 * (-0.05) = 1.6575.
        Assert.Equal(1.73f + 1.45f * (1.68f - 1.73f), byProperty.Position.Y, 1e-5f);
        Assert.Equal((0.5f, 2f), (byProperty.nearClipPlane, byProperty.farClipPlane));
        Assert.Empty(received);
        // One line from each route shows that the property ended up in the same command handler as
        // the direct command.
        Assert.Equal(2, RoleDebugLines().Count(l => l == "onCustomCommand cmd: cmd_updateCameraPosition, param: 2"));
    }

    [Fact]
    public void A_null_key_is_a_property_not_a_command()
    {
        var role = EnterHead(typeof(RecordingPropertyBehaviour));
        var received = Behaviour<RecordingPropertyBehaviour>(role).Received;
        received.Clear();

        // Called on the role directly, without a host call, so the null key reaches the check that
        // separates commands from properties. The recorder writes key=value, and a null key prints
        // as nothing, which gives "=v".
        role.SetProperty(null!, "v");

        Assert.Equal(["=v"], received);
        Assert.DoesNotContain("onCustomCommand cmd: , param: v", RoleDebugLines());
    }

    [Fact]
    public void A_camera_position_that_is_not_a_number_fails_its_own_action_and_the_next_one_runs()
    {
        var role = EnterHead(typeof(RecordingPropertyBehaviour));
        var received = Behaviour<RecordingPropertyBehaviour>(role).Received;
        received.Clear();
        var errors = new List<string>();
        Debug.LogMessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Exception) errors.Add(condition);
        };
        var position = role.captureCamera!.Node.Position;

        // Both actions are queued in one host call, the failing one first. The second can only be
        // recorded if the exception ends its own action and not the rest of the queue.
        HostCalls(t =>
        {
            t.InvokeCommand(Id, "cmd_updateCameraPosition", "two");
            t.PropertyChange(Id, "after", "1");
        });

        var error = Assert.Single(errors);
        Assert.StartsWith("FormatException: ", error);
        Assert.Contains("cmd_updateCameraPosition needs a decimal integer, got \"two\"", error);
        // The text is rejected before the camera is touched, so no partial move is left behind.
        Assert.Equal(position, role.captureCamera.Node.Position);
        Assert.Equal(["after=1"], received);
    }

    [Fact]
    public void Head_angles_approach_a_far_target_by_13_times_the_frame_time_and_settle_on_a_third_on_each_bone()
    {
        var role = EnterHead();
        var frame = new float[52];

        Expression(Id, frame, 30, 30, 30);
        // At 0.04 seconds a frame the share is 13 * 0.04 = 0.52, so one frame covers just over
        // half of the way from rest to the target.
        var firstStep = Quat.Slerp(Quaternion.Identity, ThirdOf30, 13 * 0.04f);
        foreach (var bone in HeadBones) AssertRotation(firstStep, Bone(role, bone).LocalRotation, 1e-6f);

        // Each frame leaves 0.48 of the remaining way, so 40 more frames are far more than the
        // approach needs to arrive within the tolerance.
        for (int i = 0; i < 40; i++) Expression(Id, frame, 30, 30, 30);
        foreach (var bone in HeadBones) AssertRotation(ThirdOf30, Bone(role, bone).LocalRotation, 1e-6f);
        Assert.Equal((30f, 30f, 30f), role.headAngles);
    }

    [Fact]
    public void A_target_within_one_degree_of_the_head_is_set_on_every_bone_at_once()
    {
        var role = EnterHead();
        // Three bones a third of a degree each: the head stands 0.9 degrees from the rest pose.
        foreach (var bone in HeadBones) Bone(role, bone).LocalRotation = Quat.Euler(0, 0, 0.3f);

        // The target is the rest pose, 3 * 0.3 = 0.9 degrees away and so under the one-degree
        // limit. A normal step would leave 0.48 of that on the bones, which the exact comparison
        // below would catch.
        Expression(Id, new float[52]);

        foreach (var bone in HeadBones) Assert.Equal(Quaternion.Identity, Bone(role, bone).LocalRotation);
    }

    [Fact]
    public void A_model_with_neckUpper_and_head_but_no_neckLower_keeps_its_neck_still()
    {
        Enter(Id, HeadModel(faceNodes: false));
        var role = Head(Id);
        HostCalls(t => t.InvokeCommand(Id, DavEdovavedu.CMD_ENABLE_DEFAULT_EXPRESSION, "false"));
        var neckUpper = new Node("neckUpper", role.Node);
        var head = new Node("head", neckUpper);

        // If the two bones present were driven, the first frame would already turn them by about
        // half of their share, so five frames leave no doubt that they stay still.
        for (int i = 0; i < 5; i++) Expression(Id, new float[52], 30, 30, 30);

        Assert.Equal((Quaternion.Identity, Quaternion.Identity), (neckUpper.LocalRotation, head.LocalRotation));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 0f, float.NegativeInfinity)]
    public void Angles_that_are_not_finite_are_ignored_and_the_head_keeps_its_last_angles(float x, float y, float z)
    {
        var role = EnterHead();
        // Settles the head on 30 degrees first, so that keeping the last angles can be told from
        // falling back to zero.
        for (int i = 0; i < 40; i++) Expression(Id, new float[52], 30, 30, 30);

        Expression(Id, new float[52], x, y, z);
        // Sent twice, so that a bad value stored by the first frame would show in the second.
        Expression(Id, new float[52], x, y, z);

        Assert.Equal((30f, 30f, 30f), role.headAngles);
        foreach (var bone in HeadBones) AssertRotation(ThirdOf30, Bone(role, bone).LocalRotation, 1e-6f);
        // A finite target makes the bones move again. A NaN that had slipped into the stored
        // angles or rotations would spread through the interpolation and show up in W.
        Expression(Id, new float[52]);
        foreach (var bone in HeadBones) Assert.True(float.IsFinite(Bone(role, bone).LocalRotation.W), bone);
    }

    [Fact]
    public void Switching_the_camera_replaces_it_and_its_export_texture_with_ones_of_the_same_size()
    {
        var role = EnterHead();
        var old = role.captureCamera!;
        var oldTexture = old.targetTexture!;

        // Called on the role itself, then one frame is run before the checks. The field of view
        // tells the cameras apart: 24 for the one built on entering, 30 for this one.
        role.createCamera(DavEdovavedu.HUMAN_HALF_CAMERA_PATH);
        Step();

        Assert.False(old.IsAlive);
        Assert.False(oldTexture.IsAlive);
        var camera = role.captureCamera!;
        Assert.Equal(30f, camera.fieldOfView);
        Assert.Equal((36, 64), (camera.targetTexture!.Width, camera.targetTexture.Height));
        // The host shows the texture by its native name, so the last one it received must belong
        // to the new camera; the old texture is gone.
        Assert.Equal(camera.targetTexture.GetNativeTexturePtr(), (nint)Host.Textures[^1].TextureId);
    }

    [Fact]
    public void Pause_and_role_exit_are_logged_and_exit_takes_the_idle_expression_with_the_role()
    {
        EnterHead();

        HostCalls(t => t.Pause(Id));
        Assert.Contains("DavEdovavedu, onPause", RoleDebugLines());

        HostCalls(t => t.RoleExit(Id, 0));
        Assert.Contains("DavEdovavedu, OnDestroy", RoleDebugLines());
        // EnterHead only switched the idle expression off. Its component stayed on the role, and
        // is destroyed once, together with it.
        Assert.Equal(["ondestroy"], Lines(RoleDefaultExpression.TAG, HostLevel.Debug));
    }

    [Fact]
    public void The_tongue_command_switches_the_tongue_and_only_false_switches_it_off()
    {
        var role = EnterHead();

        HostCalls(t => t.InvokeCommand(Id, "cmd_enableTongue", "false"));
        Assert.False(role.tongueAnimation!.enable);
        // Sent while the tongue is off, so this shows that a null parameter does not switch it on.
        // The text "no" below does, because it is not "false".
        HostCalls(t => t.InvokeCommand(Id, "cmd_enableTongue", null));
        Assert.False(role.tongueAnimation.enable);
        HostCalls(t => t.PropertyChange(Id, "cmd_enableTongue", "no"));
        Assert.True(role.tongueAnimation.enable);
    }
}
