using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavo.Engine;
using Kavo.Engine.OpenGL;
using Kavo.Benchmarks.Rendering;
using KavoAvatar;

namespace Kavo.Benchmarks.Face;

/// <summary>One expression frame on the sample head's face (24,639 vertices, 52 blend shapes) through the face binder:
/// the CPU path (binder, renderer weights, the engine's sparse application) and the GPU path (binder, compute
/// dispatches, waiting for the GPU), against a dense application and a plain copy of the bytes the CPU path reads.</summary>
/// <remarks>
/// Needs a display (run under <c>xvfb-run -a</c>). Two frames alternate so that every weight changes every frame, as
/// tracking does; the all-zero frame stays zero. The frames are post-processed weights of: all zero; a talking face
/// (10 coefficients); every coefficient at 0.5.
/// </remarks>
[MemoryDiagnoser]
public class ExpressionApplyBenchmarks
{
    public enum FrameKind
    {
        AllZero,
        Talking,
        AllHalf,
    }

    private Kavo.Engine.Engine _engine = null!;
    private GLGraphicsDevice _device = null!;
    private ZadAduviDaravIdezer _cpu = null!;
    private ZadAduviDaravIdezer _gpu = null!;
    private SkinnedMeshRenderer _cpuRenderer = null!;
    private Mesh _cpuMesh = null!;
    private readonly float[][] _frames = new float[2][];
    private readonly float[][] _weights = new float[2][];
    private float[] _base = null!;
    private float[] _dense = null!;
    private float[][] _shapeDeltas = null!;
    private byte[] _copySource = null!;
    private byte[] _copyTarget = null!;
    private int _frame;

    [Params(FrameKind.AllZero, FrameKind.Talking, FrameKind.AllHalf)]
    public FrameKind Frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = OpenGLGraphics.CreateEngine(new EngineOptions(new ManualClock(), ConsoleLogMinimum: LogType.Warning),
            new GLDeviceOptions(Hidden: true, Width: 64, Height: 64, DebugOutput: false));
        _device = (GLGraphicsDevice)_engine.Graphics.Device;
        var (face, shader) = SampleHeadAssets.Load();
        _cpu = Binder("cpu", face, null);
        _gpu = Binder("gpu", face, shader);
        _engine.Step();
        _cpuRenderer = _cpu.skinnedMeshRenderer!;
        _cpuMesh = _cpuRenderer.SharedMesh!;

        _frames[0] = Coefficients(Frame);
        _frames[1] = _frames[0].Select(v => v * 0.9f).ToArray();
        for (int f = 0; f < 2; f++)
        {
            _cpu.onAIExpression(_frames[f]);
            _weights[f] = (float[])_cpu.getLastWeights().Clone();
        }
        PrepareDense();
        PrepareCopy();
        for (int i = 0; i < 4; i++)
        {
            CpuPath();
            GpuPath();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>Every blend shape over every vertex: the rest pose copied, then each shape's position and normal deltas added.</summary>
    [Benchmark(Baseline = true)]
    public void Dense() => DenseBlendShapes.Apply(_base, _dense, _shapeDeltas, _weights[_frame++ & 1], 1f);

    [Benchmark]
    public void CpuPath()
    {
        _cpu.onAIExpression(_frames[_frame++ & 1]);
        _cpu.updateMeshIfNeeded();
        _cpuRenderer.Prepare(_cpuMesh);
    }

    [Benchmark]
    public void GpuPath()
    {
        _gpu.onAIExpression(_frames[_frame++ & 1]);
        _gpu.updateMeshIfNeeded();
        _device.Gl.Finish();
    }

    /// <summary>A plain copy of as many bytes as the CPU path reads in packed deltas and indices.</summary>
    [Benchmark]
    public void MemoryCopy() => _copySource.AsSpan().CopyTo(_copyTarget);

    private static ZadAduviDaravIdezer Binder(string name, Mesh face, ComputeShader? shader)
    {
        var node = new Node(name);
        node.AddComponent<SkinnedMeshRenderer>().SharedMesh = face.Copy();
        var binder = node.AddComponent<ZadAduviDaravIdezer>();
        binder.blendShapeShader = shader;
        return binder;
    }

    private static float[] Coefficients(FrameKind kind)
    {
        var frame = new float[BlendShapeDefine.EXPRESSION_NUM];
        switch (kind)
        {
            case FrameKind.Talking:
                foreach (var (name, value) in new[]
                {
                    ("jawOpen", 0.55f), ("mouthFunnel", 0.3f), ("mouthSmile_L", 0.35f), ("mouthSmile_R", 0.4f), ("eyeBlink_L", 0.9f),
                    ("eyeBlink_R", 0.85f), ("browInnerUp", 0.3f), ("mouthLowerDown_L", 0.35f), ("mouthLowerDown_R", 0.3f), ("cheekSquint_L", 0.2f),
                })
                    frame[BlendShapeDefine.IndexOf(name)] = value;
                break;
            case FrameKind.AllHalf:
                Array.Fill(frame, 0.5f);
                break;
        }
        return frame;
    }

    private void PrepareDense()
    {
        _base = new float[_cpuMesh.VertexCount * MeshLayout.Stream0Floats];
        MeshLayout.WriteStream0(_cpuMesh, _base);
        _dense = new float[_base.Length];
        _shapeDeltas = DenseBlendShapes.Pack(_cpuMesh);
    }

    // The bytes the engine's sparse application reads for the shapes this frame weights: per moved vertex its index
    // and the deltas of each channel the shape has.
    private void PrepareCopy()
    {
        int bytes = 0;
        var weights = _weights[0];
        for (int s = 0; s < weights.Length; s++)
        {
            if (weights[s] == 0f) continue;
            var frame = _cpuMesh.GetBlendShapeFrame(s, 0);
            int moved = 0;
            bool normals = false, tangents = false;
            for (int i = 0; i < _cpuMesh.VertexCount; i++)
            {
                normals |= frame.Normals[i] != Vector3.Zero;
                tangents |= frame.Tangents[i] != Vector3.Zero;
                if (frame.Vertices[i] != Vector3.Zero || frame.Normals[i] != Vector3.Zero || frame.Tangents[i] != Vector3.Zero) moved++;
            }
            int channels = 1 + (normals ? 1 : 0) + (tangents ? 1 : 0);
            bytes += moved * (sizeof(int) + channels * 12);
        }
        _copySource = new byte[bytes];
        _copyTarget = new byte[bytes];
        Console.WriteLine($"// {Frame}: the CPU path reads {bytes:N0} bytes of packed deltas and indices per frame");
    }
}
