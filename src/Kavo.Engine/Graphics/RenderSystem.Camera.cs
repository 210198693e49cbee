using System.Numerics;

namespace Kavo.Engine;

public sealed partial class RenderSystem
{
    /// <summary>Renders one camera; a camera whose pass fails is logged once and skipped from then on with that target,
    /// so that one bad camera never keeps the others from rendering.</summary>
    private bool TryRenderCamera(Camera camera)
    {
        if (_failedTargets.Contains(FailureKey(camera))) return false;
        try
        {
            return RenderCamera(camera);
        }
        catch (Exception e)
        {
            ReportFailure(camera, e);
            return false;
        }
    }

    /// <summary>Has the device write the camera's picture into its target; a failure is handled as one of the pass.</summary>
    private bool TryFinishCamera(Camera camera)
    {
        try
        {
            Device.FinishCamera(camera);
            return true;
        }
        catch (Exception e)
        {
            ReportFailure(camera, e);
            return false;
        }
    }

    private static (int, int) FailureKey(Camera camera) => (camera.InstanceId, camera.targetTexture is { IsAlive: true } target ? target.InstanceId : 0);

    private void ReportFailure(Camera camera, Exception e)
    {
        _failedTargets.Add(FailureKey(camera));
        Engine.Log.LogError($"camera '{camera.Name}' failed to render and is skipped until its target changes: {e.Message}");
    }

    /// <summary>Culls, orders and hands one camera to the device; false when the camera cannot render.</summary>
    private bool RenderCamera(Camera camera)
    {
        if (!CanRender(camera)) return false;
        var target = camera.targetTexture is { IsAlive: true } texture ? texture : null;
        int display = ClampDisplay(camera.targetDisplay);

        var rect = camera.rect;
        var settings = PipelineSettings;
        var light = MainLight();
        var ambient = Environment.EffectiveAmbient;
        var lightColor = light is null || settings.mainLightRenderingMode == 0 ? Vector3.Zero : new Vector3(light.color.R, light.color.G, light.color.B) * light.intensity;
        float time = (float)Engine.FrameTime.Time;

        _frame.Camera = camera;
        _frame.Target = target;
        _frame.Display = display;
        _frame.Viewport = rect;
        _frame.Clear = camera.clearFlags;
        _frame.Background = camera.backgroundColor;
        _frame.Skybox = camera.clearFlags == CameraClearFlags.Skybox && Environment.Skybox is { IsAlive: true } sky ? sky : null;
        _frame.View = camera.WorldToCameraMatrix;
        _frame.Projection = ProjectionOf(camera);
        _frame.Position = camera.Node.Position;
        _frame.Forward = camera.Node.Forward;
        _frame.Time = new Vector4(time, MathF.Sin(time), MathF.Cos(time), Engine.FrameTime.DeltaTime);
        _frame.Lighting = new LightingState(light is null ? Vector3.UnitZ : Vec3.SafeNormalize(light.Node.Forward), lightColor, new Vector3(ambient.R, ambient.G, ambient.B));
        bool shadowed = _cameraTiles.TryGetValue(camera, out var shadowTile);
        _frame.ShadowTile = shadowed ? shadowTile : null;
        _frame.Shadows = new ShadowSettings(
            Enabled: shadowed,
            Resolution: Math.Clamp(settings.mainLightShadowmapResolution, 64, 8192),
            Distance: settings.shadowDistance,
            DepthBias: settings.shadowDepthBias,
            NormalBias: settings.shadowNormalBias,
            Soft: light?.shadows == LightShadows.Soft && settings.supportsSoftShadows,
            Strength: Math.Clamp(light?.shadowStrength ?? 1f, 0f, 1f));
        CollectAdditionalLights(light, settings);
        _frame.Msaa = settings.EffectiveMsaa;
        // Multisampling already smooths the edges; the post pass would only soften the picture further.
        _frame.Antialiasing = _frame.Msaa > 1 ? AntialiasingMode.None : camera.antialiasing;
        _frame.RenderScale = settings.EffectiveRenderScale;
        _frame.GlobalKeywords = GlobalKeywords;

        BuildDrawList(camera, new Frustum(_frame.View * _frame.Projection));
        Device.RenderCamera(_frame, _drawList.Sorted);
        if (target is not null) target.RenderVersion++;
        return true;
    }

    /// <summary>The camera's projection for the part of its target it draws into.</summary>
    private Matrix4x4 ProjectionOf(Camera camera)
    {
        var (width, height) = GetTargetSize(camera);
        var rect = camera.rect;
        float aspect = width * rect.Z > 0 && height * rect.W > 0 ? width * rect.Z / (height * rect.W) : 1f;
        return camera.GetProjectionMatrix(aspect);
    }

