/*
 * Sends commands and landmark records to an entered body role and checks the view, the camera, the
 * animation properties and the logged lines. Posing from records and playing the animator exclude
 * each other: the enable command hands the body to animation, and the next record takes it back. A
 * view switch replaces the role's camera, so a camera reference taken earlier is dead afterwards.
 * The last test moves nodes by hand and steps the engine to produce contacts.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role.Body;

/// <summary>The body role's commands: the view, the hand-over to body animation, the camera size code; and its contacts.</summary>
public sealed class BodyCommandTests : BodyRoleTest
{
    private const RoleID Id = 7;

    /// <summary>
    /// The tests assert directly after this call, so they rely on the command having run by the
    /// time HostCalls returns.
    /// </summary>
    private void Command(string cmd, string? param) => HostCalls(t => t.InvokeCommand(Id, cmd, param));

    /// <summary>
    /// The role enters in the Half view, so "1" asks for the current view and changes nothing. 3
    /// and -1 lie outside 0 to 2, and 99999999999 is above the int maximum of 2147483647, yet it
    /// gets the same error line as they do and no exception.
    /// </summary>
    [Theory]
    [InlineData("1", ViewState.Half, "D", "curViewState == viewState     :  viewState = Half")]
    [InlineData("3", ViewState.Half, "E", "setViewport param error  : 3")]
    [InlineData("-1", ViewState.Half, "E", "setViewport param error  : -1")]
    [InlineData("99999999999", ViewState.Half, "E", "setViewport param error  : 99999999999")]
    [InlineData("0", ViewState.Whole, "D", "SetViewport: Whole")]
    [InlineData("2", ViewState.Head, "D", "SetViewport: Head")]
    public void cmd_setViewport_switches_the_view_only_for_a_new_one_from_0_to_2(string param, ViewState view, string level, string line)
    {
        var role = EnterBody(Id);
        var camera = role.captureCamera!;
        Host.ClearLogs();
        Command(DavEdovavedu.CMD_SET_VIEWPORT, param);

        Assert.Equal(view, role.curViewState);
        var lines = Lines(BodyComponent.TAG, level == "E" ? HostLevel.Error : HostLevel.Debug);
        Assert.Contains(line, lines);
        // The camera object is replaced exactly when the view changes.
        Assert.Equal(view != ViewState.Half, camera != role.captureCamera);
        // The four rows that stay in Half end here, since nothing was replaced or reset.
        if (view == ViewState.Half) return;
        Assert.False(camera.IsAlive);
        // The face is neutral after a view switch.
        Assert.All(role.blendShapeBinders, binder => Assert.Equal(0f, binder.getBlendShapeWeight("jawOpen")));
    }

    [Fact]
    public void A_view_that_is_not_a_number_fails_its_own_action_and_the_next_one_runs()
    {
        var role = EnterBody(Id);
        var errors = new List<string>();
        Debug.LogMessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Exception) errors.Add(condition);
        };

        // Both commands go out in one host call, so the second shows that an exception in one
        // action does not drop those queued after it.
        HostCalls(t =>
        {
            t.InvokeCommand(Id, DavEdovavedu.CMD_SET_VIEWPORT, "whole");
            t.InvokeCommand(Id, DavEdovavedu.CMD_SET_VIEWPORT, "0");
        });

        var error = Assert.Single(errors);
        Assert.StartsWith("FormatException: ", error);
        Assert.Contains("cmd_setViewport needs a view number 0, 1 or 2, got \"whole\"", error);
        Assert.Equal(ViewState.Whole, role.curViewState);
    }

    [Fact]
    public void In_the_whole_view_a_negative_size_code_restores_the_camera_and_other_codes_do_nothing()
    {
        var role = EnterBody(Id);
        var halfCamera = role.captureCamera!.Node.Position;
        // In the Half view neither code moves the camera, not even the negative one.
        Command(DavEdovavedu.CMD_UPDATE_CMERA_POS_TYPE, "2");
        Assert.Equal(halfCamera, role.captureCamera.Node.Position);
        Command(DavEdovavedu.CMD_UPDATE_CMERA_POS_TYPE, "-1");
        Assert.Equal(halfCamera, role.captureCamera.Node.Position);

        Command(DavEdovavedu.CMD_SET_VIEWPORT, "0");
        // Read again after the switch, because the camera of the Half view no longer exists.
        var camera = role.captureCamera;
        var (focal, height) = (camera.FocalLength, camera.Node.Position.Y);
        // The camera is moved away from its resting values so that a restore can be seen: code 2
        // must leave the focal length at 20, and -1 must bring back both the focal length and the
        // height.
        camera.FocalLength = 20f;
        camera.Node.Position += new System.Numerics.Vector3(0, 0.5f, 0);
        Command(DavEdovavedu.CMD_UPDATE_CMERA_POS_TYPE, "2");
        Assert.Equal(20f, camera.FocalLength, 3);

        Command(DavEdovavedu.CMD_UPDATE_CMERA_POS_TYPE, "-1");
        Assert.Equal(focal, camera.FocalLength, 3);
        Assert.Equal(height, camera.Node.Position.Y, 4);
    }

    /// <summary>
    /// For the play command, "Idle", an empty name, "null" and "false" all mean that nothing needs
    /// rendering; a name such as "Wave" does. The parameter reaches the property unchanged in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(BodyComponent.CMD_PLAY_ANIMATOR, "Idle", "body_animation", false)]
    [InlineData(BodyComponent.CMD_PLAY_ANIMATOR, "", "body_animation", false)]
    [InlineData(BodyComponent.CMD_PLAY_ANIMATOR, "null", "body_animation", false)]
    [InlineData(BodyComponent.CMD_PLAY_ANIMATOR, "false", "body_animation", false)]
    [InlineData(BodyComponent.CMD_PLAY_ANIMATOR, "Wave", "body_animation", true)]
    [InlineData(BodyComponent.CMD_REFRESH_ANIMATOR, "Wave", "refresh_animation", true)]
    [InlineData(BodyComponent.CMD_ENABLE_ANIMATOR, "false", "enable_animation", false)]
    public void Animator_commands_set_their_animation_property_and_keep_the_camera_rendering_while_one_plays(string cmd, string param, string key,
        bool refresh)
    {
        var received = EnterRecordingBody(Id);
        var role = Body(Id);
        role.captureCamera!.Enabled = false;
        // Starts as the opposite of the expected value, so the command has to write the flag;
        // leaving it alone would fail.
        role.refreshCamera = !refresh;
        // Entering the role already sent properties, which would otherwise mix with the one from
        // the command.
        received.Clear();
        Command(cmd, param);

        Assert.Equal([key + "=" + param], received);
        Assert.Equal(refresh, role.refreshCamera);
        Assert.Equal(refresh, role.captureCamera.Enabled);
        Assert.Contains("command:" + cmd + ",param" + param, Lines(BodyComponent.TAG, HostLevel.Debug));
    }

    [Fact]
    public void Enabling_the_animator_hands_the_body_to_animation_until_the_next_record_takes_it_back_with_animation_off()
    {
        var received = EnterRecordingBody(Id);
        var role = Body(Id);
        Assert.Contains("faceshape_facial=1.0", received);
        Pose(Id, new BodyPose(), frames: 3);
        // Animation is switched off once per hand-over, not by every record.
        Assert.Single(received, "enable_animation=false");

        Command(BodyComponent.CMD_ENABLE_ANIMATOR, "true");
        Assert.False(role.isPosing);
        Assert.False(role.ikSolver!.Enabled);
        Assert.True(role.Node.GetComponent<Animator>()!.Enabled);
        // The animator now plays "Idle", which leaves the hips alone; the posing, which turns them, has stopped.
        var hips = Bone(role, HumanBone.Hips).LocalRotation;
        // Turned by 40 degrees from outside: a step of posing would overwrite this, so an
        // unchanged rotation after Step proves that posing has stopped.
        Bone(role, HumanBone.Hips).LocalRotation = Quat.Euler(0, 40, 0) * hips;
        Step();
        Assert.Equal(Quat.Euler(0, 40, 0) * hips, Bone(role, HumanBone.Hips).LocalRotation);

        // Cleared so that the list below shows the record switching animation off again, exactly
        // once for this new hand-over.
        received.Clear();
        Pose(Id, new BodyPose());
        Assert.Equal(["enable_animation=false"], received);
        Assert.True(role.isPosing);
        Assert.True(role.ikSolver.Enabled);
    }

    [Fact]
    public void With_useIK_off_a_record_leaves_the_solver_off()
    {
        var role = EnterBody(Id);
        // Set before the first record, since the record is what starts posing and decides whether
        // the solver is enabled. Posing itself goes on without it.
        role.useIK = false;
        Pose(Id, new BodyPose());

        Assert.True(role.isPosing);
        Assert.False(role.ikSolver!.Enabled);
        Assert.Contains("landmark posing on, role id: 7, IK: off", Lines(BodyComponent.TAG));
    }

    [Fact]
    public void Contacts_with_the_body_are_logged_and_a_body_collider_keeps_its_body_still()
    {
        var role = EnterBody(Id);
        var hand = Bone(role, HumanBone.LeftHand);
        var body = hand.GetComponent<Rigidbody>()!;
        // Both velocities start non-zero, so the zeros at the end show that they were cleared.
        body.velocity = new System.Numerics.Vector3(1, 2, 3);
        body.angularVelocity = new System.Numerics.Vector3(4, 5, 6);
        var rest = hand.LocalPosition;
        // The hand comes out of the body and goes into it again, twice.
        for (int i = 0; i < 2; i++)
        {
            // The step lets the engine see the hand outside before it goes back in; without it
            // there would be no new entry. The log is cleared after that, so only the re-entry is
            // counted.
            hand.LocalPosition = rest + new System.Numerics.Vector3(0, 0, 1);
            Step();
            Host.ClearLogs();
            hand.Position = role.Node.Position + new System.Numerics.Vector3(0, 1.1f, 0);
            Step();
            Assert.Equal(["LeftHand"], Lines(BodyComponent.TRIGGER_TAG, HostLevel.Debug));
        }
        // A solid collider of another body touching the body's capsule is a collision.
        var ball = new Node("Ball") { Position = role.Node.Position + new System.Numerics.Vector3(0, 0.6f, 0) };
        ball.AddComponent<SphereCollider>().radius = 0.1f;
        Step();
        // Solid contacts are logged under a tag of their own, so the hand's trigger lines do not
        // appear here.
        Assert.Equal(["Ball"], Lines(BodyComponent.COLLISION_TAG, HostLevel.Debug));
        Assert.Equal(System.Numerics.Vector3.Zero, body.velocity);
        Assert.Equal(System.Numerics.Vector3.Zero, body.angularVelocity);
    }
}
