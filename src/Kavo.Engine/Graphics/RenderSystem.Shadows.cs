using System.Numerics;

namespace Kavo.Engine;

public sealed partial class RenderSystem
{
    private const int OpaqueQueueEnd = 2500;

    private readonly ShadowMapFrame _shadowMap = new();
    private readonly List<ShadowGroup> _shadowGroups = new();
    private readonly Dictionary<Camera, ShadowTile> _cameraTiles = new(ReferenceEqualityComparer.Instance);
    private int _groupCount;

    /// <summary>The main light's shadow map of the current frame (empty when nothing is shadowed).</summary>
    public ShadowMapFrame ShadowMap => _shadowMap;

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
        var settings = PipelineSettings;
        if (MainLight() is not { } light || !CastsShadows(light, settings)) return;

        _groupCount = 0;
        foreach (var camera in _frameCameras)
            if (camera.IsAlive && camera.IsActiveAndEnabled && CanRender(camera)) GroupOf(camera.cullingMask).Cameras.Add(camera);

        var travel = Vec3.SafeNormalize(light.Node.Forward);
        if (travel == Vector3.Zero) travel = Vector3.UnitZ;
        var up = MathF.Abs(travel.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Quat.LookRotation(travel, up)), out var worldToLight);
        int fitted = 0;
        for (int g = 0; g < _groupCount; g++)
            if (FitGroup(_shadowGroups[g], frame, worldToLight, settings.shadowDistance)) fitted++;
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
    private bool FitGroup(ShadowGroup group, int frame, Matrix4x4 worldToLight, float distance)
    {
        int first = _shadowMap.CasterCount;
        var casters = new LightBox();
        var receivers = new LightBox();
        foreach (var renderer in _renderers)
        {
            if (!renderer.IsActiveAndEnabled || (group.CullingMask & (1 << renderer.Node.Layer)) == 0) continue;
            if (!(renderer.castShadows || renderer.receiveShadows) || !PrepareDraw(renderer, frame, out var data)) continue;
            var bounds = renderer.WorldBounds(data);
            if (!group.Reaches(bounds, distance)) continue;
            if (renderer.receiveShadows) receivers.Add(bounds, worldToLight);
            if (!renderer.castShadows) continue;
            var materials = renderer.ActiveMaterials;
            bool casts = false;
            for (int i = 0; i < data.Mesh.SubMeshCount && i < materials.Length; i++)
            {
                if (materials[i] is not { IsAlive: true } material || material.RenderQueue > OpaqueQueueEnd) continue;
                _shadowMap.AddCaster(DrawOf(renderer, data, i, material, true));
                casts = true;
            }
            if (casts) casters.Add(bounds, worldToLight);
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

        public int CullingMask { get; private set; }

        public List<Camera> Cameras { get; } = new();

        public bool Fitted { get; set; }

        public void Reset(int cullingMask)
        {
            CullingMask = cullingMask;
            Cameras.Clear();
            Fitted = false;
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
