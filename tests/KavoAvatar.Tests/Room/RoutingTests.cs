/*
 * Drives a room with host messages and checks where each one ends up: in the role with that id, in
 * a log line, or nowhere. A test enters a role whose recording behaviours keep what they receive,
 * sends calls through HostCalls, then compares the recordings, role.Calls and the host's log. The
 * later tests follow a role through pause, resume and exit, down to its camera, texture and layer.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

public sealed unsafe class RoutingTests : RoomTest
{
    /// <summary>
    /// The expected log texts and call records below spell this id out as 2 and Unknown as 9, so a
    /// new value here must be carried into those strings.
    /// </summary>
    private const RoleID Id = 2;
    private const RoleID Unknown = 9;

    /// <summary>
    /// The model carries one behaviour of each kind, which is why the tests find the recorders at
    /// index 0 of ExpressionBehaviours and PropertyBehaviours.
    /// </summary>
    private TestRole EnterRole()
    {
        Enter(Id, Model(Red, typeof(RecordingExpressionBehaviour), typeof(RecordingPropertyBehaviour)));
        return Role(Id);
    }

    private static void Send(HostTable t, string message, RoleID id)
    {
        switch (message)
        {
            case "expression": t.Expression(id, new float[52], 0, 0, 0); break;
            // Type 100 is one that a registered role does receive; type 1 is dropped even for a
            // registered role, so it would say nothing about the unknown id.
            case "landmark": t.Landmark(id, 100, HostTable.AllocateLandmarks(0, 33)); break;
            case "property": t.PropertyChange(id, "k", "v"); break;
            case "package": t.ApplyPackage(id, "/packages/hair"); break;
            case "command": t.InvokeCommand(id, "cmd_x", "1"); break;
            case "pause": t.Pause(id); break;
            case "resume": t.Resume(id); break;
            case "size": t.CameraSize(id, 0, 20, 20); break;
            case "face": t.FaceExpression(id, new KavoFaceExpression { seq = 4 }); break;
            // A misspelled name must not pass silently: sending nothing looks the same as a
            // message that was ignored.
            default: throw new ArgumentOutOfRangeException(nameof(message));
        }
    }

    /// <summary>
    /// Pairs each message name of Send with the room's expected line: a level letter, a space, then
    /// the text. Null stands for no warning or error from the room.
    /// </summary>
    public static TheoryData<string, string?> UnknownRoles => new()
    {
        { "expression", null },
        { "landmark", null },
        { "property", "E role not exist, onPropertyChange roleID: 9" },
        { "package", "E role not exist, setPackage roleID: 9" },
        { "command", null },
        { "pause", null },
        { "resume", null },
        { "size", null },
        { "face", "D BaseRoom::onFaceExpression doesn't Contains Role" },
    };

    [Theory]
    [MemberData(nameof(UnknownRoles))]
    public void Messages_for_a_role_id_without_a_role_are_ignored_or_logged(string message, string? line)
    {
        // This role is the bystander: a message for role 9 that is routed wrongly would show up in
        // its calls or its active state.
        var role = EnterRole();
        // The host thinks role 9 is active: it entered, but its model did not load.
        Enter(Unknown, Path.Combine(Bundles.Folder, "absent.bundle", "Role.glb"));
        // The failed model load comes before this point, so its log lines do not count against the
        // message under test.
        Host.ClearLogs();

        HostCalls(t => Send(t, message, Unknown));

        // The "or" belongs to the pattern, so the prefix test applies to warnings and errors
        // alike.
        var problems = Host.Logs.Where(l => l.Level is HostLevel.Warn or HostLevel.Error && l.Text.StartsWith(HostLog.Prefix(BaseRoom.TAG), StringComparison.Ordinal));
        // A "D" line leaves this empty, as null does: the room may then log no warning or error at
        // all. For "E role not exist, setPackage roleID: 9" the comparison below cuts two
        // characters and expects "role not exist, setPackage roleID: 9".
        var expected = line is null ? [] : new[] { line }.Where(l => l[0] != 'D').ToArray();
        Assert.Equal(expected.Select(l => l[2..]), problems.Select(l => l.Text[HostLog.Prefix(BaseRoom.TAG).Length..]));
        if (line?[0] == 'D') Assert.Contains(line[2..], Lines(BaseRoom.TAG, HostLevel.Debug));
        Assert.Empty(Lines(BaseRoleComponent.TAG));
        Assert.Empty(role.Calls);
        // Holds for "pause" in particular: pausing role 9 must not deactivate role 2.
        Assert.True(role.Node.ActiveInHierarchy);
    }

    [Fact]
    public void Every_message_for_a_registered_role_reaches_it()
    {
        var role = EnterRole();
        var values = new float[52];
        values[0] = 0.25f;
        HostCalls(t =>
        {
            t.Expression(Id, values, 10, 20, 30);
            t.Landmark(Id, 100, HostTable.AllocateLandmarks(0, 33));
            t.PropertyChange(Id, "faceshape_eye_size", "0.4");
            t.InvokeCommand(Id, "cmd_x", "p");
            t.FaceExpression(Id, new KavoFaceExpression { seq = 11 });
        });

        var expressions = (RecordingExpressionBehaviour)role.ExpressionBehaviours[0];
        Assert.Equal(0.25f, Assert.Single(expressions.Frames)[0]);
        Assert.Equal(["faceshape_eye_size=0.4"], ((RecordingPropertyBehaviour)role.PropertyBehaviours[0]).Received);
        // Landmark and face frames are recorded by the role itself, with the type 100 and the seq
        // 11 sent above. Expression and property land in their behaviours, and the command is seen
        // through its log line.
        Assert.Equal(["pose 2 100", "face 11"], role.Calls);
        Assert.Contains("onPropertyChange key = faceshape_eye_size;value:0.4", Lines(BaseRoom.TAG, HostLevel.Debug));
        Assert.Contains("onCustomCommand cmd: cmd_x, param: p", Lines(BaseRoleComponent.TAG, HostLevel.Debug));
    }

    [Fact]
    public void A_landmark_frame_of_type_1_is_ignored_even_for_a_registered_role()
    {
        var role = EnterRole();
        // Differs from the landmark call of the previous test in the type alone, so the type is
        // what keeps the frame from the role.
        HostCalls(t => t.Landmark(Id, 1, HostTable.AllocateLandmarks(0, 33)));
        Assert.Empty(role.Calls);
    }

    [Fact]
    public void A_command_for_an_id_without_a_role_does_nothing_and_logs_nothing()
    {
        EnterRole();
        Host.ClearLogs();
        // Calls the room directly instead of going through the host table, and the check below
        // covers lines of every tag and level.
        Room.onInvokeCommand(Unknown, "enableCameraOptimize", "true");
        Assert.Empty(Host.Logs);
    }

    /// <summary>
    /// A null is interpolated as nothing, so the first row expects "property without a key ignored,
    /// role id: 2, key: , value: v".
    /// </summary>
    [Theory]
    [InlineData(null, "v", "a key")]
    [InlineData("k", null, "a value")]
    public void A_property_without_key_or_value_is_a_warning_and_reaches_no_behaviour(string? key, string? value, string missing)
    {
        var role = EnterRole();
        HostCalls(t => t.PropertyChange(Id, key, value));
        Assert.Contains($"property without {missing} ignored, role id: 2, key: {key}, value: {value}", Lines(BaseRoom.TAG, HostLevel.Warn));
        Assert.Empty(((RecordingPropertyBehaviour)role.PropertyBehaviours[0]).Received);
    }

    [Fact]
    public void An_expression_frame_without_coefficients_is_a_warning()
    {
        var role = EnterRole();
        HostCalls(t => t.Expression(Id, null, 0, 0, 0));
        Assert.Contains("expression frame without coefficients ignored, role id: 2", Lines(BaseRoom.TAG, HostLevel.Warn));
        Assert.Empty(((RecordingExpressionBehaviour)role.ExpressionBehaviours[0]).Frames);
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_with_its_type_and_the_room_goes_on()
    {
        // The order matters: the throwing behaviour comes first, at index 0, and the recorder
        // after it, at index 1.
        Enter(Id, Model(Red, typeof(ThrowingPropertyBehaviour), typeof(RecordingPropertyBehaviour)));
        var role = Role(Id);

        HostCalls(t => t.PropertyChange(Id, ThrowingPropertyBehaviour.FailingKey, "1"));
        HostCalls(t => t.PropertyChange(Id, "next", "2"));

        Assert.Contains(Lines("", HostLevel.Error), l => l.Contains("AvatarBehaviourException: ThrowingPropertyBehaviour on 'Role(Clone)' failed on property \"boom\""));
        // The recorder holds the second property alone, so the exception ended the delivery of the
        // first one but not of later messages.
        Assert.Equal(["next=2"], ((RecordingPropertyBehaviour)role.PropertyBehaviours[1]).Received);
        Assert.Same(role, Role(Id));
    }

    [Fact]
    public void Pause_stops_the_camera_and_the_model_and_resume_brings_both_back()
    {
        var role = EnterRole();
        var camera = role.captureCamera!;
        HostCalls(t => t.Pause(Id));
        Assert.False(camera.Node.ActiveSelf);
        Assert.False(role.Node.ActiveSelf);
        // Taken after the pause: the frame below may neither advance the role's frame number nor
        // hand the host another texture.
        int frames = role.mFrameNum, textures = Host.Textures.Length;
        Step();
        Assert.Equal((frames, textures), (role.mFrameNum, Host.Textures.Length));

        HostCalls(t => t.Resume(Id));
        Assert.True(camera.IsActiveAndEnabled);
        Assert.True(role.Node.ActiveInHierarchy);
        Assert.Equal(["pause", "resume"], role.Calls);
        // Keeps "on pause" and "on resume" but drops the "on role ..." lines of entering. Since &&
        // binds tighter than ||, the exclusion applies to the "on r" half alone.
        Assert.Equal(["on pause: 2", "on resume: 2"], Lines(BaseRoom.TAG, HostLevel.Debug).Where(l => l.StartsWith("on p", StringComparison.Ordinal)
            || l.StartsWith("on r", StringComparison.Ordinal) && !l.StartsWith("on role", StringComparison.Ordinal)));
    }

    [Fact]
    public void Role_exit_destroys_the_camera_then_the_model_and_frees_the_layer()
    {
        var role = EnterRole();
        // Camera and texture are fetched before the exit, so that their IsAlive can be asked once
        // the role is gone.
        var camera = role.captureCamera!;
        var texture = camera.targetTexture!;
        int roots = Engine.Scene.RootNodes.Count;

        HostCalls(t => t.RoleExit(Id, 0));

        Assert.False(camera.IsAlive);
        Assert.False(texture.IsAlive);
        Assert.False(role.Node.IsAlive);
        Assert.Empty(Room.getCurrentRoles());
        Assert.Equal(0, Room.Node.ChildCount);
        Assert.Equal(roots, Engine.Scene.RootNodes.Count);
        var lines = Lines(BaseRoom.TAG, HostLevel.Debug);
        // The last three lines fix the order: the camera goes after the exit begins and before it
        // finishes.
        Assert.Equal(["on role exit, role id: 2", "comp.captureCamera DestroyImmediate", "role exit finish"], lines[^3..]);
        Assert.Contains("recycle layer: 5", Lines(LayerUtils.TAG));
        // Allocating is itself the check: layer 5 is handed out again because the exit returned
        // it.
        Assert.Equal(5, LayerUtils.allocLayerID());
    }

    [Fact]
    public void Role_exit_of_a_paused_role_destroys_it_all_the_same()
    {
        // Pausing deactivates the camera and model nodes; the exit must still find and destroy
        // them and give back the layer.
        var role = EnterRole();
        HostCalls(t => t.Pause(Id));
        HostCalls(t => t.RoleExit(Id, 0));
        Assert.False(role.IsAlive);
        Assert.Empty(Room.getCurrentRoles());
        Assert.Equal(5, LayerUtils.allocLayerID());
    }

    [Fact]
    public void Role_exit_of_a_role_that_never_existed_destroys_nothing_and_still_finishes()
    {
        var role = EnterRole();
        HostCalls(t => t.RoleExit(Unknown, 0));
        // No camera line stands between these two, unlike in the exit of a role that exists.
        Assert.Equal(["on role exit, role id: 9", "role exit finish"], Lines(BaseRoom.TAG, HostLevel.Debug)[^2..]);
        Assert.True(role.IsAlive);
        Assert.Single(Room.getCurrentRoles());
    }

    [Fact]
    public void Role_enter_and_exit_restart_the_idle_timer_of_every_role()
    {
        var role = EnterRole();
        role.enableCameraOptimize = true;
        // Three frames of 3 seconds, 9 seconds in all without a message, are enough for the
        // optimisation to switch the camera off.
        for (int i = 0; i < 3; i++) Step(3);
        Assert.False(role.captureCamera!.Enabled);

        // The newcomer has another id, yet it is role 2's camera that comes back on.
        Enter(3, Model(Green));
        Assert.True(role.captureCamera.Enabled);
    }
}
