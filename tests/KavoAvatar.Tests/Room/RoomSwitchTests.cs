/*
 * Uses real BaseRoom instances and a real model bundle, so roles are actually built, rendered and
 * exported. Each HostCalls queues its calls together and runs one frame: calls in one block share
 * a drain, and separate blocks fall into separate frames. Both tests depend on that grouping.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

/// <summary>Roles across room switches: a role stays in its room and keeps getting what is sent to it; a room made
/// current in the drain that enters a role exports that role's first frame.</summary>
public sealed class RoomSwitchTests : AvatarTest
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);

    private readonly RoomTemplates _templates = new();
    private readonly RoleBundles _bundles = new();
    private readonly InProcessHost _host;
    private readonly RoomManager _manager;
    private readonly string _model;

    public RoomSwitchTests()
    {
        _host = InProcessHost.Install();
        Engine.Assets.ResourcesFolder = _templates.Folder;
        _templates.Write("Room", typeof(BaseRoom).FullName);
        _templates.Write("FBRoom", typeof(BaseRoom).FullName);
        // The model carries a recording behaviour, which lets a test see the properties that reach
        // the role itself.
        _model = _bundles.WriteRole("role.bundle", Red, typeof(RecordingPropertyBehaviour));
        _manager = StartupScene.Load();
        Step();
    }

    public override void Dispose()
    {
        base.Dispose();
        _templates.Dispose();
        _bundles.Dispose();
    }

    private void HostCalls(Action<HostTable> calls)
    {
        _host.OnHostThread(calls);
        Step();
    }

    [Fact]
    public void A_role_of_a_room_that_is_no_longer_current_gets_its_properties_packages_commands_and_its_exit()
    {
        HostCalls(t => t.SwitchRoom(0));
        HostCalls(t => t.RoleEnter(1, 0, _model, 36, 64, true));
        var room = _manager.LoadedRooms["Room"];
        // The reference is kept across the switch, because the role stays registered in its old
        // room and not in the new one.
        var role = room.getCurrentRoles()[1];
        HostCalls(t => t.SwitchRoom(1));
        _host.ClearLogs();

        HostCalls(t =>
        {
            t.PropertyChange(1, "k", "v");
            t.ApplyPackage(1, "/no/package");
            t.InvokeCommand(1, "cmd_x", "p");
        });

        Assert.Equal(["k=v"], ((RecordingPropertyBehaviour)role.PropertyBehaviours[0]).Received);
        // The package path does not exist; the log line is enough to show that the message reached
        // the old room.
        Assert.Contains("comp package path: /no/package", _host.Messages(BaseRoom.TAG, HostLevel.Debug));
        Assert.Contains("onCustomCommand cmd: cmd_x, param: p", _host.Messages(BaseRoleComponent.TAG, HostLevel.Debug));
        Assert.Empty(_host.Messages(BaseRoom.TAG, HostLevel.Error));

        HostCalls(t => t.RoleExit(1, 0));
        Assert.False(role.IsAlive);
        Assert.Empty(room.getCurrentRoles());
        // Counted after the exit, so one more frame without a new texture proves that the role no
        // longer renders.
        int textures = _host.Textures.Length;
        Step();
        Assert.Equal(textures, _host.Textures.Length);

        // The same ID enters the current room afresh, on the layer the exit gave back, at its new size.
        HostCalls(t => t.RoleEnter(1, 0, _model, 72, 128, true));
        var again = _manager.LoadedRooms["FBRoom"].getCurrentRoles()[1];
        Assert.Equal(5, again.Node.Layer);
        Assert.Equal((72, 128), (again.captureCamera!.targetTexture!.Width, again.captureCamera.targetTexture.Height));
        Assert.Empty(_host.Messages(BaseRoom.TAG, HostLevel.Error));
    }

    [Fact]
    public void A_role_entered_in_the_drain_that_first_activates_its_room_exports_its_first_frame_before_its_second_frame_command()
    {
        // Both calls must stay in one block, since a switch in an earlier frame would give the
        // room time to start before the role enters.
        HostCalls(t =>
        {
            t.SwitchRoom(0);
            t.RoleEnter(1, 0, _model, 36, 64, true);
        });

        Assert.Equal([(RoleID)1], _host.Textures.Select(t => t.RoleId));
        // The first frame brings a texture but no command; the command follows with the second
        // texture, one Step later.
        Assert.Empty(_host.Commands);
        Step();
        Assert.Equal(2, _host.Textures.Length);
        Assert.Equal([new HostCommand(1, BaseRoleComponent.SECOND_FRAME_COMMAND, "")], _host.Commands);
    }
}
