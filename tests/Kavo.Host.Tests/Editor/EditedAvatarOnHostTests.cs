using Kavo.Engine;
using Kavo.Host.Editor;
using Kavo.Host.HostSide;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Tests.Editor;

/// <summary>A description saved by the editor (scenarios/edited-body.avatar.json) and the scenario that loads it into a
/// full-body role by the host, as package and property calls (scenarios/edited-body.json), on the OpenGL device.</summary>
public sealed class EditedAvatarOnHostTests(SampleContentFixture content) : EditorTest(content, gl: true), IClassFixture<SampleContentFixture>
{
    private const long RoleId = 8;

    internal static string Description => Repository("scenarios/edited-body.avatar.json");

    internal static Scenario HostScenario(string contentDirectory) => ScenarioParser.ParseFile(Repository("scenarios/edited-body.json"), contentDirectory);

    [SkippableFact]
    public void The_host_s_body_role_looks_like_the_edited_avatar()
    {
        // The host's room, its body role and the calls of the scenario. The front end applies a description in one go; the
        // host's calls are delivered in one frame too, however long they take on a loaded machine: glasses linked to the
        // skin measure their place against the face as it is a frame later, before or after its face shape.
        MainThreadDispatcher.DrainBudget = TimeSpan.FromMinutes(1);
        var manager = StartupScene.Load();
        Frames();
        using var player = new ScenarioPlayer(HostScenario(Content.Directory), Host.Callbacks, Log, loop: false);
        for (int frame = 1; frame <= 4; frame++)
        {
            player.BeforeFrame(frame);
            Frames();
        }
        var role = ((BaseRoom)manager.getCurRoomNativeMsgListener()!).getCurrentRoles()[(nint)RoleId];
        var roleCamera = role.captureCamera!;
        var roleFrame = roleCamera.targetTexture!;

        // The editor loads the saved description; its camera is put where the role's is, relative to the avatar.
        var session = Open(EditorModel.Male);
        session.Load(Description);
        Scene.SetViewSize(roleFrame.Width, roleFrame.Height);
        var camera = Scene.Camera;
        camera.fieldOfView = roleCamera.fieldOfView;
        camera.nearClipPlane = roleCamera.nearClipPlane;
        camera.farClipPlane = roleCamera.farClipPlane;
        camera.backgroundColor = roleCamera.backgroundColor;
        var editorAvatar = session.FrontEnd.avatarComponent!.Node;
        camera.Node.Position = roleCamera.Node.Position - role.Node.Position + editorAvatar.Position;
        camera.Node.Rotation = roleCamera.Node.Rotation;
        Frames(8);

        var onHost = Pixels(roleFrame);
        var edited = Picture();
        Save("host-body-role", onHost, roleFrame.Width, roleFrame.Height);
        Save("editor-body", edited, roleFrame.Width, roleFrame.Height);
        int covered = onHost.Chunk(4).Count(p => p[3] > 0);
        Assert.True(covered > roleFrame.Width * roleFrame.Height / 10, $"the role's frame shows the avatar in {covered} pixels");
        Assert.True(Changed(onHost, edited) < 100, $"the role and the edited avatar differ in {Changed(onHost, edited)} pixels");
        Assert.Contains(Log.Tail(), l => l.EndsWith("Set package path: " + Content.Directory + "/packages/glasses_round"));
    }
}
