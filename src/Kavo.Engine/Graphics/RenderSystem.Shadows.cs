using System.Numerics;

namespace Kavo.Engine;

public sealed partial class RenderSystem
{
    private const int OpaqueQueueEnd = 2500;

    private readonly ShadowMapFrame _shadowMap = new();
    private readonly List<ShadowGroup> _shadowGroups = new();
    private readonly Dictionary<Camera, ShadowTile> _cameraTiles = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Camera> _fittedCameras = new(ReferenceEqualityComparer.Instance);
    private Light? _fittedLight;
    private Vector3 _fittedTravel;
    private int _fittedResolution;
    private readonly List<(Renderer Renderer, int SubMesh, Bounds Bounds)> _fittedCasters = new();
    private int _fittedCasterCount;
    private int _groupCount;

    /// <summary>How far a caster may move or change its box, as a share of its box's size, before the last map no longer serves.</summary>
    private const float CasterDrift = 0.03f;

    /// <summary>The main light's shadow map that the cameras sample (empty when nothing is shadowed).</summary>
    /// <remarks>With <see cref="ShadowMapOneFrameLate"/> it is rendered after a frame's cameras, for the next frame's.</remarks>
    public ShadowMapFrame ShadowMap => _shadowMap;

    /// <summary>Whether the shadow map is rendered after the cameras, with the frame's casters, and sampled by the next
    /// frame's cameras; a frame whose cameras or light the last map was not made for, or whose casters moved more than a
    /// little since, renders its own first.</summary>
    /// <remarks>On a renderer that draws in the background (a software rasteriser's threads) a camera pass that samples a map
    /// rendered just before waits for it; one frame later it is done. Shadows then trail their casters by one frame.</remarks>
    public bool ShadowMapOneFrameLate { get; set; } = true;

    /// <summary>True when the last map was fitted for every camera of this frame, with the light as it is now, and its casters
    /// have hardly moved since: a caster that jumps (a new pose, a turned avatar) would cast last frame's shadow.</summary>
    private bool LastShadowMapServes(int frame)
    {
        if (MainLight() is not { } light || !CastsShadows(light, PipelineSettings)) return false;
        if (!ReferenceEquals(light, _fittedLight) || light.Node.Forward != _fittedTravel || PipelineSettings.mainLightShadowmapResolution != _fittedResolution) return false;
        foreach (var camera in _frameCameras)
            if (camera.IsAlive && camera.IsActiveAndEnabled && CanRender(camera) && !_fittedCameras.Contains(camera)) return false;
        if (CastingRenderers() != _fittedCasterCount) return false;
        foreach (var (renderer, subMesh, fitted) in _fittedCasters)
        {
            if (!renderer.IsAlive || !renderer.IsActiveAndEnabled || !renderer.TryPrepare(frame, out var data)) return false;
            var now = renderer.SubMeshFrameBounds(frame, data, subMesh);
            float drift = MathF.Max(CasterDrift * fitted.Extents.Length(), 1e-5f);
            if (Vector3.Distance(now.Center, fitted.Center) > drift || Vector3.Distance(now.Extents, fitted.Extents) > drift) return false;
        }
        return true;
    }

    private int CastingRenderers()
    {
        int count = 0;
        foreach (var renderer in _renderers)
            if (renderer.castShadows && renderer.IsActiveAndEnabled) count++;
        return count;
    }

    /// <summary>Fits and renders the frame's shadow map: one tile per culling mask among the cameras that render.</summary>
    /// <remarks>
    /// Cameras that see the same layers see the same casters, so they share a tile. A tile covers the casters within
    /// the shadow distance of its cameras, tightly, in the light's direction; a group without casters or without
    /// receivers gets none, and without tiles the pass is skipped.
    /// </remarks>
    private void RenderShadowMap(int frame)
    {
        _shadowMap.Clear();
        _cameraTiles.Clear();
        _fittedCameras.Clear();
        _fittedCasters.Clear();
        _fittedCasterCount = CastingRenderers();
        _fittedLight = null;
        var settings = PipelineSettings;
        if (MainLight() is not { } light || !CastsShadows(light, settings)) return;
        _fittedLight = light;
        _fittedTravel = light.Node.Forward;
        _fittedResolution = settings.mainLightShadowmapResolution;

        _groupCount = 0;
        foreach (var camera in _frameCameras)
        {
            if (!camera.IsAlive || !camera.IsActiveAndEnabled || !CanRender(camera)) continue;
            GroupOf(camera.cullingMask).Add(camera, new Frustum(camera.WorldToCameraMatrix * ProjectionOf(camera)));
            _fittedCameras.Add(camera);
        }

        var travel = Vec3.SafeNormalize(light.Node.Forward);
        if (travel == Vector3.Zero) travel = Vector3.UnitZ;
        var up = MathF.Abs(travel.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Quat.LookRotation(travel, up)), out var worldToLight);
        int fitted = 0;
        for (int g = 0; g < _groupCount; g++)
            if (FitGroup(_shadowGroups[g], frame, worldToLight, travel, settings.shadowDistance)) fitted++;
        if (fitted == 0) return;

