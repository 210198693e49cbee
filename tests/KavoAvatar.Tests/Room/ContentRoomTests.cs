/*
 * Loads the room templates from the generated sample content and takes roles through them the way
 * a host does. The constructor points the engine at the content and loads the startup scene, whose
 * RoomManager all tests use. Calls are made on the host thread through HostCalls, which then steps
 * the engine so that the queued work is carried out before anything is checked. Room 0 is the
 * plain room and room 1 the face-only one.
 */
using Kavo.Content;
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

/// <summary>The room templates of the sample content, loaded by the room manager, with roles of the head avatar's geometry.</summary>
public sealed class ContentRoomTests : AvatarTest, IClassFixture<SampleContentTests.Sample>
{
    private readonly SampleContentTests.Sample _content;
    private readonly InProcessHost _host;
    private readonly RoomManager _manager;

    public ContentRoomTests(SampleContentTests.Sample content)
    {
        _content = content;
        _host = InProcessHost.Install();
        // The folder has to be set before the startup scene loads, since the room templates are
        // looked up in it.
        Engine.Assets.ResourcesFolder = Path.Combine(content.Root, ContentGenerator.ResourceFolder);
        _manager = StartupScene.Load();
        Step();
    }

    private void HostCalls(Action<HostTable> calls)
    {
        _host.OnHostThread(calls);
        // A host call only queues its work; this step lets the engine side carry it out.
        Step();
    }

    [Fact]
    public void The_templates_load_into_a_plain_room_and_a_face_only_room_that_start_up_and_log_it()
    {
        HostCalls(t => t.SwitchRoom(0));
        Step();
        Assert.Equal(typeof(BaseRoom), _manager.LoadedRooms["Room"].GetType());
        Assert.Equal(["Base room awake", "Base room start", "Kavo lumo code version:" + VersionName.LumoCodeVersion],
            _host.Messages(BaseRoom.TAG, HostLevel.Debug));

        HostCalls(t => t.SwitchRoom(1));
        Step();
        Assert.IsType<ReziViridiRoom>(_manager.LoadedRooms["FBRoom"]);
        Assert.Equal(["ReziViridiRoom start"], _host.Messages(ReziViridiRoom.TAG, HostLevel.Debug));
        // One line comes from each room: ReziViridiRoom runs the start of BaseRoom besides its
        // own.
        Assert.Equal(2, _host.Messages(BaseRoom.TAG, HostLevel.Debug).Count(l => l == "Base room start"));
    }

    [Fact]
    public void A_head_role_enters_the_current_room_renders_reports_and_leaves()
    {
        HostCalls(t => t.SwitchRoom(1));
        HostCalls(t => t.RoleEnter(1, 0, TestRoleHead.ModelIn(_content.Root), 36, 64, true, null, null));
        var room = (BaseRoom)_manager.getCurRoomNativeMsgListener()!;
        var role = room.getCurrentRoles()[1];
        Assert.Same(room.Node, role.Node.Parent);
        // The camera is centred on the head's KAVO1 node, 100 units along x.
        Assert.Equal(100f, role.captureCamera!.Node.Position.X, 1e-4f);
        // The step inside HostCalls already drew the role's first frame, so this one brings the
        // second, which the host is told about.
        Step();
        Assert.Contains(new HostCommand(1, "secondFrame", ""), _host.Commands);
        Assert.NotEmpty(_host.Textures);

        HostCalls(t => t.RoleExit(1, 0));
        Assert.Empty(room.getCurrentRoles());
        Assert.Equal("role exit finish", _host.Messages(BaseRoom.TAG, HostLevel.Debug)[^1]);
    }

    [Fact]
    public void The_face_avatar_enters_the_face_only_room_and_the_hosts_face_records_move_it()
    {
        HostCalls(t => t.SwitchRoom(1));
        HostCalls(t => t.RoleEnter(2, 0, Path.Combine(_content.Root, "avatars/face/kavo_face.bundle/Face.glb"), 36, 64, true, null, null));
        var room = Assert.IsType<ReziViridiRoom>(_manager.getCurRoomNativeMsgListener());
        var role = Assert.IsType<ReziViridiComponent>(room.getCurrentRoles()[2]);
        var root = role.reziViridiComputer!.rootBone!;
        var before = root.Position;
        var record = new KavoFaceExpression { angleY = 10 };
        // The nine placed points, a face of plausible proportions in the middle of the picture.
        float[] xy = [0.3f, 0.45f, 0.7f, 0.45f, 0.42f, 0.45f, 0.58f, 0.45f, 0.5f, 0.55f, 0.5f, 0.75f, 0.5f, 0.4f, 0.4f, 0.65f, 0.6f, 0.65f];
        var points = ReziViridiComputer.FacePointIndices;
        // Landmarks lie flat as x, y pairs, so point p fills slots 2p and 2p + 1. For k = 1 the
        // pair is xy[2], xy[3] = (0.7, 0.45); points outside the list stay at 0.
        for (int k = 0; k < points.Length; k++) (record.landmarks[2 * points[k]], record.landmarks[2 * points[k] + 1]) = (xy[2 * k], xy[2 * k + 1]);

        HostCalls(t => t.FaceExpression(2, record));

        // The record's angle of 10 reaches the head as 12, so it is adjusted on the way and not
        // passed on raw.
        Assert.Equal(12f, role.headAngles.Y, 4);
        Assert.NotEqual(before, root.Position);
    }
}
