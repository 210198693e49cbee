using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Kavo.Engine;

/// <summary>Applies blend-shape weights to a mesh's stream 0 on the CPU, touching only the vertices each shape moves.</summary>
/// <remarks>
/// Built once per mesh version: every frame of every shape keeps the indices of the vertices it moves and their
/// deltas packed. The output holds the rest pose plus every frame's deltas times the factor applied last; applying
/// adds, per frame whose factor changed, the change of factor times its deltas, so the cost follows the moved
/// vertices of the shapes that changed, not the mesh size. Every <see cref="RebuildInterval"/> applications, and when
/// all weights return to 0, the moved vertices are put back to the rest pose first, so rounding never accumulates.
/// All weights at 0 cost one pass over the shapes. A weight that is NaN or infinite counts as 0. No allocation per call.
/// </remarks>
public sealed class BlendShapeApplier
{
    /// <summary>Applications between two exact rebuilds from the rest pose.</summary>
    public const int RebuildInterval = 64;

    private readonly float[] _base;
    private readonly SparseFrame[][] _shapes;
    // Per shape and frame, the factor whose deltas the output holds, and whether it moved the output since the last rebuild.
    private readonly float[][] _factors;
    private readonly bool[][] _moved;
    private bool _deformed;
    private int _sinceRebuild;

