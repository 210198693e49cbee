using BenchmarkDotNet.Attributes;

namespace Kavo.Benchmarks.Rendering;

/// <summary>One head role's frame with and without its beard: the fur shell's layers drawn over the face's deformed vertices.</summary>
/// <remarks>Needs a display (run under <c>xvfb-run -a</c>); the frame waits for the GPU, so the layers' draws count.</remarks>
[MemoryDiagnoser]
public class BeardBenchmarks
{
    private HeadRoleScene _scene = null!;

    /// <summary>Layers of the fur shell; 0 is the role without a beard.</summary>
    [Params(0, 8, 16)]
    public int BeardLayers;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new HeadRoleScene();
        _scene.AddRole(BeardLayers);
        for (int i = 0; i < 3; i++) _scene.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.Frame();
}
