using System.Numerics;

namespace Kavo.Engine;

/// <summary>Boxes around a skinned mesh's vertices per bone, in mesh space, so a pose's world box is a few corner transforms.</summary>
/// <remarks>
/// A vertex lies in the box of every bone that moves it, grown by the farthest its blend shapes can take it; under
/// linear blending it then stays inside the union of those boxes as the bones carry them. Built once per mesh version.
/// </remarks>
internal sealed class SkinnedBounds
{
    private readonly Bounds?[] _perBone;
    private readonly Bounds? _unweighted;

    /// <param name="mesh">The skinned mesh.</param>
    /// <param name="subMesh">Only the vertices this sub-mesh's triangles use; none: every vertex.</param>
    /// <param name="reach">The blend shapes' reach per vertex (<see cref="Reach"/>), when already known.</param>
    public SkinnedBounds(Mesh mesh, int? subMesh = null, float[]? reach = null)
    {
        MeshVersion = mesh.Version;
        var positions = mesh.VertexSpan;
        reach ??= Reach(mesh);
        bool[]? used = null;
        if (subMesh is { } s)
        {
            used = new bool[positions.Length];
            foreach (int index in mesh.GetTriangleSpan(s))
                if ((uint)index < (uint)used.Length) used[index] = true;
        }
        var counts = mesh.BonesPerVertex;
        var weights = mesh.AllBoneWeights;
        var min = new Vector3[mesh.BindPoseSpan.Length];
        var max = new Vector3[min.Length];
        var set = new bool[min.Length];
        Vector3 freeMin = default, freeMax = default;
        bool anyFree = false;
        int start = 0;
        for (int v = 0; v < positions.Length; v++)
        {
            if (used is not null && !used[v])
            {
                if (v < counts.Length) start += counts[v];
                continue;
            }
            var grow = new Vector3(reach[v]);
            var lo = positions[v] - grow;
            var hi = positions[v] + grow;
            int n = v < counts.Length ? Math.Min((int)counts[v], 4) : 0;
            bool weighted = false;
            for (int k = 0; k < n; k++)
            {
                var influence = weights[start + k];
                if (influence.Weight <= 0f || min.Length == 0) continue;
                int b = Math.Clamp(influence.BoneIndex, 0, min.Length - 1);
                min[b] = set[b] ? Vector3.Min(min[b], lo) : lo;
                max[b] = set[b] ? Vector3.Max(max[b], hi) : hi;
                set[b] = weighted = true;
            }
            if (!weighted)
            {
                freeMin = anyFree ? Vector3.Min(freeMin, lo) : lo;
                freeMax = anyFree ? Vector3.Max(freeMax, hi) : hi;
                anyFree = true;
            }
            if (v < counts.Length) start += counts[v];
        }
        _perBone = new Bounds?[min.Length];
        for (int b = 0; b < min.Length; b++)
            if (set[b]) _perBone[b] = Bounds.FromMinMax(min[b], max[b]);
        if (anyFree) _unweighted = Bounds.FromMinMax(freeMin, freeMax);
    }

    public int MeshVersion { get; }

    /// <summary>How far the blend shapes can move each vertex at full weight: every frame's delta added, an upper bound.</summary>
    public static float[] Reach(Mesh mesh)
    {
        var reach = new float[mesh.VertexCount];
        for (int s = 0; s < mesh.BlendShapeCount; s++)
        {
            for (int f = 0; f < mesh.GetBlendShapeFrameCount(s); f++)
            {
                var deltas = mesh.GetBlendShapeFrame(s, f).Vertices;
                for (int v = 0; v < deltas.Length && v < reach.Length; v++) reach[v] += deltas[v].Length();
            }
        }
        return reach;
    }

    /// <summary>The world box of the mesh posed by <paramref name="bones"/>; unweighted vertices follow <paramref name="rendererToWorld"/>.</summary>
    public Bounds World(ReadOnlySpan<Matrix4x4> bones, Matrix4x4 rendererToWorld)
    {
        Vector3 min = default, max = default;
        bool any = false;
        void Add(Bounds box)
        {
            min = any ? Vector3.Min(min, box.Min) : box.Min;
            max = any ? Vector3.Max(max, box.Max) : box.Max;
            any = true;
        }
        for (int b = 0; b < _perBone.Length && b < bones.Length; b++)
            if (_perBone[b] is { } local) Add(local.Transformed(bones[b]));
        if (_unweighted is { } free) Add(free.Transformed(rendererToWorld));
        return any ? Bounds.FromMinMax(min, max) : new Bounds(Vector3.Transform(Vector3.Zero, rendererToWorld), Vector3.Zero);
    }
}
