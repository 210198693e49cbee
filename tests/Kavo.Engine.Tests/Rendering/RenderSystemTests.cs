/*
 * Runs whole frames of an engine with a manually advanced clock and a recording graphics device,
 * and checks the cameras, events, draws, render resources and log messages that result. The
 * constructor creates the engine around clock and device and starts collecting errors; a test then
 * builds its nodes, usually calls Step, and compares what the device, the event handlers or the
 * log recorded. Scene objects are created after the engine and are not registered by the tests.
 * Dispose shuts the engine down after each test.
 */
using System.Numerics;
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Rendering;

public sealed class RenderSystemTests : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly RecordingDevice _device = new();
    private readonly Engine _engine;
    /// <summary>
    /// Error and exception messages in the order they were logged, so a test can check that a
    /// failure was reported and also that later frames did not repeat it.
    /// </summary>
    private readonly List<string> _errors = new();

    public RenderSystemTests()
    {
        // Two displays are declared so that a camera can be aimed at display index 1.
        _engine = Engine.Create(new EngineOptions(_clock, ConsoleLogMinimum: null, DisplayCount: 2, GraphicsDevice: () => _device));
        _engine.Log.MessageReceived += (message, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception) _errors.Add(message);
        };
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Runs one complete frame; the clock is advanced first, so that the frame sees 0.04 of new
    /// time.
    /// </summary>
    private void Step()
    {
        _clock.Advance(0.04);
        _engine.Step();
    }

    /// <summary>
    /// Gives the camera a 32x32 target of its own, named like the camera. The default mask -1 has
    /// every bit set and therefore selects all layers.
    /// </summary>
    private static Camera Camera(string name, float depth, int mask = -1)
    {
        var camera = new Node(name).AddComponent<Camera>();
        camera.depth = depth;
        camera.cullingMask = mask;
        camera.targetTexture = new RenderTexture(32, 32, 16, name: name);
        return camera;
    }

    /// <summary>
    /// Builds a one-triangle renderer with its own mesh and material. Renderers left at queue -1
    /// draw ahead of those at 3000 in the ordering test.
    /// </summary>
    private static MeshRenderer Renderer(string name, Vector3 position, int layer = 0, int queue = -1)
    {
        var mesh = new Mesh(name) { Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX] };
        mesh.SetTriangles([0, 1, 2], 0);
        var node = new Node(name) { LocalPosition = position, Layer = layer };
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.LitName)!, name) { RenderQueue = queue };
        return renderer;
    }

    /// <summary>
    /// The failing camera has the middle depth, so the asserts show that its failure stops neither
    /// the camera after it in the same frame nor the frames that follow.
    /// </summary>
    [Fact]
    public void A_camera_whose_pass_fails_is_logged_once_and_skipped_and_the_cameras_after_it_render_every_frame()
    {
        Camera("before", 0);
        var bad = Camera("bad", 1);
        Camera("after", 2);
        _device.FailingCamera = "bad";
        var ended = new List<string>();
        _engine.Graphics.EndCameraRendering += (_, camera) => ended.Add(camera.Name);

        Step();
        Step();
        Step();

        Assert.Equal(["before", "after", "before", "after", "before", "after"], ended);
        // The whole list is compared after three frames, so a repeated report or an unrelated
        // error would fail here too.
        Assert.Equal(["camera 'bad' failed to render and is skipped until its target changes: framebuffer 20000x20000 is incomplete"], _errors);
        // A new target is tried again.
        _device.FailingCamera = null;
        // Assigning another target object lifts the skip; the device was told to stop failing
        // beforehand, so the retry succeeds.
        bad.targetTexture = new RenderTexture(32, 32, 16, name: "bad again");
        Step();
        // Six names are already in the list from the first three frames; the last three belong to
        // this one.
        Assert.Equal(["before", "bad", "after"], ended[^3..]);
    }

    /// <summary>
    /// The cameras are created out of depth order, so the expected sequence cannot come from the
    /// order of creation.
    /// </summary>
    [Fact]
    public void Cameras_render_in_depth_order_then_each_raises_its_end_event_and_post_render_in_the_same_order()
    {
        Camera("late", 2);
        Camera("early", -1);
        var disabled = Camera("disabled", 0);
        disabled.Enabled = false;
        var elsewhere = Camera("elsewhere", 0);
        // Without a target texture the camera draws to its display, here index 1.
        elsewhere.targetTexture = null;
        elsewhere.targetDisplay = 1;
        var order = new List<string>();
        RenderPipeline.beginCameraRendering += (_, camera) => order.Add("begin " + camera.Name);
        RenderPipeline.endCameraRendering += (_, camera) =>
        {
            order.Add("end " + camera.Name);
            // Thrown after the name is recorded: "post early" and the events of "late" must still
            // follow, and the exception must reach the log instead of leaving Step.
            if (camera.Name == "early") throw new InvalidOperationException("handler failure");
        };
        // The type is qualified because a plain Camera in this expression would bind to the helper
        // method of that name.
        Kavo.Engine.Camera.PostRender += camera => order.Add("post " + camera.Name);

        Step();

        // The camera of the inactive display 1 starts but draws nothing and raises no end event; the pictures are finished
        // into their targets after every camera rendered, each before its own end event.
        Assert.Equal(["begin early", "begin elsewhere", "begin late", "end early", "post early", "end late", "post late"], order);
        Assert.Equal(["early", "late"], _device.Passes.Select(p => p.Camera));
        Assert.Contains(_errors, e => e.Contains("handler failure"));
    }

    /// <summary>
    /// In frame one "first" reaches Once, which swaps itself for Late; Late is not called within
    /// that raise but hears "second". Frame two gives Late both cameras, and frame three adds
    /// nothing because Late was removed before it.
    /// </summary>
    [Fact]
    public void Handlers_added_or_removed_by_a_handler_are_heard_from_the_next_camera_on()
    {
        Camera("first", 0);
        Camera("second", 1);
        var heard = new List<string>();
        void Late(RenderContext _, Kavo.Engine.Camera camera) => heard.Add("late " + camera.Name);
        void Once(RenderContext _, Kavo.Engine.Camera camera)
        {
            heard.Add("once " + camera.Name);
            RenderPipeline.endCameraRendering -= Once;
            RenderPipeline.endCameraRendering += Late;
        }
        RenderPipeline.endCameraRendering += Once;

        Step();
        Step();
        RenderPipeline.endCameraRendering -= Late;
        Step();

        Assert.Equal(["once first", "late second", "late first", "late second"], heard);
    }

    /// <summary>
    /// The cameras stand at the origin, so z serves as the distance: opaque 3, 5, 9 ascending, then
    /// queue 3000 with 8, 4 descending. "overlay" at z = 1 is the nearest of all but comes last,
    /// because its queue 4000 counts before distance.
    /// </summary>
    [Fact]
    public void Culling_masks_select_layers_and_draws_come_opaque_front_to_back_then_transparent_back_to_front()
    {
        Renderer("far", new Vector3(0, 0, 9));
        Renderer("near", new Vector3(0, 0, 3));
        Renderer("glass far", new Vector3(0, 0, 8), queue: 3000);
        Renderer("glass near", new Vector3(0, 0, 4), queue: 3000);
        Renderer("overlay", new Vector3(0, 0, 1), queue: 4000);
        Renderer("layer 5", new Vector3(0, 0, 5), layer: 5);
        Camera("everything", 0);
        Camera("layer 5 only", 1, mask: 1 << 5);
        // 1 << 5 is 32, the bit of layer 5; the complement keeps all the other layers.
        Camera("all but 5", 2, mask: ~(1 << 5));

        Step();

        // Passes are recorded in camera depth order, so index 0 is "everything", 1 is "layer 5
        // only" and 2 is "all but 5".
        string[] Names(int pass) => _device.Passes[pass].Draws.Select(d => d.Renderer.Name).ToArray();
        Assert.Equal(["near", "layer 5", "far", "glass far", "glass near", "overlay"], Names(0));
        Assert.Equal(["layer 5"], Names(1));
        Assert.Equal(["near", "far", "glass far", "glass near", "overlay"], Names(2));
    }

    [Fact]
    public void The_pipeline_settings_and_the_main_light_reach_each_camera()
    {
        var lightNode = new Node("sun");
        var light = lightNode.AddComponent<Light>();
        light.color = new Color(1f, 0.5f, 0.25f);
        light.intensity = 2f;
        light.shadows = LightShadows.Soft;
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.1f, 0.2f, 0.3f);
        var settings = RenderPipeline.settings;
        settings.msaaQuality = 3;
        settings.renderScale = 0.75f;
        settings.mainLightShadowmapResolution = 2048;
        settings.supportsSoftShadows = true;
        Renderer("ground", new Vector3(0, 0, 5));
        Camera("camera", 0);

        Step();
        var frame = _device.Passes[^1].Frame;
        // The requested 3 is not passed on as it is: the frame carries 2.
        Assert.Equal(2, frame.Msaa);
        Assert.Equal(0.75f, frame.RenderScale);
        // 2048 was set above; values such as 15 come from settings this test leaves alone.
        Assert.Equal(new ShadowSettings(true, 2048, 15f, 1f, 1f, true, 1f), frame.Shadows);
        // Colour times intensity: (1, 0.5, 0.25) x 2 = (2, 1, 0.5).
        Assert.Equal(new Vector3(2f, 1f, 0.5f), frame.Lighting.Color);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0.3f), frame.Lighting.Ambient);
        // The light's node has no rotation, so it shines along +Z; the tolerance absorbs float
        // rounding.
        Assert.True(Vector3.Distance(Vector3.UnitZ, frame.Lighting.Direction) < 1e-5f);

        settings.supportsMainLightShadows = false;
        settings.mainLightRenderingMode = 0;
        Step();
        // Read again from the newest pass, because the frame held so far belongs to the first
        // Step.
        frame = _device.Passes[^1].Frame;
        Assert.False(frame.Shadows.Enabled);
        Assert.Equal(Vector3.Zero, frame.Lighting.Color);
    }

    /// <summary>
    /// Two frames run, so one matching error shows that the report is not repeated, and two end
    /// events show that only "fine" raised them.
    /// </summary>
    [Fact]
    public void A_zero_size_target_skips_its_camera_with_one_error_and_the_others_render()
    {
        var broken = Camera("broken", 0);
        broken.targetTexture = new RenderTexture(0, 0, 16, name: "empty target");
        Camera("fine", 1);
        int ended = 0;
        RenderPipeline.endCameraRendering += (_, _) => ended++;

        Step();
        Step();

        Assert.Equal(["fine", "fine"], _device.Passes.Select(p => p.Camera));
        Assert.Equal(2, ended);
        Assert.Single(_errors, e => e.Contains("camera 'broken'") && e.Contains("'empty target' has size 0x0"));
    }

    [Fact]
    public void Camera_and_light_fields_survive_instantiate_and_focal_length_follows_the_field_of_view()
    {
        var camera = Camera("camera", 3, mask: 1 << 7);
        camera.fieldOfView = 30f;
        camera.clearFlags = CameraClearFlags.Depth;
        camera.targetDisplay = 1;
        var light = camera.Node.AddComponent<Light>();
        light.shadows = LightShadows.Hard;
        light.intensity = 0.5f;

        var copy = EngineObject.Instantiate(camera.Node).GetComponent<Camera>()!;
        var lightCopy = copy.GetComponent<Light>()!;

        Assert.Equal((30f, 3f, 1 << 7, CameraClearFlags.Depth, 1), (copy.fieldOfView, copy.depth, copy.cullingMask, copy.clearFlags, copy.targetDisplay));
        // The texture is shared by reference: cloning the node does not clone what its camera
        // draws into.
        Assert.Same(camera.targetTexture, copy.targetTexture);
        Assert.Equal((LightShadows.Hard, 0.5f), (lightCopy.shadows, lightCopy.intensity));
        camera.fieldOfView = 60f;
        // Both numbers fit focal length = 12 / tan(fov / 2), a sensor 24 high: 12 / tan 30° =
        // 20.7846, and back again 2 x atan(12 / 50) = 26.9915 degrees.
        Assert.Equal(20.7846f, camera.FocalLength, 3);
        camera.FocalLength = 50f;
        Assert.Equal(26.9915f, camera.fieldOfView, 2);
    }

    [Fact]
    public void Temporary_render_textures_are_reused_by_size_and_freed_when_idle()
    {
        var first = RenderTexture.GetTemporary(64, 64, 0, TextureFormat.RGBAFloat);
        RenderTexture.ReleaseTemporary(first);
        // The first texture was released just before and has the same size, depth and format, so
        // the same object is handed out again.
        var again = RenderTexture.GetTemporary(64, 64, 0, TextureFormat.RGBAFloat);
        var other = RenderTexture.GetTemporary(64, 64, 16);
        Assert.Same(first, again);
        Assert.NotSame(first, other);
        Assert.NotEqual(first.GetNativeTexturePtr(), other.GetNativeTexturePtr());

        RenderTexture.ReleaseTemporary(again);
        // Twenty frames without use are enough for the released texture to be destroyed; "other"
        // was never released, so the same frames must not free it.
        for (int i = 0; i < 20; i++) Step();
        Assert.False(first.IsAlive);
        Assert.True(other.IsAlive);
    }

    [Fact]
    public void Compute_dispatches_with_a_bad_kernel_are_logged_and_buffers_keep_their_data_on_the_null_device()
    {
        var shader = ComputeShader.FromText("#kernel CSMain 64 1 1\nvoid CSMain() {}\n", "Kernels");
        // The source declares one kernel, so 0 is the only valid index; this call is logged and
        // returns without throwing.
        shader.Dispatch(1, 1, 1, 1);
        shader.Dispatch(0, 1, 1, 1);
        using var buffer = new GraphicsBuffer(GraphicsBufferTarget.Structured, 4, 12);
        buffer.SetData(new Vector3[] { Vector3.One, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ });
        var back = new Vector3[4];
        buffer.GetData(back);

        Assert.Equal(Vector3.UnitZ, back[3]);
        Assert.Single(_errors, e => e.Contains("compute shader 'Kernels'") && e.Contains("kernel index 1"));
        // The buffer holds 4 x 12 = 48 bytes, room for twelve floats; thirteen need 52.
        Assert.Throws<ArgumentOutOfRangeException>(() => buffer.SetData(new float[13]));
    }

    [Fact]
    public void Rendering_comes_after_late_update_and_before_end_of_frame_sequences_other_systems_and_present()
    {
        var order = new List<string>();
        var behaviour = new Node("b").AddComponent<FrameLogger>();
        behaviour.Order = order;
        _engine.AddSystem(new SystemLogger(order));
        Camera("camera", 0);
        RenderPipeline.endCameraRendering += (_, _) => order.Add("end camera");
        Step();
        // The first frame only gets startup out of the way; its entries are dropped so that the
        // list ends up showing one ordinary frame.
        order.Clear();
        behaviour.StartSequence(WaitForEnd(order));
        order.Clear();

        Step();

        Assert.Equal(["late update", "end camera", "system render", "end of frame", "system end frame"], order);
    }

    /// <summary>
    /// Stops at the yield and is resumed at the end of the frame; the entry is added on resumption,
    /// so its place in the list marks that moment.
    /// </summary>
    private static System.Collections.IEnumerator WaitForEnd(List<string> order)
    {
        yield return WaitForEndOfFrame.Instance;
        order.Add("end of frame");
    }

    private sealed class FrameLogger : Behaviour
    {
        /// <summary>
        /// Starts with a list of its own, so LateUpdate has somewhere to write before a test
        /// assigns the shared one.
        /// </summary>
        public List<string> Order = new();

        protected override void LateUpdate() => Order.Add("late update");
    }

    /// <summary>
    /// Writes into the caller's list, which lets system callbacks be ordered against component,
    /// camera and sequence entries.
    /// </summary>
    private sealed class SystemLogger(List<string> order) : EngineSystem
    {
        public override void Render() => order.Add("system render");

        public override void EndFrame() => order.Add("system end frame");
    }
}
