/*
 * Checks where cameras are placed and how they are framed, using plain nodes instead of a loaded
 * model. CameraAdjustUtils centres a camera on the face, gives it an export texture with a half
 * turn, and positions it by size code; CameraHandler applies the framing of a view state. Scene
 * builds the person and the camera, and Handler adds an initialised CameraHandler to them. Both
 * classes write to the host log under their own tags, and the tests compare those lines as well as
 * the positions. The last test covers CopyRoleBehaviour, which needs no camera.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

public sealed class CameraPlacementTests : AvatarTest
{
    private readonly InProcessHost _host;

    public CameraPlacementTests() => _host = InProcessHost.Install();

    /// <summary>A person at x = 100 whose face node KAVO1 stands at x = 100.25, and a camera at x = 0.</summary>
    private static (Node Person, Node CameraNode, Camera Camera) Scene(bool faceNodes = true)
    {
        var person = new Node("Person") { Position = new Vector3(100, 0, 0) };
        if (faceNodes)
        {
            // The face stands 0.25 beside the person, so a camera centred on the person node
            // instead would stop at 100 and fail the check for 100.25.
            var kavo = new Node("KAVO1", person) { LocalPosition = new Vector3(0.25f, 0, 0) };
            var neckLower = new Node("neckLower", kavo);
            var neckUpper = new Node("neckUpper", neckLower);
            var head = new Node("head", neckUpper);
            _ = new Node("CenterBrow", head);
            _ = new Node("rEar", head);
        }
        var cameraNode = new Node("Camera") { Position = new Vector3(0, 1.64f, 1.4f), LocalRotation = Quat.Euler(0, 180, 0) };
        var camera = cameraNode.AddComponent<Camera>();
        // This value comes back as "angle: 18" in the closing log line of the placement.
        camera.fieldOfView = 18;
        return (person, cameraNode, camera);
    }

    private string[] Lines() => _host.Messages(CameraAdjustUtils.TAG, HostLevel.Debug);

    private string[] HandlerLines() => _host.Messages(CameraHandler.TAG, HostLevel.Debug);

    [Fact]
    public void The_camera_is_centred_on_the_face_and_renders_into_a_texture_of_the_host_size_turned_by_half_a_turn()
    {
        var (person, cameraNode, camera) = Scene();
        var rotation = cameraNode.LocalRotation;

        Assert.Same(camera, CameraAdjustUtils.initPersonCenterCamera(cameraNode, camera, person, 360, 640, exportTexture: true));

        // Centring changes x only; y and z keep the values given in Scene.
        Assert.Equal(new Vector3(100.25f, 1.64f, 1.4f), cameraNode.Position);
        var texture = camera.targetTexture!;
        Assert.Equal((360, 640, 16, TextureFormat.RGBA32), (texture.Width, texture.Height, texture.Depth, texture.Format));
        // The half turn about z is multiplied on the right, which makes it a roll about the
        // camera's own axis. The dot product allows for rounding and is close to 1 for equal
        // rotations.
        Assert.True(Quaternion.Dot(rotation * Quat.Euler(0, 0, 180), cameraNode.LocalRotation) > 0.9999f);
        // The exported frame is anti-aliased by the post pass before its handle is reported.
        Assert.Equal(AntialiasingMode.Fxaa, camera.antialiasing);
        Assert.Equal(
            ["cameraNode x: 100.25;cameraNode y: 1.64;cameraNode z: 1.4", "create camera set exportTexture: True",
             "create camera enable exportTexture: True", "create camera export texture 360x640, anti-aliasing: Fxaa",
             "create camera finish, show ui, w: 360, h: 640, angle: 18"],
            Lines());
    }

    [Fact]
    public void Missing_face_nodes_only_skip_the_centring()
    {
        var (person, cameraNode, camera) = Scene(faceNodes: false);

        CameraAdjustUtils.initPersonCenterCamera(cameraNode, camera, person, 36, 64, exportTexture: true);

        // The camera stays at x = 0 but still gets its texture, so missing nodes do not stop the
        // export.
        Assert.Equal(0f, cameraNode.Position.X);
        Assert.NotNull(camera.targetTexture);
        Assert.Equal("create camera exp: face nodes not found: neckLower, CenterBrow, head, rEar, KAVO1", Lines()[0]);
    }

    [Fact]
    public void Without_export_the_camera_keeps_its_target_and_its_rotation()
    {
        var (person, cameraNode, camera) = Scene();
        var rotation = cameraNode.LocalRotation;
        CameraAdjustUtils.initPersonCenterCamera(cameraNode, camera, person, 36, 64, exportTexture: false);
        Assert.Null(camera.targetTexture);
        // Exact equality is possible because without export no turn is multiplied in.
        Assert.Equal(rotation, cameraNode.LocalRotation);
        Assert.DoesNotContain(Lines(), l => l.StartsWith("create camera enable", StringComparison.Ordinal));
    }

    [Fact]
    public void Placing_again_swaps_the_texture_releases_the_old_one_and_turns_no_further()
    {
        var (person, cameraNode, camera) = Scene();
        CameraAdjustUtils.initPersonCenterCamera(cameraNode, camera, person, 36, 64, exportTexture: true);
        var first = camera.targetTexture!;
        var rotation = cameraNode.LocalRotation;
        // A texture the camera had from elsewhere is not this code's to release.
        var foreign = new RenderTexture(8, 8, 0);

        CameraAdjustUtils.initPersonCenterCamera(cameraNode, camera, person, 72, 128, exportTexture: true);
        Step();
        Assert.False(first.IsAlive);
        // A second half turn would add up to a full one and leave the picture upright again, so
        // placing has to notice that the camera is already turned.
        Assert.Equal(rotation, cameraNode.LocalRotation);

        camera.targetTexture = foreign;
        CameraAdjustUtils.initPersonCenterCamera(cameraNode, camera, person, 72, 128, exportTexture: true);
        Step();
        Assert.True(foreign.IsAlive);
        Assert.Equal(rotation, cameraNode.LocalRotation);
    }

    /// <summary>
    /// The code runs linearly from 20 (y 1.68, z 1.0) to 60 (y 1.73, z 1.4). For 40 the share is
    /// (40 - 20) / 40 = 0.5, which gives y = 1.68 + 0.025 = 1.705 and z = 1.0 + 0.2 = 1.2.
    /// </summary>
    [Theory]
    [InlineData(60, 1.73f, 1.4f)]
    [InlineData(20, 1.68f, 1.0f)]
    [InlineData(40, 1.705f, 1.2f)]
    public void A_size_code_places_the_camera_between_the_head_and_the_close_framing(int pos, float y, float z)
    {
        var (_, cameraNode, camera) = Scene();
        // Starting at x = 100 lets the test see that a size code leaves x alone.
        cameraNode.Position = new Vector3(100, 0, 0);

        CameraAdjustUtils.updateCameraPosition(cameraNode, camera, pos);

        Assert.Equal(100f, cameraNode.Position.X);
        Assert.Equal(y, cameraNode.Position.Y, 1e-5f);
        Assert.Equal(z, cameraNode.Position.Z, 1e-5f);
        Assert.Equal((0.5f, 2f), (camera.nearClipPlane, camera.farClipPlane));
    }

    private static (CameraHandler Handler, Camera Camera) Handler()
    {
        var (person, cameraNode, camera) = Scene();
        // The camera is put at the person's x by hand, because this helper skips the centring and
        // the framings are expected to keep x at 100.
        cameraNode.Position = new Vector3(100, 1.64f, 1.4f);
        var handler = cameraNode.AddComponent<CameraHandler>();
        handler.Init(person);
        return (handler, camera);
    }

    /// <summary>
    /// Columns are state, position, pitch, near plane, far plane and enableRoate. In each row the
    /// camera's z lies between near and far, so the person at z = 0 falls inside the clip range.
    /// </summary>
    public static TheoryData<ViewState, Vector3, float, float, float, bool> Framings => new()
    {
        { ViewState.Head, new Vector3(100, 1.73f, 1.4f), 0f, 1.2f, 1.6f, false },
        { ViewState.Half, new Vector3(100, 1.692f, 1.88f), 0f, 1.6f, 2.15f, false },
        { ViewState.Whole, new Vector3(100, 1.61f, 8.45f), 4f, 7f, 10f, true },
    };

    [Theory]
    [MemberData(nameof(Framings))]
    public void A_view_state_frames_the_camera_with_the_template_values(ViewState state, Vector3 position, float pitch, float near, float far, bool turns)
    {
        var (handler, camera) = Handler();

        Assert.True(handler.SetViewport(state));

        Assert.Equal(state, handler.GetViewport());
        Assert.True(Vector3.Distance(position, handler.Node.Position) < 1e-5f);
        Assert.Equal((near, far, turns), (camera.nearClipPlane, camera.farClipPlane, handler.enableRoate));
        // A quaternion and its negative describe the same rotation, so a dot product near -1
        // counts as a match too.
        Assert.True(Quaternion.Dot(Quat.Euler(pitch, 180, 0), handler.Node.Rotation) is > 0.9999f or < -0.9999f);
        var lines = HandlerLines();
        Assert.Equal("camera set viewport " + state + ", current: None", lines[0]);
        Assert.StartsWith("transform.x = $100 ;transform.y = $", lines[^1]);
    }

    [Fact]
    public void The_current_view_state_changes_nothing_and_logs_nothing()
    {
        var (handler, _) = Handler();
        handler.SetViewport(ViewState.Half);
        Assert.Contains("camera set viewport Half, halfViewY: 1.692", HandlerLines());
        // Clears the lines of the first framing, so that the empty log below speaks for the
        // repeated call alone.
        _host.ClearLogs();
        var position = handler.Node.Position;

        Assert.False(handler.SetViewport(ViewState.Half));
        Assert.Equal(position, handler.Node.Position);
        Assert.Empty(HandlerLines());
        // The value 7 differs from the current Half, and that is enough for the call to report a
        // change.
        Assert.True(handler.SetViewport((ViewState)7));
    }

    [Fact]
    public void An_exporting_camera_keeps_its_half_turn_through_a_framing()
    {
        var (person, cameraNode, camera) = Scene();
        var handler = cameraNode.AddComponent<CameraHandler>();
        handler.Init(person);
        CameraAdjustUtils.initPersonCenterCamera(cameraNode, camera, person, 36, 64, exportTexture: true);

        handler.SetViewport(ViewState.Whole);

        // A framing sets the rotation anew, here to pitch 4 and yaw 180, so the handler has to put
        // the export's half turn back on top or the exported picture would flip.
        var turned = Quat.Euler(4, 180, 0) * Quat.Euler(0, 0, 180);
        Assert.True(MathF.Abs(Quaternion.Dot(turned, cameraNode.Rotation)) > 0.9999f);
    }

    [Fact]
    public void The_copy_tool_places_copies_of_its_node_beside_it_without_itself()
    {
        var parent = new Node("Parent");
        var original = new Node("Role", parent);
        _ = new Node("Part", original);
        var tool = original.AddComponent<CopyRoleBehaviour>();
        tool.Count = 3;
        tool.Diff = 10;

        Step();
        // The count is still three after a second step, so the tool makes its copies once and not
        // on each frame.
        Step();

        var copies = parent.Children.Skip(1).ToArray();
        Assert.Equal(3, copies.Length);
        // Copy i is moved by i * Diff / 100 on each axis, with z negative and the sign of x
        // alternating: copy 1 gets 0.1 and copy 2 gets -0.2 in x.
        Assert.Equal([new Vector3(0, 0, 0), new Vector3(0.1f, 0.1f, -0.1f), new Vector3(-0.2f, 0.2f, -0.2f)], copies.Select(c => c.LocalPosition));
        // A copy that kept the tool would start copying itself in turn.
        Assert.All(copies, c => Assert.Null(c.GetComponent<CopyRoleBehaviour>()));
        Assert.All(copies, c => Assert.Equal("Part", Assert.Single(c.Children).Name));
    }
}
