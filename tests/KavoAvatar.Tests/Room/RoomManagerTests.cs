/*
 * Runs the room manager as the startup scene creates it, with an in-process host in place of the
 * native side. A switch call makes the manager load a room template from a temporary folder and
 * activate it, and later host messages reach that room. The templates carry RecordingRoom, so a
 * test can read back what arrived. Host calls are queued from another thread and take effect in
 * the next Step, which is why each call is followed by one before anything is checked.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

public sealed class RoomManagerTests : AvatarTest
{
    private readonly RoomTemplates _templates = new();
    private readonly InProcessHost _host;

    public RoomManagerTests()
    {
        _host = InProcessHost.Install();
        // The resource folder has to be set before a test switches rooms, since templates are
        // looked up there by name at that moment.
        Engine.Assets.ResourcesFolder = _templates.Folder;
        _templates.Write("Room", typeof(RecordingRoom).FullName);
        _templates.Write("FBRoom", typeof(RecordingRoom).FullName);
        // A template without a component loads as plain nodes and offers no room to register.
        _templates.Write("Bare", null);
    }

    public override void Dispose()
    {
        // The base is disposed before the templates, so the folder outlives the engine that reads
        // from it.
        base.Dispose();
        _templates.Dispose();
    }

    private string[] Lines(HostLevel? level = null) => _host.Messages(RoomManager.TAG, level);

    /// <summary>
    /// Loading alone does not start the bridge; the first Step does. Tests that use this helper
    /// therefore begin with a running bridge and no current room.
    /// </summary>
    private RoomManager StartManager()
    {
        var manager = StartupScene.Load();
        Step();
        return manager;
    }

    /// <summary>A switch-room call from a host thread, delivered in the next frame.</summary>
    private void Switch(int roomType)
    {
        _host.OnHostThread(table => table.SwitchRoom(roomType));
        Step();
    }

    [Fact]
    public void Creation_prepares_frame_rate_dispatcher_and_crash_report_before_the_bridge_starts()
    {
        var manager = StartupScene.Load();
        Assert.Equal(25, Application.targetFrameRate);
        Assert.Same(manager.GetComponent<MainThreadDispatcher>(), MainThreadDispatcher.Instance());
        Assert.True(manager.Node.SurvivesSceneLoads);
        // Unloading the scene here proves that the manager's node really outlives it, beyond the
        // flag just checked.
        Engine.Scene.Unload();
        Assert.True(manager.IsAlive);
        Assert.Equal(0, _host.StartCount);
        // The bridge has not started yet, so finding this error in the host log shows that crash
        // reporting is active earlier than the bridge.
        Debug.LogError("engine error before start");
        Assert.Contains(_host.Logs, line => line.Text.Contains("condition=engine error before start"));

        Step();
        Assert.Equal(1, _host.StartCount);
        Assert.Equal(["RoomManager construct"], Lines(HostLevel.Debug));
        var bridge = _host.Messages(NativeBridge.TAG, HostLevel.Debug);
        Assert.True(Array.IndexOf(bridge, "addListener") < Array.IndexOf(bridge, "start!"));
    }

    [Fact]
    public void Switching_loads_a_room_once_keeps_one_active_and_logs_each_step()
    {
        var manager = StartManager();
        Switch(1);
        // The first line, logged when the manager was constructed, is skipped; the rest must match
        // completely and in order.
        Assert.Equal(
            ["onSwitchRoom enter:1", "loadRoomGameObject roomName:FBRoom", "loadRoomGameObject roomNodeFBRoomRoot(Clone)",
             "loadRoomGameObject success", "当前房间已激活:FBRoom", "当前已经处于房间:FBRoom"],
            Lines().Skip(1));
        var fbRoom = manager.LoadedRooms["FBRoom"];

        Switch(0);
        var room = manager.LoadedRooms["Room"];
        Assert.Contains("房间已禁用:FBRoom", Lines());
        // Leaving a room switches off both its node and the component itself, so returning to it
        // has to enable both again.
        Assert.False(fbRoom.Node.ActiveInHierarchy);
        Assert.False(fbRoom.Enabled);
        Assert.True(room.IsActiveAndEnabled);

        // Cleared so that the absence of load lines below speaks for the second visit alone; the
        // first one did log them.
        _host.ClearLogs();
        Switch(1);
        Assert.DoesNotContain(Lines(), line => line.StartsWith("loadRoomGameObject", StringComparison.Ordinal));
        Assert.True(fbRoom.IsActiveAndEnabled);
        Assert.False(room.Node.ActiveInHierarchy);
        Assert.Equal("FBRoom", manager.CurrentRoomName);
    }

    [Fact]
    public void Host_messages_go_to_the_current_room_and_are_dropped_before_any_switch()
    {
        StartManager();
        _host.OnHostThread(table =>
        {
            table.RoleEnter(3, 0, "early.bundle/Model", 720, 1280, true, null, null);
            table.PropertyChange(3, "k", "v");
        });
        Step();
        Switch(0);
        var room = (RecordingRoom)Engine.Scene.Find(StartupScene.RoomManagerNodeName)!.GetComponent<RoomManager>()!.LoadedRooms["Room"];
        // Messages sent before the first switch are discarded, not kept for the room that becomes
        // current later.
        Assert.Empty(room.Messages);

        _host.OnHostThread(table =>
        {
            table.RoleEnter(4, 0, "model.bundle/Model", 720, 1280, true, null, null);
            table.Expression(4, new float[52], 0, 0, 0);
            table.PropertyChange(4, "k", "v");
            table.ApplyPackage(4, "/packages/hair");
            table.InvokeCommand(4, "cmd_setViewport", "1");
            table.Pause(4);
            table.Resume(4);
            table.CameraSize(4, 0, 360, 640);
        });
        Step();
        // An exit queued while the enter still waits would drop the enter; here the role has been built.
        _host.OnHostThread(table => table.RoleExit(4, 0));
        Step();
        Assert.Equal(
            ["enter 4 model.bundle/Model", "expression 4", "property 4 k=v", "package 4 /packages/hair", "command 4 cmd_setViewport",
             "pause 4", "resume 4", "size 4", "exit 4"],
            room.Messages);
    }

    [Fact]
    public void An_unsupported_type_deactivates_every_room_and_keeps_the_current_name()
    {
        var manager = StartManager();
        Switch(0);
        var room = (RecordingRoom)manager.LoadedRooms["Room"];
        _host.ClearLogs();

        // Type 7 maps to no room. The old room is deactivated before the load fails, and nothing
        // is activated in its place.
        Switch(7);
        Assert.Contains("不支持房间类型", Lines(HostLevel.Info));
        Assert.Contains("房间已禁用:Room", Lines(HostLevel.Info));
        Assert.Contains(Lines(HostLevel.Error), line => line.StartsWith("loadRoomGameObject fail please check resource path: ", StringComparison.Ordinal));
        Assert.Contains("loadRoomGameObject doesn't find the room:", Lines(HostLevel.Info));
        Assert.False(room.Node.ActiveInHierarchy);
        Assert.Equal("Room", manager.CurrentRoomName);

        _host.OnHostThread(table => table.InvokeCommand(1, "cmd_x", ""));
        Step();
        // Because the current name is kept, messages still reach the old room although its node is
        // inactive.
        Assert.Equal(["command 1 cmd_x"], room.Messages);
    }

    [Fact]
    public void A_missing_template_or_one_without_a_room_records_nothing_and_leaves_nothing_behind()
    {
        // Both failures are prepared before the manager starts: Room is overwritten with a
        // template lacking a component, and the FBRoom file is removed.
        _templates.Write("Room", null);
        File.Delete(Path.Combine(_templates.Folder, "framework", "room", "FBRoom.glb"));
        var manager = StartManager();
        int nodesBefore = Engine.Scene.RootNodes.Count;

        Switch(1);
        Assert.Contains(Lines(HostLevel.Error), line =>
            line.StartsWith("loadRoomGameObject fail please check resource path: ", StringComparison.Ordinal)
            && line.Contains("\"framework/room/FBRoom\"") && line.Contains(", trace: "));
        Assert.Contains("loadRoomGameObject doesn't find the room:FBRoom", Lines(HostLevel.Info));

        Switch(0);
        Assert.Contains("loadRoomGameObject doesn't find the room:Room", Lines(HostLevel.Info));
        Assert.Empty(manager.LoadedRooms);
        Assert.Null(manager.CurrentRoomName);
        // The template without a room did load, so an unchanged root count shows that its nodes
        // were removed again.
        Assert.Equal(nodesBefore, Engine.Scene.RootNodes.Count);
    }

    [Fact]
    public void Destroying_the_manager_unregisters_it_and_stops_the_crash_report()
    {
        var manager = StartManager();
        Switch(0);
        var room = (RecordingRoom)manager.LoadedRooms["Room"];
        // The dispatcher is a component of the same node and goes with it, so the test sets up a
        // new one below before it sends another message.
        EngineObject.DestroyImmediate(manager.Node);
        Assert.Contains("OnDestroy", Lines(HostLevel.Debug));

        _host.ClearLogs();
        Debug.LogError("after destroy");
        Assert.DoesNotContain(_host.Logs, line => line.Text.Contains("after destroy"));

        var listener = new RecordingListener();
        NativeBridge.getInstance().addListener(listener);
        MainThreadDispatcher.initIfNeed(new Node("dispatcher"));
        _host.OnHostThread(table => table.InvokeCommand(1, "cmd_after", ""));
        Step();
        Assert.Empty(room.Messages);
        // The listener is the control: it received the command, so the room's empty list means
        // that the manager is no longer registered, not that delivery failed.
        Assert.NotEmpty(listener.Messages);
    }
}