        int resolution = Math.Clamp(settings.mainLightShadowmapResolution, 64, 8192);
        int grid = (int)MathF.Ceiling(MathF.Sqrt(fitted));
        int size = resolution / grid;
        _shadowMap.Resolution = resolution;
        _shadowMap.DepthBias = Math.Max(settings.shadowDepthBias, 0f);
        _shadowMap.NormalBias = Math.Max(settings.shadowNormalBias, 0f);
        int index = 0;
        for (int g = 0; g < _groupCount; g++)
        {
            var group = _shadowGroups[g];
            if (!group.Fitted) continue;
            var tile = group.Tile(worldToLight, index % grid * size, index / grid * size, size, resolution, _shadowMap.DepthBias);
            _shadowMap.AddTile(tile);
            foreach (var camera in group.Cameras) _cameraTiles[camera] = tile;
            index++;
        }
        Device.RenderShadowMap(_shadowMap);
    }

    private static bool CastsShadows(Light light, RenderPipelineSettings settings) =>
        light.shadows != LightShadows.None && settings.mainLightRenderingMode != 0 && light.intensity > 0f
        && (light.color.R > 0f || light.color.G > 0f || light.color.B > 0f)
        && settings.supportsMainLightShadows && settings.shadowDistance > 0f;

    private ShadowGroup GroupOf(int cullingMask)
    {
        for (int g = 0; g < _groupCount; g++)
            if (_shadowGroups[g].CullingMask == cullingMask) return _shadowGroups[g];
        if (_groupCount == _shadowGroups.Count) _shadowGroups.Add(new ShadowGroup());
        var group = _shadowGroups[_groupCount++];
        group.Reset(cullingMask);
        return group;
    }

    /// <summary>Adds the group's casters to the map and fits its box; false when it has no caster or no receiver in reach.</summary>
    /// <remarks>Receivers count where a camera of the group sees them; casters where their shadow, cast along the light's
    /// <paramref name="travel"/> as far as the shadow distance, can fall into a camera's view.</remarks>
    private bool FitGroup(ShadowGroup group, int frame, Matrix4x4 worldToLight, Vector3 travel, float distance)
    {
        int first = _shadowMap.CasterCount;
        var casters = new LightBox();
        var receivers = new LightBox();
        var reach = travel * distance;
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsActiveAndEnabled || (group.CullingMask & (1 << renderer.Node.Layer)) == 0) continue;
            if (!(renderer.castShadows || renderer.receiveShadows) || !renderer.TryPrepare(frame, out var data)) continue;
            var bounds = renderer.FrameBounds(frame, data);
            if (!group.Reaches(bounds, distance)) continue;
            bool receives = renderer.receiveShadows && group.Sees(bounds);
            bool casts = renderer.castShadows && group.SeesShadowOf(bounds, reach);
            if ((!receives && !casts) || !PrepareDraw(renderer, frame, out data)) continue;
            if (receives) receivers.Add(bounds, worldToLight);
            if (!casts) continue;
            var materials = renderer.ActiveMaterials;
            bool added = false;
            int subMeshes = data.Mesh.SubMeshCount;
            for (int i = 0; i < subMeshes && i < materials.Length; i++)
            {
                if (materials[i] is not { IsAlive: true } material || material.RenderQueue > OpaqueQueueEnd) continue;
                var part = renderer.SubMeshFrameBounds(frame, data, i);
                if (subMeshes > 1 && !group.SeesShadowOf(part, reach)) continue;
                _shadowMap.AddCaster(DrawOf(renderer, data, i, material, true));
                // Each part is watched on its own: an arm raised moves its sub-mesh's box much more than the whole body's.
                _fittedCasters.Add((renderer, i, part));
                added = true;
            }
            if (!added) continue;
            casters.Add(bounds, worldToLight);
        }
        group.Fitted = casters.IsSet && receivers.IsSet;
        if (!group.Fitted)
        {
            _shadowMap.RemoveCastersFrom(first);
            return false;
        }
        group.Fit(casters, receivers, distance, first, _shadowMap.CasterCount - first);
        return true;
    }

    /// <summary>An axis-aligned box in light space, grown by world boxes.</summary>
    private struct LightBox
    {
        public Vector3 Min;
        public Vector3 Max;
        public bool IsSet;

        public void Add(Bounds world, Matrix4x4 worldToLight)
        {
            var box = world.Transformed(worldToLight);
            Min = IsSet ? Vector3.Min(Min, box.Min) : box.Min;
            Max = IsSet ? Vector3.Max(Max, box.Max) : box.Max;
            IsSet = true;
        }
    }

    /// <summary>Cameras of one culling mask and the light-space box of their shadow tile.</summary>
    private sealed class ShadowGroup
    {
        private Vector2 _center;
        private float _halfSize;
        private float _near;
        private float _far;
        private int _firstCaster;
        private int _casterCount;
        private readonly List<Frustum> _views = new();

        public int CullingMask { get; private set; }

        public List<Camera> Cameras { get; } = new();

        public bool Fitted { get; set; }

        public void Reset(int cullingMask)
        {
            CullingMask = cullingMask;
            Cameras.Clear();
            _views.Clear();
            Fitted = false;
        }

        public void Add(Camera camera, Frustum view)
        {
            Cameras.Add(camera);
            _views.Add(view);
        }

        /// <summary>True when a camera of the group can see the box.</summary>
        public bool Sees(Bounds bounds)
        {
            foreach (var view in _views)
                if (view.Intersects(bounds)) return true;
            return false;
        }

        /// <summary>True when the shadow of the box, cast along <paramref name="reach"/>, can fall into a camera's view.</summary>
        public bool SeesShadowOf(Bounds bounds, Vector3 reach)
        {
            foreach (var view in _views)
                if (view.IntersectsSwept(bounds, reach)) return true;
            return false;
        }

        /// <summary>True when the box lies within the shadow distance of one of the cameras.</summary>
        public bool Reaches(Bounds bounds, float distance)
        {
            foreach (var camera in Cameras)
            {
                var position = camera.Node.Position;
                var nearest = Vector3.Clamp(position, bounds.Min, bounds.Max);
                if (Vector3.DistanceSquared(nearest, position) <= distance * distance) return true;
            }
            return false;
        }

        /// <summary>A square around the casters across the light; in depth, from the casters to the farthest receiver within the distance.</summary>
        public void Fit(LightBox casters, LightBox receivers, float distance, int firstCaster, int casterCount)
        {
            var center = (casters.Min + casters.Max) * 0.5f;
            var size = casters.Max - casters.Min;
            float half = MathF.Max(MathF.Max(size.X, size.Y) * 0.5f, 1e-3f);
            // Half sizes grow in steps of an eighth of their power of two, so a moving avatar does not rescale the map every frame.
            float step = MathF.Pow(2f, MathF.Floor(MathF.Log2(half))) / 8f;
            _halfSize = MathF.Ceiling(half * 1.05f / step) * step;
            _center = new Vector2(center.X, center.Y);
            _near = casters.Min.Z - MathF.Max(size.Z, 0.01f) * 0.05f;
            _far = MathF.Min(MathF.Max(casters.Max.Z, receivers.Max.Z), casters.Max.Z + distance) + 0.01f;
            _firstCaster = firstCaster;
            _casterCount = casterCount;
        }

        public ShadowTile Tile(Matrix4x4 worldToLight, int x, int y, int size, int resolution, float depthBias)
        {
            float texel = 2f * _halfSize / size;
            // The centre moves in whole texels, so edges of shadows do not crawl while the casters move.
            var center = new Vector2(MathF.Round(_center.X / texel) * texel, MathF.Round(_center.Y / texel) * texel);
            float depth = _far - _near;
            var viewProjection = worldToLight * Matrix4x4.CreateTranslation(-center.X, -center.Y, -_near)
                * Projection.OrthographicBox(_halfSize, _halfSize, 0f, depth);
            var uv = new Vector4(x, y, x + size, y + size) / resolution;
            return new ShadowTile(viewProjection, uv, x, y, size, texel, depthBias * texel / depth, _firstCaster, _casterCount);
        }
    }
}
