using BenchmarkDotNet.Attributes;
using Kavo.Engine;

namespace Kavo.Benchmarks.Rendering;

/// <summary>CPU blend shapes on a 6,000-vertex mesh with 52 shapes, each moving about 15 % of the vertices.</summary>
/// <remarks>Every frame all weights change. Dense is the plain definition: reset every vertex, add every shape over every vertex.</remarks>
[MemoryDiagnoser]
public class BlendShapeBenchmarks
{
    private const int Shapes = 52;

    private Mesh _mesh = null!;
    private BlendShapeApplier _sparse = null!;
    private BlendShapeApplier _idle = null!;
    private float[] _base = null!;
    private float[] _dense = null!;
    private float[][] _frames = null!;
    private readonly float[][] _weights = new float[8][];
    private readonly float[] _zeros = new float[Shapes];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _mesh = BenchmarkMeshes.Grid(6_000, "face");
        BenchmarkMeshes.AddShapes(_mesh, Shapes, 0.15, 1);
        _sparse = new BlendShapeApplier(_mesh);
        _idle = new BlendShapeApplier(_mesh);
        _idle.Apply(_zeros);
        _base = new float[_mesh.VertexCount * MeshLayout.Stream0Floats];
        MeshLayout.WriteStream0(_mesh, _base);
        _dense = new float[_base.Length];
        _frames = new float[Shapes][];
        for (int s = 0; s < Shapes; s++)
        {
            var frame = _mesh.GetBlendShapeFrame(s, 0);
            var packed = new float[_mesh.VertexCount * 6];
            for (int i = 0; i < _mesh.VertexCount; i++)
            {
                packed[i * 6] = frame.Vertices[i].X; packed[i * 6 + 1] = frame.Vertices[i].Y; packed[i * 6 + 2] = frame.Vertices[i].Z;
                packed[i * 6 + 3] = frame.Normals[i].X; packed[i * 6 + 4] = frame.Normals[i].Y; packed[i * 6 + 5] = frame.Normals[i].Z;
            }
            _frames[s] = packed;
        }
        var random = new Random(2);
        for (int f = 0; f < _weights.Length; f++)
            _weights[f] = Enumerable.Range(0, Shapes).Select(_ => (float)random.NextDouble() * 100f).ToArray();
    }

    [Benchmark(Baseline = true)]
    public void Dense()
    {
        var weights = _weights[_frame++ & 7];
        Array.Copy(_base, _dense, _base.Length);
        for (int s = 0; s < Shapes; s++)
        {
            float factor = weights[s] / 100f;
            var deltas = _frames[s];
            for (int i = 0, n = _mesh.VertexCount; i < n; i++)
            {
                int o = i * MeshLayout.Stream0Floats, d = i * 6;
                _dense[o] += deltas[d] * factor;
                _dense[o + 1] += deltas[d + 1] * factor;
                _dense[o + 2] += deltas[d + 2] * factor;
                _dense[o + 3] += deltas[d + 3] * factor;
                _dense[o + 4] += deltas[d + 4] * factor;
                _dense[o + 5] += deltas[d + 5] * factor;
            }
        }
    }

    [Benchmark]
    public bool Sparse() => _sparse.Apply(_weights[_frame++ & 7]);

    [Benchmark]
    public bool AllZero() => _idle.Apply(_zeros);
}