    /// <summary>False for a camera whose display is off or whose render texture has no pixels (logged once).</summary>
    private bool CanRender(Camera camera)
    {
        var target = camera.targetTexture is { IsAlive: true } texture ? texture : null;
        if (target is null) return Engine.Displays[ClampDisplay(camera.targetDisplay)].Active;
        if (!target.IsEmpty) return true;
        if (_reportedEmptyTargets.Add((camera.InstanceId, target.InstanceId)))
            Engine.Log.LogError($"camera '{camera.Name}': render texture '{target.Name}' has size {target.Width}x{target.Height}; the camera is skipped");
        return false;
    }

    /// <summary>This frame's draw data of a renderer; a skinned one is deformed on its first use in the frame, for every pass.</summary>
    /// <remarks>A renderer that shares another's vertices has that one deformed, once, instead of itself.</remarks>
    private bool PrepareDraw(Renderer renderer, int frame, out RendererDrawData data)
    {
        if (!renderer.TryPrepare(frame, out data)) return false;
        var owner = data.VertexRenderer ?? renderer;
        if (data.Bones is not null && owner.SkinnedFrame != frame)
        {
            owner.SkinnedFrame = frame;
            Device.Skin(new SkinningJob(owner, data.VertexMesh ?? data.Mesh, data.Bones, data.Deformed, data.ObjectToWorld));
        }
        return true;
    }

    /// <summary>The draw of one sub-mesh of a prepared renderer, reading the vertices the renderer draws this frame.</summary>
    private static DrawCommand DrawOf(Renderer renderer, in RendererDrawData data, int subMesh, Material material, bool castsShadows) =>
        new(renderer, data.Mesh, subMesh, material, data.ObjectToWorld, data.Bones, data.Deformed, castsShadows)
        {
            VertexRenderer = data.VertexRenderer ?? renderer,
            VertexMesh = data.VertexMesh ?? data.Mesh,
        };

    private Light? MainLight()
    {
        foreach (var light in _lights)
            if (light.lightType == LightType.Directional && light.IsActiveAndEnabled) return light;
        return null;
    }

    /// <summary>The camera's draws: opaque queues front to back, queues above 2500 back to front.</summary>
    /// <remarks>Renderers whose box lies outside the camera's view are left out before they are deformed: the vertex work and
    /// triangle set-up of a draw cost as much when all its triangles are clipped away.</remarks>
    private void BuildDrawList(Camera camera, Frustum frustum)
    {
        _drawList.Clear();
        int frame = Engine.FrameTime.FrameCount;
        var eye = camera.Node.Position;
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsActiveAndEnabled || !camera.SeesLayer(renderer.Node.Layer)) continue;
            if (!renderer.TryPrepare(frame, out var data) || !frustum.Intersects(renderer.FrameBounds(frame, data))) continue;
            if (!PrepareDraw(renderer, frame, out data)) continue;
            var materials = renderer.ActiveMaterials;
            var center = renderer.WorldCenter(data);
            float distance = Vector3.DistanceSquared(center, eye);
            var lights = ChooseAdditionalLights(data, center);
            int subMeshes = data.Mesh.SubMeshCount;
            for (int i = 0; i < subMeshes && i < materials.Length; i++)
            {
                if (materials[i] is not { IsAlive: true } material) continue;
                if (subMeshes > 1 && !frustum.Intersects(renderer.SubMeshFrameBounds(frame, data, i))) continue;
                var draw = DrawOf(renderer, data, i, material, renderer.castShadows) with { AdditionalLights = lights };
                _drawList.Add(draw, material.RenderQueue, distance);
            }
        }
        _drawList.Sort();
    }

    /// <summary>A reusable list of draws with their sort keys.</summary>
    private sealed class DrawList
    {
        private const int TransparentQueueStart = 2501;

        private Entry[] _entries = new Entry[64];
        private DrawCommand[] _sorted = new DrawCommand[64];
        private int _count;

        public ReadOnlySpan<DrawCommand> Sorted => _sorted.AsSpan(0, _count);

        public void Clear() => _count = 0;

        public void Add(in DrawCommand draw, int queue, float distance)
        {
            if (_count == _entries.Length)
            {
                Array.Resize(ref _entries, _count * 2);
                Array.Resize(ref _sorted, _count * 2);
            }
            _entries[_count] = new Entry(draw, queue, queue >= TransparentQueueStart ? -distance : distance, _count);
            _count++;
        }

        public void Sort()
        {
            Array.Sort(_entries, 0, _count, EntryComparer.Instance);
            for (int i = 0; i < _count; i++)
            {
                _sorted[i] = _entries[i].Draw;
                _entries[i] = default;
            }
        }

        private readonly record struct Entry(DrawCommand Draw, int Queue, float Distance, int Sequence);

        private sealed class EntryComparer : IComparer<Entry>
        {
            public static readonly EntryComparer Instance = new();

            public int Compare(Entry a, Entry b)
            {
                int c = a.Queue.CompareTo(b.Queue);
                if (c != 0) return c;
                c = a.Distance.CompareTo(b.Distance);
                return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
            }
        }
    }
}
