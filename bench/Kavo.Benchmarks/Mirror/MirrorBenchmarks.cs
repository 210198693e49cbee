using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using KavoAvatar;

namespace Kavo.Benchmarks.Mirror;

/// <summary>Main-thread cost of mirroring one expression frame: building the datagram, and queuing it for a sender
/// that is busy (a backlog, so no wake-up is needed).</summary>
/// <remarks>The busy client is never started, so its queue stays full and every call also drops the oldest datagram,
/// the most a call can cost short of waking the sender (<see cref="MirrorWakeBenchmarks"/>).</remarks>
[MemoryDiagnoser]
public class MirrorBenchmarks
{
    private readonly float[] _values = Enumerable.Range(0, 52).Select(i => i / 52f).ToArray();
    private OscMirrorClient _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        KLog.sKLogImp = null;
        _busy = new OscMirrorClient(OscMirrorClient.DefaultPort);
        for (int i = 0; i < OscMirrorClient.QueueCapacity; i++) _busy.SetExpression(_values, 1, 2, 3);
    }

    [GlobalCleanup]
    public void Cleanup() => _busy.Stop();

    [Benchmark(Baseline = true)]
    public byte[] BuildDatagram() => MirrorMessages.SetExpression(_values, 1, 2, 3);

    [Benchmark]
    public void MirrorExpressionToBusySender() => _busy.SetExpression(_values, 1, 2, 3);
}

/// <summary>The first mirrored message after a pause: the sender thread sleeps and is woken by the call.</summary>
/// <remarks>One call per iteration (the sender must fall asleep between calls), so the figure carries the timer's
/// own cost of a few tens of nanoseconds.</remarks>
[MemoryDiagnoser]
[InvocationCount(1, unrollFactor: 1)]
[IterationCount(200)]
public class MirrorWakeBenchmarks
{
    private readonly float[] _values = new float[52];
    private Socket _sink = null!;
    private OscMirrorClient _client = null!;

    [GlobalSetup]
    public void Setup()
    {
        KLog.sKLogImp = null;
        _sink = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        _sink.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _client = new OscMirrorClient(((IPEndPoint)_sink.LocalEndPoint!).Port);
        _client.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Stop();
        _sink.Dispose();
    }

    // The previous datagram has long been sent and the sender waits on an empty queue again.
    [IterationSetup]
    public void LetTheSenderFallAsleep() => Thread.Sleep(3);

    /// <summary>The same pause before building a datagram only, so that the cold caches after a pause are not
    /// counted as the wake-up.</summary>
    [Benchmark(Baseline = true)]
    public byte[] BuildDatagramAfterPause() => MirrorMessages.SetExpression(_values, 1, 2, 3);

    [Benchmark]
    public void MirrorExpressionToSleepingSender() => _client.SetExpression(_values, 1, 2, 3);
}
