using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kavo.Engine;

/// <summary>Applies blend-shape weights to a mesh's stream 0 on the CPU, touching only the vertices each shape moves.</summary>
/// <remarks>
/// Built once per mesh version: every frame of every shape keeps the indices of the vertices it moves and their
/// deltas packed. Applying restores the vertices moved last time from the base stream, then adds each non-zero
/// weight's deltas over its own vertices, so the cost follows the moved vertices, not the mesh size. All weights
/// at 0 cost one pass over the shapes. No allocation per call.
/// </remarks>
public sealed class BlendShapeApplier
{
    private readonly float[] _base;
    private readonly SparseFrame[][] _shapes;
    private readonly int[] _stamp;
    private readonly int[] _touched;
    private int _touchedCount;
    private int _currentStamp;

    public BlendShapeApplier(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        MeshVersion = mesh.Version;
        int count = mesh.VertexCount;
        _base = new float[count * MeshLayout.Stream0Floats];
        MeshLayout.WriteStream0(mesh, _base);
        Output = new DeformedVertices(count);
        _base.CopyTo(Output.Stream0, 0);
        _stamp = new int[count];
        // One spare slot: the branch-free bookkeeping writes before it knows whether the vertex is new.
        _touched = new int[count + 1];
        _shapes = new SparseFrame[mesh.BlendShapeCount][];
        for (int s = 0; s < _shapes.Length; s++)
        {
            var frames = new SparseFrame[mesh.GetBlendShapeFrameCount(s)];
            for (int f = 0; f < frames.Length; f++) frames[f] = SparseFrame.Pack(mesh.GetBlendShapeFrame(s, f));
            _shapes[s] = frames;
        }
    }

    /// <summary>The mesh version this applier was built from.</summary>
    public int MeshVersion { get; }

    /// <summary>The deformed stream 0; valid after <see cref="Apply"/> answered true.</summary>
    public DeformedVertices Output { get; }

    /// <summary>Number of vertices that shape <paramref name="shape"/>'s first frame moves.</summary>
    public int MovedVertexCount(int shape) => _shapes[shape].Length > 0 ? _shapes[shape][0].Indices.Length : 0;

    /// <summary>Applies weights (0..100, one per shape); answers false when every weight is 0 and the mesh's own stream applies.</summary>
    public bool Apply(ReadOnlySpan<float> weights)
    {
        bool any = false;
        for (int s = 0; s < _shapes.Length && s < weights.Length; s++)
        {
            if (weights[s] != 0f && _shapes[s].Length > 0)
            {
                any = true;
                break;
            }
        }
        if (!any && _touchedCount == 0) return false;

        var output = Output.Stream0;
        for (int i = 0; i < _touchedCount; i++)
        {
            int offset = _touched[i] * MeshLayout.Stream0Floats;
            Array.Copy(_base, offset, output, offset, MeshLayout.Stream0Floats);
        }
        _touchedCount = 0;
        if (++_currentStamp == int.MaxValue)
        {
            Array.Clear(_stamp);
            _currentStamp = 1;
        }
        if (any)
        {
            for (int s = 0; s < _shapes.Length && s < weights.Length; s++)
            {
                float weight = weights[s];
                if (weight == 0f || _shapes[s].Length == 0) continue;
                var frames = _shapes[s];
                ResolveFrames(frames, weight, out int first, out float firstFactor, out int second, out float secondFactor);
                AddFrame(frames[first], firstFactor, output);
                if (second >= 0) AddFrame(frames[second], secondFactor, output);
            }
        }
        Output.Version++;
        return any;
    }

    /// <summary>Which frames a weight blends and by how much (in-between frames interpolate; beyond the last extrapolates).</summary>
    internal static void ResolveFrames(SparseFrame[] frames, float weight, out int first, out float firstFactor, out int second, out float secondFactor)
    {
        second = -1;
        secondFactor = 0f;
        if (frames.Length == 1 || weight <= frames[0].Weight)
        {
            first = 0;
            firstFactor = weight / frames[0].Weight;
            return;
        }
        int last = frames.Length - 1;
        if (weight >= frames[last].Weight)
        {
            first = last;
            firstFactor = weight / frames[last].Weight;
            return;
        }
        int k = 0;
        while (weight > frames[k + 1].Weight) k++;
        float t = (weight - frames[k].Weight) / (frames[k + 1].Weight - frames[k].Weight);
        first = k;
        firstFactor = 1f - t;
        second = k + 1;
        secondFactor = t;
    }

