/*
 * Times the delivery of host calls apart from making them: before each iteration Queue pushes
 * 100,000 calls of the chosen kind through the host's function table, and Drain then runs the
 * frames that work them off. One invocation per iteration is required, because a second would find
 * nothing queued.
 */
using BenchmarkDotNet.Attributes;

namespace Kavo.Benchmarks.Bridge;

/// <summary>Main-thread cost per queued host call: the drain that delivers it and the frame in which its sequence ends.</summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public unsafe class DrainBenchmarks
{
    private const int Actions = 100_000;

    private BenchmarkHost _host = null!;

    public enum Call
    {
        Expression,
        PropertyChange,
        Command,
    }

    [Params(Call.Expression, Call.PropertyChange, Call.Command)]
    public Call Kind;

    [GlobalSetup]
    public void Setup() => _host = new BenchmarkHost();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup]
    public void Queue()
    {
        var table = _host.Table;
        for (int i = 0; i < Actions; i++)
        {
            switch (Kind)
            {
                case Call.Expression: table.onExpressionImplPtr(BenchmarkHost.Role, _host.Values, 1f, 2f, 3f); break;
                case Call.PropertyChange: table.onPropertyChangeImplPtr(BenchmarkHost.Role, _host.Key, _host.Value); break;
                default: table.invokeCommandImplPtr(BenchmarkHost.Role, _host.Command, _host.Value); break;
            }
        }
    }

    [Benchmark(OperationsPerInvoke = Actions)]
    public void Drain()
    {
        // The first frame delivers the calls and the second ends their sequences; the time of both
        // is divided by Actions.
        _host.Frame();
        _host.Frame();
    }
}