    public BlendShapeApplier(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        MeshVersion = mesh.Version;
        int count = mesh.VertexCount;
        _base = new float[count * MeshLayout.Stream0Floats];
        MeshLayout.WriteStream0(mesh, _base);
        Output = new DeformedVertices(count);
        _base.CopyTo(Output.Stream0, 0);
        _shapes = new SparseFrame[mesh.BlendShapeCount][];
        _factors = new float[_shapes.Length][];
        _moved = new bool[_shapes.Length][];
        for (int s = 0; s < _shapes.Length; s++)
        {
            var frames = new SparseFrame[mesh.GetBlendShapeFrameCount(s)];
            for (int f = 0; f < frames.Length; f++) frames[f] = SparseFrame.Pack(mesh.GetBlendShapeFrame(s, f));
            _shapes[s] = frames;
            _factors[s] = new float[frames.Length];
            _moved[s] = new bool[frames.Length];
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
        for (int s = 0; s < _shapes.Length && s < weights.Length && !any; s++) any = Weight(weights, s) != 0f && _shapes[s].Length > 0;
        if (!any)
        {
            if (_deformed) Rebuild();
            return false;
        }
        if (++_sinceRebuild >= RebuildInterval) Rebuild();

        var output = Output.Stream0;
        for (int s = 0; s < _shapes.Length; s++)
        {
            var frames = _shapes[s];
            if (frames.Length == 0) continue;
            var applied = _factors[s];
            float weight = Weight(weights, s);
            int first = -1, second = -1;
            float firstFactor = 0f, secondFactor = 0f;
            if (weight != 0f) ResolveFrames(frames, weight, out first, out firstFactor, out second, out secondFactor);
            for (int f = 0; f < frames.Length; f++)
            {
                float factor = f == first ? firstFactor : f == second ? secondFactor : 0f;
                if (factor == applied[f]) continue;
                frames[f].AddTo(output, factor - applied[f]);
                applied[f] = factor;
                _moved[s][f] = true;
            }
        }
        _deformed = true;
        Output.Version++;
        return true;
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

    private static float Weight(ReadOnlySpan<float> weights, int shape)
    {
        if (shape >= weights.Length) return 0f;
        float weight = weights[shape];
        return float.IsFinite(weight) ? weight : 0f;
    }

    /// <summary>Puts the rest pose back on every vertex moved since the last rebuild, and forgets the factors.</summary>
    /// <remarks>A frame whose factor went back to 0 may have left rounding behind, so it counts as moved too.</remarks>
    private void Rebuild()
    {
        var output = Output.Stream0;
        for (int s = 0; s < _shapes.Length; s++)
        {
            var moved = _moved[s];
            for (int f = 0; f < moved.Length; f++)
            {
                if (!moved[f]) continue;
                _shapes[s][f].Restore(_base, output);
                moved[f] = false;
                _factors[s][f] = 0f;
            }
        }
        _deformed = false;
        _sinceRebuild = 0;
        Output.Version++;
    }

    /// <summary>One blend-shape frame packed: the vertices it moves and, per vertex, its deltas in the order of stream 0
    /// (position, normal, then the tangent's xyz when the frame has tangent deltas).</summary>
    /// <remarks>A frame without tangent deltas keeps six floats per vertex and, where 8-wide vectors are native, adds them
    /// with one vector whose last two lanes (the next vertex's, or padding) are weighted 0; one with them keeps nine.</remarks>
    internal sealed class SparseFrame(float weight, int[] indices, float[] deltas, int stride)
    {
        public float Weight { get; } = weight;
        public int[] Indices { get; } = indices;

        /// <summary>Floats per vertex in <see cref="Deltas"/>: 6, or 9 with tangent deltas.</summary>
        public int Stride { get; } = stride;

        public float[] Deltas { get; } = deltas;

        /// <summary>Adds <paramref name="factor"/> times the deltas to the vertices they move.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AddTo(float[] stream0, float factor)
        {
            ref float o0 = ref MemoryMarshal.GetArrayDataReference(stream0);
            ref int index = ref MemoryMarshal.GetArrayDataReference(Indices);
            ref float delta = ref MemoryMarshal.GetArrayDataReference(Deltas);
            int count = Indices.Length;
            if (Stride == 6 && Vector256.IsHardwareAccelerated)
            {
                // The hot loop: expression shapes move positions and normals only.
                var f = Vector256.Create(factor, factor, factor, factor, factor, factor, 0f, 0f);
                for (int i = 0; i < count; i++)
                {
                    ref float vertex = ref Unsafe.Add(ref o0, Unsafe.Add(ref index, i) * MeshLayout.Stream0Floats);
                    var d = Vector256.LoadUnsafe(ref delta);
                    var v = Vector256.LoadUnsafe(ref vertex);
                    (Fma.IsSupported ? Vector256.FusedMultiplyAdd(d, f, v) : v + d * f).StoreUnsafe(ref vertex);
                    delta = ref Unsafe.Add(ref delta, 6);
                }
                return;
            }
            bool hasTangents = Stride == 9;
            for (int i = 0; i < count; i++)
            {
                ref float vertex = ref Unsafe.Add(ref o0, Unsafe.Add(ref index, i) * MeshLayout.Stream0Floats);
                Vec(ref vertex, 0) += Vec(ref delta, 0) * factor;
                Vec(ref vertex, 3) += Vec(ref delta, 3) * factor;
                if (hasTangents) Vec(ref vertex, 6) += Vec(ref delta, 6) * factor;
                delta = ref Unsafe.Add(ref delta, Stride);
            }
        }

        private static ref Vector3 Vec(ref float start, int offset) => ref Unsafe.As<float, Vector3>(ref Unsafe.Add(ref start, offset));

        /// <summary>Puts back the rest values of the first eight floats (nine with tangent deltas) of the vertices it moves.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Restore(float[] base0, float[] stream0)
        {
            ref float b0 = ref MemoryMarshal.GetArrayDataReference(base0);
            ref float o0 = ref MemoryMarshal.GetArrayDataReference(stream0);
            ref int index = ref MemoryMarshal.GetArrayDataReference(Indices);
            for (int i = 0, count = Indices.Length; i < count; i++)
            {
                int offset = Unsafe.Add(ref index, i) * MeshLayout.Stream0Floats;
                Vector256.LoadUnsafe(ref Unsafe.Add(ref b0, offset)).StoreUnsafe(ref Unsafe.Add(ref o0, offset));
                if (Stride > 8) Unsafe.Add(ref o0, offset + 8) = Unsafe.Add(ref b0, offset + 8);
            }
        }

        public static SparseFrame Pack(BlendShapeFrame frame)
        {
            var p = frame.Vertices;
            var n = frame.Normals;
            var t = frame.Tangents;
            var indices = new List<int>();
            bool anyTangent = false;
            for (int i = 0; i < p.Length; i++)
            {
                anyTangent |= t[i] != Vector3.Zero;
                if (p[i] != Vector3.Zero || n[i] != Vector3.Zero || t[i] != Vector3.Zero) indices.Add(i);
            }
            int stride = anyTangent ? 9 : 6;
            // Two floats of padding: the last vertex's 8-wide load reads past its six.
            var deltas = new float[indices.Count * stride + 2];
            for (int k = 0; k < indices.Count; k++)
            {
                int v = indices[k], o = k * stride;
                (deltas[o], deltas[o + 1], deltas[o + 2]) = (p[v].X, p[v].Y, p[v].Z);
                (deltas[o + 3], deltas[o + 4], deltas[o + 5]) = (n[v].X, n[v].Y, n[v].Z);
                if (anyTangent) (deltas[o + 6], deltas[o + 7], deltas[o + 8]) = (t[v].X, t[v].Y, t[v].Z);
            }
            // A frame weight of 0 would divide by zero when resolving weights; such a frame counts as full at 100.
            return new SparseFrame(frame.Weight > 0f ? frame.Weight : 100f, indices.ToArray(), deltas, stride);
        }
    }
}
