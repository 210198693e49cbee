namespace Kavo.Engine;

public sealed partial class SkinnedMeshRenderer
{
    private SkinnedBounds? _bounds;
    private SkinnedBounds[]? _subMeshBounds;
    private Bounds[] _subMeshFrameBounds = [];
    private int _subMeshBoundsFrame = -1;

    /// <summary>The posed mesh's world box from per-bone boxes; the mesh's own box when it is not skinned.</summary>
    internal override Bounds WorldBounds(in RendererDrawData data)
    {
        if (data.Bones is null) return base.WorldBounds(data);
        if (_bounds is null || _bounds.MeshVersion != data.Mesh.Version) _bounds = new SkinnedBounds(data.Mesh);
        return _bounds.World(data.Bones, data.ObjectToWorld);
    }

    /// <summary>The posed world box of one sub-mesh's vertices, computed once per frame: a body's legs lie outside a
    /// half-body camera's view while its torso is in it.</summary>
    internal override Bounds SubMeshFrameBounds(int frame, in RendererDrawData data, int subMesh)
    {
        var mesh = data.Mesh;
        if (data.Bones is null || mesh.SubMeshCount < 2 || (uint)subMesh >= (uint)mesh.SubMeshCount) return FrameBounds(frame, data);
        if (_subMeshBounds is null || _subMeshBounds.Length != mesh.SubMeshCount || _subMeshBounds[0].MeshVersion != mesh.Version)
        {
            var reach = SkinnedBounds.Reach(mesh);
            _subMeshBounds = new SkinnedBounds[mesh.SubMeshCount];
            for (int s = 0; s < _subMeshBounds.Length; s++) _subMeshBounds[s] = new SkinnedBounds(mesh, s, reach);
            _subMeshFrameBounds = new Bounds[mesh.SubMeshCount];
            _subMeshBoundsFrame = -1;
        }
        if (_subMeshBoundsFrame != frame)
        {
            _subMeshBoundsFrame = frame;
            for (int s = 0; s < _subMeshBounds.Length; s++) _subMeshFrameBounds[s] = _subMeshBounds[s].World(data.Bones, data.ObjectToWorld);
        }
        return _subMeshFrameBounds[subMesh];
    }
}
