using BenchmarkDotNet.Attributes;
using Kavo.Engine;

namespace Kavo.Benchmarks.Rendering;

/// <summary>One head role drawn once, then a second time: into the light's shadow map, or by a second camera.</summary>
/// <remarks>Needs a display (run under <c>xvfb-run -a</c>); the frame waits for the GPU, so its work counts.</remarks>
[MemoryDiagnoser]
public class SecondPassBenchmarks
{
    private HeadRoleScene _scene = null!;

    [Params("one camera", "shadow map", "second camera")]
    public string Passes = "";

    [GlobalSetup]
    public void Setup()
    {
        _scene = new HeadRoleScene();
        _scene.AddRole();
        RenderPipeline.settings.supportsMainLightShadows = Passes == "shadow map";
        if (Passes == "second camera") _scene.AddCameraOn(0);
        for (int i = 0; i < 3; i++) _scene.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.Frame();
}
