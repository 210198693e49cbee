namespace Kavo.Engine;

/// <summary>Draws a mesh deformed by bones and by blend-shape weights (0..100).</summary>
public sealed partial class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private Mesh? _sharedMesh;
    [SerializeField] private Node?[] _bones = [];
    [SerializeField] private Node? _rootBone;
    [SerializeField] private float[] _blendShapeWeights = [];

    /// <summary>The mesh; setting another keeps the weights of blend shapes by index where they exist.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            FitWeights();
            OnSharedMeshChanged();
        }
    }

    /// <summary>The bones, in the order of the mesh's bind poses.</summary>
    public Node?[] Bones
    {
        get => (Node?[])_bones.Clone();
        set => _bones = (Node?[])(value ?? []).Clone();
    }

    public ReadOnlySpan<Node?> BoneSpan => _bones;

    public Node? RootBone
    {
        get => _rootBone;
        set => _rootBone = value;
    }

    /// <summary>A renderer whose deformed vertices this one draws instead of deforming its own mesh; none by default.</summary>
    /// <remarks>
    /// The vertices stay on the graphics device: the source is deformed once per frame (blend shapes, then bones) and every
    /// draw of both renderers reads that result, in the same frame, with this renderer's own triangles, UVs and materials.
    /// It applies while the source is alive, draws its own vertices (has no source itself) and has a mesh of this mesh's
    /// vertex count; otherwise this renderer deforms its own mesh.
    /// </remarks>
    public SkinnedMeshRenderer? VertexSource { get; set; }

    /// <summary>Weight of blend shape <paramref name="index"/>, 0..100.</summary>
    public float GetBlendShapeWeight(int index)
    {
        FitWeights();
        return (uint)index < (uint)_blendShapeWeights.Length ? _blendShapeWeights[index] : 0f;
    }

    /// <summary>Sets the weight of blend shape <paramref name="index"/> (0..100); an index the mesh lacks is ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        FitWeights();
        if ((uint)index >= (uint)_blendShapeWeights.Length || _blendShapeWeights[index] == weight) return;
        _blendShapeWeights[index] = weight;
        WeightsVersion++;
    }

    /// <summary>The weights, one per blend shape of the mesh.</summary>
    public ReadOnlySpan<float> BlendShapeWeights
    {
        get
        {
            FitWeights();
            return _blendShapeWeights;
        }
    }

    /// <summary>Increases whenever a weight changes; the renderer re-applies blend shapes when it does.</summary>
    public int WeightsVersion { get; private set; }

    // The mesh's blend-shape list may grow at run time (morph shapes); weights follow by index.
    private void FitWeights()
    {
        int count = _sharedMesh?.BlendShapeCount ?? 0;
        if (_blendShapeWeights.Length == count) return;
        Array.Resize(ref _blendShapeWeights, count);
        WeightsVersion++;
    }

    partial void OnSharedMeshChanged();
}
