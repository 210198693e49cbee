using System.Collections.Concurrent;
using BenchmarkDotNet.Attributes;

namespace Kavo.Benchmarks.Bridge;

/// <summary>What a host thread pays per call: the callback through its C function pointer against a bare concurrent enqueue.</summary>
/// <remarks>
/// Every call stays queued until the iteration ends; the queue is drained between iterations, outside the measurement.
/// An iteration holds few enough calls that no garbage collection has to move them while it runs, as in a frame; a
/// collection between iterations makes sure of it.
/// Each invocation makes <see cref="Batch"/> calls, so the harness's per-invocation cost is spread over them.
/// </remarks>
[MemoryDiagnoser]
[InvocationCount(1_000)]
[IterationCount(40)]
[WarmupCount(8)]
public unsafe class HostStepBenchmarks
{
    private const int Batch = 16;

    private readonly ConcurrentQueue<object> _bare = new();
    private BenchmarkHost _host = null!;

    [GlobalSetup]
    public void Setup() => _host = new BenchmarkHost();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationCleanup]
    public void Drain()
    {
        _bare.Clear();
        _host.Frame();
        _host.Frame();
        // Each iteration starts with an empty young generation, so that no collection lands inside one at random and
        // moves the calls it has queued.
        GC.Collect();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public void BareEnqueue()
    {
        for (int i = 0; i < Batch; i++) _bare.Enqueue(new SmallCall(BenchmarkHost.Role, i));
    }

    /// <summary><c>roleExpressionImpl</c>: active-role check, copy of 52 floats, one queued action.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void Expression()
    {
        var table = _host.Table;
        for (int i = 0; i < Batch; i++) table.onExpressionImplPtr(BenchmarkHost.Role, _host.Values, i, 2f, 3f);
    }

    /// <summary><c>onPropertyChangeImpl</c>: two strings copied, two debug lines to the host, the pending map, one queued action.</summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public void PropertyChange()
    {
        var table = _host.Table;
        for (int i = 0; i < Batch; i++) table.onPropertyChangeImplPtr(BenchmarkHost.Role, _host.Key, _host.Value);
    }

    private sealed record SmallCall(nint Role, float Value);
}
