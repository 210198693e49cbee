using System.Numerics;
using Kavo.Benchmarks.Face;
using Kavo.Engine;
using Kavo.Engine.OpenGL;
using KavoAvatar;

namespace Kavo.Benchmarks.Rendering;

/// <summary>Head roles as a room lays them out: the sample head avatar on its own layer, 20 units apart per layer,
/// each seen by a head camera of its own that renders into a 360 × 640 render texture, under the room's light.</summary>
/// <remarks>
/// Engine level: the avatar system's behaviours are taken off the model (but for the beard, when asked), and each frame drives what a stream of
/// expression frames would (every blend-shape weight of the face changes, the head turns). Needs a display.
/// </remarks>
internal sealed class HeadRoleScene : IDisposable
{
    public const int Width = 360;
    public const int Height = 640;
    private const int FirstLayer = 5;

    private readonly List<(SkinnedMeshRenderer Renderer, int Shapes)> _faces = new();
    private readonly List<Node> _heads = new();
    private readonly ManualClock _clock = new();
    private readonly AssetBundle _bundle;
    private readonly Node _template;
    private float _time;

    public HeadRoleScene()
    {
        Engine = OpenGLGraphics.CreateEngine(new EngineOptions(_clock, ConsoleLogMinimum: LogType.Error),
            new GLDeviceOptions(Hidden: true, Width: 1280, Height: 720, DebugOutput: false));
        Device = (GLGraphicsDevice)Engine.Graphics.Device;
        _bundle = AssetBundle.LoadFromFile(Path.Combine(SampleHeadAssets.ContentRoot(), "avatars/head/kavo_head.bundle"))
            ?? throw new InvalidOperationException("the sample head bundle did not open");
        _template = _bundle.LoadAsset<Node>("Head") ?? throw new InvalidOperationException("no model 'Head' in the head bundle");
        var travel = Vector3.Normalize(new Vector3(0.35f, -0.6f, -0.72f));
        var light = new Node("Directional Light") { LocalRotation = Quat.LookRotation(travel, Vector3.UnitY) }.AddComponent<Light>();
        light.color = new Color(1f, 0.97f, 0.92f);
        light.intensity = 0.85f;
        light.shadows = LightShadows.Soft;
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.4f, 0.4f, 0.44f);
    }

    public Kavo.Engine.Engine Engine { get; }

    public GLGraphicsDevice Device { get; }

    public List<Camera> Cameras { get; } = new();

    /// <summary>Adds one role: its model on the next free layer and its camera; answers the camera.</summary>
    /// <param name="beardLayers">Above 0: keep the model's beard controller and give it the avatar's fur noise and a fur
    /// material of this many layers, so it grows its fur shell.</param>
    public Camera AddRole(int beardLayers = 0)
    {
        bool beard = beardLayers > 0;
        int layer = FirstLayer + _heads.Count;
        var holder = new Node("role " + layer);
        // Built inactive, so no behaviour wakes up before the avatar system's ones are gone.
        holder.SetActive(false);
        var model = EngineObject.Instantiate(_template, holder);
        foreach (var component in model.GetComponentsInChildren<Component>(includeInactive: true))
            if (component.GetType().Assembly != typeof(Component).Assembly && !(beard && component is BeardController)) EngineObject.DestroyImmediate(component);
        SetLayer(model, layer);
        holder.LocalPosition = new Vector3(20 * layer, 0, 0);
        holder.SetActive(true);
        if (beard) GrowBeard(model.GetComponent<BeardController>()!, beardLayers);
        foreach (var renderer in model.GetComponentsInChildren<SkinnedMeshRenderer>())
            if (renderer.SharedMesh is { BlendShapeCount: > 0 } mesh) _faces.Add((renderer, mesh.BlendShapeCount));
        _heads.Add(model.Find("KAVO1/head") ?? FindNode(model, "head") ?? model);
        var camera = AddCamera(holder, 1 << layer, "camera " + layer);
        Cameras.Add(camera);
        return camera;
    }

    private void GrowBeard(BeardController beard, int layers)
    {
        var fur = new Material(beard.BeardMat!);
        fur.SetInt("_LayerCount", layers);
        beard.BeardMat = fur;
        beard.setNoise(_bundle.LoadAsset<Texture2D>("fur_noise.png"));
        if (beard.LayerCount != layers) throw new InvalidOperationException($"the beard grew {beard.LayerCount} layers, not {layers}");
    }

    /// <summary>A further head camera of the role at <paramref name="role"/> (a second pass over the same meshes).</summary>
    public Camera AddCameraOn(int role)
    {
        var holder = Cameras[role].Node.Parent!;
        return AddCamera(holder, Cameras[role].cullingMask, "second camera " + role);
    }

    /// <summary>Shows every role's texture in a grid on display 0 after the cameras, as the application's window does.</summary>
    public void ShowRolesOnDisplay() => Engine.AddSystem(new RoleGridSystem(Cameras));

    /// <summary>One frame: new expression weights and head angles, the engine frame, then a wait for the GPU.</summary>
    public void Frame()
    {
        _time += 1f / 30f;
        foreach (var (renderer, shapes) in _faces)
            for (int s = 0; s < shapes; s++)
                renderer.SetBlendShapeWeight(s, 50f + 50f * MathF.Sin(_time * 3f + s));
        foreach (var head in _heads)
            head.LocalRotation = Quat.Euler(8f * MathF.Sin(_time), 20f * MathF.Sin(_time * 0.7f), 5f * MathF.Sin(_time * 1.3f));
        _clock.Advance(1.0 / 30.0);
        Engine.Step();
        Device.Gl.Finish();
    }

    public void Dispose() => Engine.Dispose();

    private static Camera AddCamera(Node holder, int cullingMask, string name)
    {
        // The head camera template's placement, looking back at the avatar, turned by half a turn for export.
        var node = new Node(name, holder) { LocalPosition = new Vector3(0, 1.64f, 1.4f), LocalRotation = Quat.Euler(0, 180, 180) };
        var camera = node.AddComponent<Camera>();
        camera.fieldOfView = 18f;
        camera.nearClipPlane = 1.0f;
        camera.farClipPlane = 2.0f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.62f, 0.68f, 0.76f, 1f);
        camera.cullingMask = cullingMask;
        camera.targetTexture = new RenderTexture(Width, Height, 16, name: name);
        return camera;
    }

    private static void SetLayer(Node node, int layer)
    {
        node.Layer = layer;
        foreach (var child in node.Children) SetLayer(child, layer);
    }

    private static Node? FindNode(Node node, string name)
    {
        if (node.Name == name) return node;
        foreach (var child in node.Children)
            if (FindNode(child, name) is { } found) return found;
        return null;
    }
}
