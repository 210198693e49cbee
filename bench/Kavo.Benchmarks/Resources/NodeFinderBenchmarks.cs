using BenchmarkDotNet.Attributes;
using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Benchmarks.Resources;

/// <summary><c>NodeFinder.findNode</c> of names and paths already found once: the per-frame look-ups of posing and expressions.</summary>
[MemoryDiagnoser]
public class NodeFinderBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private NodeFinder _finder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null));
        // A skeleton-sized model: a chain of 20 levels with 10 leaves at each level, about 220 nodes.
        var model = new Node("Model");
        var parent = model;
        for (int level = 0; level < 20; level++)
        {
            for (int leaf = 0; leaf < 10; leaf++) new Node($"leaf{level}_{leaf}", parent);
            parent = new Node(level == 15 ? "head" : $"bone{level}", parent);
        }
        _finder = new NodeFinder(model);
        if (_finder.findNode("head") is null || _finder.findNode("bone0/bone1/bone2") is null)
            throw new InvalidOperationException("the benchmark model has no head");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true)]
    public Node? CachedName() => _finder.findNode("head");

    [Benchmark]
    public Node? CachedPath() => _finder.findNode("bone0/bone1/bone2");
}
