using BenchmarkDotNet.Attributes;
using Kavo.Engine;

namespace Kavo.Benchmarks.Engine;

/// <summary>Cost of one frame of the loop with many behaviours that have an empty Update.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private ManualClock _clock = null!;

    [Params(1_000, 10_000)]
    public int Behaviours;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(_clock, ConsoleLogMinimum: null));
        for (int i = 0; i < Behaviours; i++) new Node("n" + i).AddComponent<EmptyUpdate>();
        // Warm up: Start calls and registration happen in the first frames.
        for (int i = 0; i < 3; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(0.01);
        _engine.Step();
    }

    public sealed class EmptyUpdate : Behaviour
    {
        protected override void Update()
        {
        }
    }
}
