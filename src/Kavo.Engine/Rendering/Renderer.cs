namespace Kavo.Engine;

/// <summary>Base of components that draw: the materials of their sub-meshes.</summary>
/// <remarks>
/// <see cref="SharedMaterials"/> are the assets; the first read of <see cref="Materials"/> copies them into
/// instances owned by this renderer (named "&lt;name&gt; (Instance)") and draws with those from then on.
/// </remarks>
public abstract partial class Renderer : Behaviour
{
    [SerializeField] private Material?[] _sharedMaterials = [];
    private Material?[]? _instances;

    /// <summary>The material assets, one per sub-mesh.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = (Material?[])(value ?? []).Clone();
            DestroyInstances();
        }
    }

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set => SharedMaterials = [value];
    }

    /// <summary>This renderer's own material copies; made from the shared ones on first access.</summary>
    public Material?[] Materials
    {
        get
        {
            if (_instances is null)
            {
                _instances = new Material?[_sharedMaterials.Length];
                for (int i = 0; i < _sharedMaterials.Length; i++)
                {
                    if (_sharedMaterials[i] is not { } shared) continue;
                    _instances[i] = new Material(shared) { Name = shared.Name + " (Instance)" };
                }
            }
            return (Material?[])_instances.Clone();
        }
        set
        {
            // Instances the new list keeps (the usual read, change one slot, write back) stay alive.
            var kept = (Material?[])(value ?? []).Clone();
            DestroyInstances(kept);
            _instances = kept;
        }
    }

    public Material? Material
    {
        get
        {
            var materials = Materials;
            return materials.Length > 0 ? materials[0] : null;
        }
    }

    /// <summary>What draws: the instances once made, else the shared materials.</summary>
    public ReadOnlySpan<Material?> ActiveMaterials => _instances ?? _sharedMaterials;

    /// <summary>True once <see cref="Materials"/> made instances.</summary>
    public bool HasMaterialInstances => _instances is not null;

    protected override void OnDestroyed()
    {
        DestroyInstances();
        Engine.Current?.Graphics.Device.Release(this);
        base.OnDestroyed();
    }

    private void DestroyInstances(Material?[]? kept = null)
    {
        if (_instances is null) return;
        foreach (var instance in _instances)
            if (instance is not null && !Array.Exists(_sharedMaterials, shared => shared == instance)
                && (kept is null || !Array.Exists(kept, k => k == instance))) DestroyImmediate(instance);
        _instances = null;
    }
}
