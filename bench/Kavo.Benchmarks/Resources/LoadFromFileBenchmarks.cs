/*
 * Measures repeated loads of one text asset through the resources provider. Setup writes a bundle
 * of 100 small text assets into a temporary folder and loads each once, so the benchmark's path
 * has been requested before timing starts. Cleanup disposes the engine and removes the folder.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Benchmarks.Resources;

/// <summary><c>LoadFromFile</c> of an asset path that is in the object cache: the cost every repeated request pays.</summary>
[MemoryDiagnoser]
public class LoadFromFileBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private string _folder = null!;
    private string _path = null!;
    private KavoResourcesProvider.IKavoResources _loader = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null));
        // The GUID gives each setup its own folder, so runs do not share or overwrite a bundle.
        _folder = Path.Combine(Path.GetTempPath(), "kavo-bench-" + Guid.NewGuid().ToString("N"));
        var bundle = new AssetBundleBuilder();
        // A full cache, so that the hit is measured among 100 entries.
        for (int i = 0; i < 100; i++) bundle.Add($"Table{i}.txt", Encoding.UTF8.GetBytes("table " + i));
        bundle.Write(Path.Combine(_folder, "avatars/head/kavo_head.bundle"));
        _loader = KavoResourcesProvider.getResources();
        for (int i = 0; i < 100; i++)
            if (_loader.LoadFromFile<TextAsset>(Path.Combine(_folder, $"avatars/head/kavo_head.bundle/Table{i}.txt")) is null)
                throw new InvalidOperationException("the benchmark bundle does not load");
        // Spells the path exactly as the loop did for i = 42, so it repeats an earlier request.
        _path = Path.Combine(_folder, "avatars/head/kavo_head.bundle/Table42.txt");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public TextAsset? CachedPath() => _loader.LoadFromFile<TextAsset>(_path);
}
