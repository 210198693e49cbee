using BenchmarkDotNet.Attributes;
using Kavo.Engine;

namespace Kavo.Benchmarks.Assets;

/// <summary>Cold load of a bundle with a 6,000-vertex skinned model with 52 blend shapes against a warm <c>LoadAsset</c> of it.</summary>
/// <remarks>Cold: open the bundle, import the model, unload everything again. Warm: the cached template of an open bundle.</remarks>
[MemoryDiagnoser]
public class AssetLoadBenchmarks
{
    private const string LitShader = "#name Kavo/Lit\nuniform vec4 _Color;\n#vertex\nvoid main() { }\n#fragment\nvoid main() { }\n";

    private Kavo.Engine.Engine _engine = null!;
    private string _folder = null!;
    private string _bundlePath = null!;
    private AssetBundle _warm = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null));
        _engine.Shaders.Register(Shader.FromText(LitShader, "Kavo/Lit"));
        _folder = Path.Combine(Path.GetTempPath(), "kavo-bench-" + Guid.NewGuid().ToString("N"));
        _bundlePath = Path.Combine(_folder, "face.bundle");
        new AssetBundleBuilder().Add("Face.glb", SkinnedFaceModel.Write(vertices: 6_000, shapes: 52)).Write(_bundlePath);
        // The warm bundle is a copy, so that the cold runs open a file of their own.
        File.Copy(_bundlePath, Path.Combine(_folder, "warm.bundle"));
        _warm = AssetBundle.LoadFromFile(Path.Combine(_folder, "warm.bundle"))!;
        if (_warm.LoadAsset("Face") is null) throw new InvalidOperationException("the benchmark model does not load");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public EngineObject? ColdLoad()
    {
        var bundle = AssetBundle.LoadFromFile(_bundlePath)!;
        var face = bundle.LoadAsset("Face");
        bundle.Unload(unloadAllLoadedObjects: true);
        return face;
    }

    [Benchmark]
    public EngineObject? WarmLoadAsset() => _warm.LoadAsset("Face");
}
