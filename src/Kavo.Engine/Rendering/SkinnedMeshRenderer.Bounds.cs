namespace Kavo.Engine;

public sealed partial class SkinnedMeshRenderer
{
    private SkinnedBounds? _bounds;

    /// <summary>The posed mesh's world box from per-bone boxes; the mesh's own box when it is not skinned.</summary>
    internal override Bounds WorldBounds(in RendererDrawData data)
    {
        if (data.Bones is null) return base.WorldBounds(data);
        if (_bounds is null || _bounds.MeshVersion != data.Mesh.Version) _bounds = new SkinnedBounds(data.Mesh);
        return _bounds.World(data.Bones, data.ObjectToWorld);
    }
}
