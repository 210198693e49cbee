/*
 * Compares two ways to gather the same components from one tree built in Setup: ToArray gets a new
 * array per call, while IntoList refills a list kept between calls.
 */
using BenchmarkDotNet.Attributes;
using Kavo.Engine;

namespace Kavo.Benchmarks.Engine;

/// <summary>Cost of collecting components over a 200-node tree.</summary>
[MemoryDiagnoser]
public class HierarchyQueryBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private Node _root = null!;
    private readonly List<Marker> _results = new(256);

    [GlobalSetup]
    public void Setup()
    {
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null));
        _root = new Node("root");
        // The fixed seed gives the same tree shape for each run, so results stay comparable.
        var random = new Random(7);
        var nodes = new List<Node> { _root };
        while (nodes.Count < 200)
        {
            var node = new Node("n" + nodes.Count, nodes[random.Next(nodes.Count)]);
            // True for counts 3, 6 and so on up to 198, so 66 nodes carry a marker, well within
            // the list's capacity of 256.
            if (nodes.Count % 3 == 0) node.AddComponent<Marker>();
            nodes.Add(node);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public Marker[] ToArray() => _root.GetComponentsInChildren<Marker>();

    [Benchmark]
    public int IntoList()
    {
        _results.Clear();
        _root.GetComponentsInChildren(false, _results);
        return _results.Count;
    }

    public sealed class Marker : Behaviour;
}
