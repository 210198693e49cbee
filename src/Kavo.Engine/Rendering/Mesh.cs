using System.Numerics;

namespace Kavo.Engine;

/// <summary>Triangle geometry with skinning data and blend shapes; CPU data that the graphics device uploads.</summary>
/// <remarks>
/// Arrays are handed out as copies by the getters and taken as copies by the setters, so a caller never
/// edits the mesh behind its back. Every change bumps <see cref="Version"/>, which the device watches.
/// Main thread only.
/// </remarks>
public sealed partial class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private Matrix4x4[] _bindPoses = [];
    private byte[] _bonesPerVertex = [];
    private BoneWeight1[] _boneWeights = [];
    private readonly List<int[]> _subMeshes = new();

    private static int s_liveCount;

    public Mesh(string name = "Mesh") : base(name)
    {
        Interlocked.Increment(ref s_liveCount);
    }

    /// <summary>Number of meshes made and not yet destroyed, in the whole process; for leak checks.</summary>
    public static int LiveCount => Volatile.Read(ref s_liveCount);

    /// <summary>Increases with every change of geometry, skin or blend shapes.</summary>
    public int Version { get; private set; }

    /// <summary>Increases with every change of the blend-shape list.</summary>
    public int BlendShapeVersion { get; private set; }

    public int VertexCount => _vertices.Length;

    public Vector3[] Vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = CheckLength(value, nameof(Normals));
    }

    public Vector4[] Tangents
    {
        get => (Vector4[])_tangents.Clone();
        set => _tangents = CheckLength(value, nameof(Tangents));
    }

    public Vector2[] UV
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = CheckLength(value, nameof(UV));
    }

    public Color[] Colors
    {
        get => (Color[])_colors.Clone();
        set => _colors = CheckLength(value, nameof(Colors));
    }

    /// <summary>Inverse bind matrices, one per bone of the renderer's bone list.</summary>
    public Matrix4x4[] BindPoses
    {
        get => (Matrix4x4[])_bindPoses.Clone();
        set
        {
            _bindPoses = (Matrix4x4[])(value ?? []).Clone();
            Touch();
        }
    }

    /// <summary>Read-only views for the device and other engine code on the hot path.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;
    public ReadOnlySpan<Vector3> NormalSpan => _normals;
    public ReadOnlySpan<Vector4> TangentSpan => _tangents;
    public ReadOnlySpan<Vector2> UVSpan => _uv;
    public ReadOnlySpan<Color> ColorSpan => _colors;
    public ReadOnlySpan<Matrix4x4> BindPoseSpan => _bindPoses;

    /// <summary>Number of influences per vertex (any count); empty without skinning.</summary>
    public ReadOnlySpan<byte> BonesPerVertex => _bonesPerVertex;

    /// <summary>All influences, vertex by vertex, each vertex's sorted by descending weight.</summary>
    public ReadOnlySpan<BoneWeight1> AllBoneWeights => _boneWeights;

    public bool HasBoneWeights => _bonesPerVertex.Length == _vertices.Length && _vertices.Length > 0 && _boneWeights.Length > 0;

    /// <summary>Sets the skin: <paramref name="bonesPerVertex"/>[i] influences for vertex i, taken in order from <paramref name="weights"/>.</summary>
    public void SetBoneWeights(ReadOnlySpan<byte> bonesPerVertex, ReadOnlySpan<BoneWeight1> weights)
    {
        if (bonesPerVertex.Length != _vertices.Length)
            throw new ArgumentException($"mesh '{Name}' has {_vertices.Length} vertices, got {bonesPerVertex.Length} influence counts");
        int total = 0;
        foreach (var count in bonesPerVertex) total += count;
        if (total != weights.Length)
            throw new ArgumentException($"mesh '{Name}': influence counts add up to {total}, got {weights.Length} weights");
        _bonesPerVertex = bonesPerVertex.ToArray();
        _boneWeights = weights.ToArray();
        int start = 0;
        foreach (var count in _bonesPerVertex)
        {
            Array.Sort(_boneWeights, start, count, WeightDescending.Instance);
            start += count;
        }
        Touch();
    }

    public int SubMeshCount => _subMeshes.Count;

    /// <summary>The triangle indices (three per triangle) of one sub-mesh.</summary>
    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    public ReadOnlySpan<int> GetTriangleSpan(int subMesh) => _subMeshes[subMesh];

    /// <summary>Sets the triangles of a sub-mesh, adding sub-meshes up to <paramref name="subMesh"/> as needed.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': {triangles.Length} indices do not make whole triangles");
        foreach (var index in triangles)
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(triangles), $"mesh '{Name}': index {index} outside {_vertices.Length} vertices");
        while (_subMeshes.Count <= subMesh) _subMeshes.Add([]);
        _subMeshes[subMesh] = (int[])triangles.Clone();
        Touch();
    }

    /// <summary>Sets the number of sub-meshes, dropping or adding empty ones.</summary>
    public void SetSubMeshCount(int count)
    {
        while (_subMeshes.Count > count) _subMeshes.RemoveAt(_subMeshes.Count - 1);
        while (_subMeshes.Count < count) _subMeshes.Add([]);
        Touch();
    }

    /// <summary>Axis-aligned bounds of the vertices in mesh space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Removes geometry, skin and blend shapes.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _tangents = [];
        _uv = [];
        _colors = [];
        _bonesPerVertex = [];
        _boneWeights = [];
        _subMeshes.Clear();
        ClearBlendShapes();
        Bounds = default;
        Touch();
    }

    /// <summary>An independent copy with the same data, named like this mesh.</summary>
    public Mesh Copy()
    {
        var copy = new Mesh(Name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _tangents = (Vector4[])_tangents.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _bindPoses = (Matrix4x4[])_bindPoses.Clone(),
            _bonesPerVertex = (byte[])_bonesPerVertex.Clone(),
            _boneWeights = (BoneWeight1[])_boneWeights.Clone(),
            Bounds = Bounds,
        };
        foreach (var triangles in _subMeshes) copy._subMeshes.Add((int[])triangles.Clone());
        foreach (var shape in _blendShapes) copy._blendShapes.Add(shape.Copy());
        return copy;
    }

    protected override EngineObject CloneAsset() => Copy();

    private void SetVertices(Vector3[] vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        bool sameCount = vertices.Length == _vertices.Length;
        _vertices = (Vector3[])vertices.Clone();
        if (!sameCount)
        {
            // Per-vertex data of another length no longer belongs to these vertices.
            _normals = [];
            _tangents = [];
            _uv = [];
            _colors = [];
            _bonesPerVertex = [];
            _boneWeights = [];
        }
        RecalculateBounds();
        Touch();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    private T[] CheckLength<T>(T[] values, string what)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length != 0 && values.Length != _vertices.Length)
            throw new ArgumentException($"mesh '{Name}' has {_vertices.Length} vertices, got {values.Length} {what}");
        Touch();
        return (T[])values.Clone();
    }

    private void Touch() => Version++;

    private sealed class WeightDescending : IComparer<BoneWeight1>
    {
        public static readonly WeightDescending Instance = new();

        public int Compare(BoneWeight1 a, BoneWeight1 b) => b.Weight.CompareTo(a.Weight);
    }
}
