using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavo.Benchmarks.Face;
using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Benchmarks.Role;

/// <summary>A skin-attachment target on the sample head's face (8,213 vertices, 52 expression blend shapes and the
/// morph shapes, 20 bones): following its vertex in one frame, and measuring against the deformed face when it starts.</summary>
/// <remarks>
/// On the null device, since neither touches the GPU. The face binder is on the CPU path with every coefficient at 0.5, so
/// every expression shape counts; the head bone turns between frames, so the bones' matrices are new each time.
/// </remarks>
[MemoryDiagnoser]
public class SkinAttachBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private SkinAttachTarget _target = null!;
    private BlendShapeBinder _binder = null!;
    private Node _head = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null));
        var model = EngineObject.Instantiate(SampleHeadAssets.Head().Template);
        var face = model.Find("KAVO_Shape") ?? throw new InvalidOperationException("the head has no face");
        _binder = face.GetComponent<BlendShapeBinder>() ?? throw new InvalidOperationException("the face has no binder");
        _binder.blendShapeShader = null;
        _head = new NodeFinder(model).findNode("head") ?? throw new InvalidOperationException("the head has no head bone");
        // On the nose bridge, where the round glasses sit.
        var node = new Node("GlassesTarget", _head) { Position = new Vector3(0, 1.652f, 0.104f) };
        _target = node.AddComponent<SkinAttachTarget>();
        _target.closestIndex = 0;
        _target.attachmentNode = face.Name;
        _target.Init(new NodeFinder(model));
        var frame = new float[BlendShapeDefine.EXPRESSION_NUM];
        Array.Fill(frame, 0.5f);
        _binder.onAIExpression(frame);
        _engine.Step();
        if (_target.mIsolatedBones is not { Length: > 0 }) throw new InvalidOperationException("the target does not follow");
        for (int i = 0; i < 4; i++) Follow();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>One frame of following: the vertex's blend-shape sum and one skinned point.</summary>
    [Benchmark]
    public void Follow()
    {
        _head.LocalRotation = (_frame++ & 1) == 0 ? Quaternion.Identity : Quaternion.CreateFromYawPitchRoll(0.2f, 0.05f, 0f);
        _target.follow();
    }

    /// <summary>What a target does once when it starts: bake the deformed face, build the k-d tree, find the nearest vertex.</summary>
    [Benchmark]
    public void Measure() => _target.attachClosestNode();
}
