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
        _frames = DenseBlendShapes.Pack(_mesh);
        var random = new Random(2);
        for (int f = 0; f < _weights.Length; f++)
            _weights[f] = Enumerable.Range(0, Shapes).Select(_ => (float)random.NextDouble() * 100f).ToArray();
    }

    [Benchmark(Baseline = true)]
    public void Dense() => DenseBlendShapes.Apply(_base, _dense, _frames, _weights[_frame++ & 7], 0.01f);

    [Benchmark]
    public bool Sparse() => _sparse.Apply(_weights[_frame++ & 7]);

    [Benchmark]
    public bool AllZero() => _idle.Apply(_zeros);
}
