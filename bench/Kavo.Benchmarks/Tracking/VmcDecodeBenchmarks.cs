using BenchmarkDotNet.Attributes;
using Kavo.Host.Tests.Tracking;
using Kavo.Host.Tracking;
using KavoAvatar;

namespace Kavo.Benchmarks.Tracking;

/// <summary>The tracker receiver's work per datagram: a typical bundle of 55 bone poses, 52 blend-shape values and
/// an apply, checked and interpreted into one expression frame (the call to the host is left out).</summary>
[MemoryDiagnoser]
public class VmcDecodeBenchmarks
{
    private byte[] _bundle = null!;
    private VmcDecoder _decoder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bundle = TrackerBundle.Typical();
        _decoder = new VmcDecoder((_, _) => { });
    }

    /// <summary>Reading the bundle's messages only: the OSC layer's share.</summary>
    [Benchmark(Baseline = true)]
    public int ReadOsc() => OscPacketReader.Validate(_bundle, out int count) == OscDecodeError.None ? count : -1;

    [Benchmark]
    public int DecodeTrackerBundle() => _decoder.Decode(_bundle).Applies;
}