    private void AddFrame(SparseFrame frame, float factor, float[] output)
    {
        var indices = frame.Indices;
        int stamp = _currentStamp;
        ref float o0 = ref MemoryMarshal.GetArrayDataReference(output);
        ref int stamps = ref MemoryMarshal.GetArrayDataReference(_stamp);
        ref int touched = ref MemoryMarshal.GetArrayDataReference(_touched);
        ref Vector3 positions = ref MemoryMarshal.GetArrayDataReference(frame.Positions);
        ref Vector3 normals = ref MemoryMarshal.GetArrayDataReference(frame.Normals);
        ref Vector3 tangents = ref MemoryMarshal.GetArrayDataReference(frame.Tangents);
        bool hasNormals = frame.Normals.Length != 0, hasTangents = frame.Tangents.Length != 0;
        int count = _touchedCount;
        for (int i = 0; i < indices.Length; i++)
        {
            int v = indices[i];
            // Branch-free bookkeeping of the vertices to restore next time.
            ref int vertexStamp = ref Unsafe.Add(ref stamps, v);
            Unsafe.Add(ref touched, count) = v;
            count += vertexStamp != stamp ? 1 : 0;
            vertexStamp = stamp;
            ref float vertex = ref Unsafe.Add(ref o0, v * MeshLayout.Stream0Floats);
            ref Vector3 position = ref Unsafe.As<float, Vector3>(ref vertex);
            position += Unsafe.Add(ref positions, i) * factor;
            if (hasNormals)
            {
                ref Vector3 normal = ref Unsafe.As<float, Vector3>(ref Unsafe.Add(ref vertex, 3));
                normal += Unsafe.Add(ref normals, i) * factor;
            }
            if (hasTangents)
            {
                ref Vector3 tangent = ref Unsafe.As<float, Vector3>(ref Unsafe.Add(ref vertex, 6));
                tangent += Unsafe.Add(ref tangents, i) * factor;
            }
        }
        _touchedCount = count;
    }

    /// <summary>One blend-shape frame packed: the vertices it moves and their deltas; a channel without deltas is left empty.</summary>
    internal sealed class SparseFrame(float weight, int[] indices, Vector3[] positions, Vector3[] normals, Vector3[] tangents)
    {
        public float Weight { get; } = weight;
        public int[] Indices { get; } = indices;
        public Vector3[] Positions { get; } = positions;
        public Vector3[] Normals { get; } = normals;
        public Vector3[] Tangents { get; } = tangents;

        public static SparseFrame Pack(BlendShapeFrame frame)
        {
            var p = frame.Vertices;
            var n = frame.Normals;
            var t = frame.Tangents;
            var indices = new List<int>();
            bool anyNormal = false, anyTangent = false;
            for (int i = 0; i < p.Length; i++)
            {
                anyNormal |= n[i] != Vector3.Zero;
                anyTangent |= t[i] != Vector3.Zero;
                if (p[i] != Vector3.Zero || n[i] != Vector3.Zero || t[i] != Vector3.Zero) indices.Add(i);
            }
            var positions = new Vector3[indices.Count];
            var normals = anyNormal ? new Vector3[indices.Count] : [];
            var tangents = anyTangent ? new Vector3[indices.Count] : [];
            for (int k = 0; k < indices.Count; k++)
            {
                positions[k] = p[indices[k]];
                if (anyNormal) normals[k] = n[indices[k]];
                if (anyTangent) tangents[k] = t[indices[k]];
            }
            // A frame weight of 0 would divide by zero when resolving weights; such a frame counts as full at 100.
            return new SparseFrame(frame.Weight > 0f ? frame.Weight : 100f, indices.ToArray(), positions, normals, tangents);
        }
    }
}
