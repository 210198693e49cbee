using BenchmarkDotNet.Attributes;

namespace Kavo.Benchmarks.Rendering;

/// <summary>One frame of N head roles, each rendered by its own camera into its own 360 × 640 render texture,
/// and with the window: the same frame, then every role's texture drawn in a grid on the 1280 × 720 display.</summary>
/// <remarks>Needs a display (run under <c>xvfb-run -a</c>); the frame waits for the GPU, so its work counts.</remarks>
[MemoryDiagnoser]
public class RoleCameraBenchmarks
{
    private HeadRoleScene _scene = null!;

    [Params(1, 4, 16)]
    public int Roles;

    [Params(false, true)]
    public bool Window;

    /// <summary>The light's shadow map on (the pipeline's default) or off (the low preset).</summary>
    [Params(true, false)]
    public bool Shadows;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new HeadRoleScene();
        for (int i = 0; i < Roles; i++) _scene.AddRole();
        if (Window) _scene.ShowRolesOnDisplay();
        Kavo.Engine.RenderPipeline.settings.supportsMainLightShadows = Shadows;
        for (int i = 0; i < 3; i++) _scene.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public void Frame() => _scene.Frame();
}
