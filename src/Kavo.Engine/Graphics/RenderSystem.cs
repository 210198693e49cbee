using System.Numerics;

namespace Kavo.Engine;

/// <summary>The engine's renderer: cameras in depth order, culling by layer, draw order, camera events, screenshots, present.</summary>
/// <remarks>
/// The engine runs it at fixed places of the frame: <see cref="BeginFrame"/> before the other systems (window
/// events), <see cref="Render"/> before the other systems' render step (cameras), <see cref="EndFrame"/> after
/// everything else (screenshots, present). It decides what is drawn and hands it to its <see cref="Device"/>.
/// Main thread only.
/// </remarks>
public sealed partial class RenderSystem : EngineSystem
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _ordered = new();
    private readonly List<Camera> _frameCameras = new();
    private readonly List<Camera> _renderedCameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<(string Path, int Display)> _screenshots = new();
    private readonly CameraFrame _frame = new();
    private readonly DrawList _drawList = new();
    private readonly HashSet<(int, int)> _reportedEmptyTargets = new();
    private readonly HashSet<(int, int)> _failedTargets = new();
    private RenderContext _context = null!;
    private Material? _blitMaterial;
    private bool _orderDirty = true;
    private readonly InvocationListCache _beginHandlers = new();
    private readonly InvocationListCache _endHandlers = new();

    public RenderSystem(IGraphicsDevice device) => Device = device ?? throw new ArgumentNullException(nameof(device));

    /// <summary>The graphics device the engine renders with.</summary>
    public IGraphicsDevice Device { get; }

    /// <summary>The render pipeline's settings object.</summary>
    public RenderPipelineSettings PipelineSettings { get; } = new();

    /// <summary>Sky box, ambient light and reflection source.</summary>
    public RenderEnvironment Environment { get; } = new();

    /// <summary>Keywords enabled for every material.</summary>
    public HashSet<string> GlobalKeywords { get; } = new(StringComparer.Ordinal);

    /// <summary>Target of <see cref="Texture2D.ReadPixels"/>; none reads display 0.</summary>
    public RenderTexture? ActiveRenderTexture { get; set; }

    internal RenderTexturePool TemporaryTextures { get; } = new();

    /// <summary>Raised before each camera renders.</summary>
    public event Action<RenderContext, Camera>? BeginCameraRendering;

    /// <summary>Raised after each camera rendered, once per camera per frame; the cameras of a frame all render first, then
    /// each camera's picture is finished into its target and its event raised, in camera order.</summary>
    public event Action<RenderContext, Camera>? EndCameraRendering;

    /// <summary>Raised after <see cref="EndCameraRendering"/> for each camera.</summary>
    public event Action<Camera>? PostRender;

    /// <summary>Enabled lights in the order they were enabled.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Enabled renderers.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    protected override void OnAttached()
    {
        _context = new RenderContext(Device);
        Device.Attach(Engine);
    }

    public override void BeginFrame() => Device.BeginFrame();

    public override void Render()
    {
        _context.FrameCount = Engine.FrameTime.FrameCount;
        // Handlers may enable or disable cameras; the frame renders the cameras it started with.
        _frameCameras.Clear();
        _frameCameras.AddRange(CamerasInOrder());
        DeformFrame(_context.FrameCount);
        // A late map is rendered after the cameras and sampled by the next frame's, so no camera pass waits for it.
        bool late = ShadowMapOneFrameLate && LastShadowMapServes(_context.FrameCount);
        if (!late) RenderShadowMap(_context.FrameCount);
        _renderedCameras.Clear();
        foreach (var camera in _frameCameras)
        {
            if (!camera.IsAlive || !camera.IsActiveAndEnabled) continue;
            Raise(BeginCameraRendering, _beginHandlers, camera);
            if (TryRenderCamera(camera)) _renderedCameras.Add(camera);
        }
        // The next frame's map is issued while the cameras' pictures are still being drawn; finishing a picture waits for it.
        if (late) RenderShadowMap(_context.FrameCount);
        // Every picture is finished into its target before the camera's end event, which may hand the target on.
        foreach (var camera in _renderedCameras)
        {
            if (!TryFinishCamera(camera)) continue;
            Raise(EndCameraRendering, _endHandlers, camera);
            if (PostRender is { } postRender)
            {
                try
                {
                    postRender(camera);
                }
                catch (Exception e)
                {
                    Engine.Log.LogException(e);
                }
            }
        }
        _renderedCameras.Clear();
        _frameCameras.Clear();
    }

    public override void EndFrame()
    {
        TakeScreenshots();
        Device.Present(Engine.VSyncCount);
        TemporaryTextures.EndFrame();
    }

    public override void Shutdown()
    {
        _blendShapes.Dispose();
        TemporaryTextures.Clear();
        Device.Dispose();
    }

    /// <summary>The enabled cameras in ascending depth (ties in the order they were enabled).</summary>
    public IReadOnlyList<Camera> CamerasInOrder()
    {
        if (_orderDirty)
        {
            _ordered.Clear();
            _ordered.AddRange(_cameras.OrderBy(c => c.depth));
            _orderDirty = false;
        }
        // Depth is a public field that may change at any time.
        for (int i = 1; i < _ordered.Count; i++)
        {
            if (_ordered[i - 1].depth <= _ordered[i].depth) continue;
            _orderDirty = true;
            return CamerasInOrder();
        }
        return _ordered;
    }

    /// <summary>Pixel size of what a camera renders into.</summary>
    public (int Width, int Height) GetTargetSize(Camera camera) =>
        camera.targetTexture is { IsAlive: true } target ? (target.Width, target.Height) : Device.GetDisplaySize(ClampDisplay(camera.targetDisplay));

    internal void Blit(Texture? source, RenderTexture? target, Material? material)
    {
        var shader = material?.Shader ?? Engine.Shaders.Find(BuiltinShaders.BlitName);
        if (shader is null)
        {
            Engine.Log.LogError("Blit: the shader \"Kavo/Blit\" is not registered; blit skipped");
            return;
        }
        if (target is { IsEmpty: true })
        {
            Engine.Log.LogError($"Blit: render texture '{target.Name}' has size {target.Width}x{target.Height}; blit skipped");
            return;
        }
        if (material is null && _blitMaterial?.Shader != shader) _blitMaterial = new Material(shader, "Blit");
        Device.Blit(source, target, material ?? _blitMaterial!);
        if (target is not null) target.RenderVersion++;
    }

    internal void RequestScreenshot(string path, int display) => _screenshots.Add((path, ClampDisplay(display)));

    internal void AddCamera(Camera camera)
    {
        if (_cameras.Contains(camera)) return;
        _cameras.Add(camera);
        _orderDirty = true;
    }

    internal void RemoveCamera(Camera camera)
    {
        if (_cameras.Remove(camera)) _orderDirty = true;
    }

    internal void AddLight(Light light)
    {
        if (!_lights.Contains(light)) _lights.Add(light);
    }

    internal void RemoveLight(Light light) => _lights.Remove(light);

    internal void AddRenderer(Renderer renderer)
    {
        if (!_renderers.Contains(renderer)) _renderers.Add(renderer);
    }

    internal void RemoveRenderer(Renderer renderer) => _renderers.Remove(renderer);

    private int ClampDisplay(int display) => Math.Clamp(display, 0, Engine.Displays.Count - 1);

    private void Raise(Action<RenderContext, Camera>? handlers, InvocationListCache cache, Camera camera)
    {
        if (handlers is null) return;
        // Each handler runs even when one before it throws, so they are called one by one.
        foreach (var handler in cache.Of(handlers))
        {
            try
            {
                ((Action<RenderContext, Camera>)handler)(_context, camera);
            }
            catch (Exception e)
            {
                Engine.Log.LogException(e);
            }
        }
    }

    private void TakeScreenshots()
    {
        if (_screenshots.Count == 0) return;
        var requests = _screenshots.ToArray();
        _screenshots.Clear();
        foreach (var (path, display) in requests)
        {
            try
            {
                var (width, height) = Device.GetDisplaySize(display);
                var rgba = new byte[width * height * 4];
                Device.ReadPixels(null, display, 0, 0, width, height, rgba);
                ScreenCapture.WritePng(path, width, height, rgba);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.LogError($"screenshot of display {display} to '{path}' failed: {e.Message}");
            }
        }
    }
}
