using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kavo.Engine;

namespace Kavo.Benchmarks.Physics;

/// <summary>One frame with one fixed step: moving bodies with sphere, capsule and box colliders, every pair tested.</summary>
[MemoryDiagnoser]
public class ContactBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private ManualClock _clock = null!;

    [Params(16, 64)]
    public int Colliders;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(_clock, ConsoleLogMinimum: null));
        for (int i = 0; i < Colliders; i++)
        {
            var node = new Node("c" + i) { LocalPosition = new Vector3(i * 0.6f, 0f, 0f) };
            var body = node.AddComponent<Rigidbody>();
            body.velocity = new Vector3((i & 1) == 0 ? 1f : -1f, 0f, 0f);
            node.AddComponent<Oscillate>();
            switch (i % 3)
            {
                case 0: node.AddComponent<SphereCollider>(); break;
                case 1: node.AddComponent<CapsuleCollider>(); break;
                default: node.AddComponent<BoxCollider>(); break;
            }
        }
        for (int i = 0; i < 3; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        _clock.Advance(0.02);
        _engine.Step();
    }

    // Back and forth around the start keeps neighbours overlapping and separating for as long as the run lasts.
    private sealed class Oscillate : Behaviour
    {
        private int _steps;

        protected override void FixedUpdate()
        {
            if (++_steps % 20 != 0) return;
            var body = GetComponent<Rigidbody>()!;
            body.velocity = -body.velocity;
        }
    }
}
