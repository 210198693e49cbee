using BenchmarkDotNet.Attributes;
using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Benchmarks.Imported;

/// <summary>Loading a 3 MB avatar from another tool (<see cref="PerfectSyncVrm"/>): as a plain glTF, against loading it as a
/// role template adapted in memory (humanoid map, head turn and framing, the IK rig of a body).</summary>
/// <remarks>The goal: adapting costs at most twice the plain load.</remarks>
[MemoryDiagnoser]
public class ImportedAvatarBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private string _folder = null!;
    private string _file = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: null));
        _folder = Directory.CreateTempSubdirectory("kavo-bench-").FullName;
        _file = Path.Combine(_folder, "perfect-sync.vrm");
        File.WriteAllBytes(_file, PerfectSyncVrm.Write());
        ModelFiles.allowFolder(_folder);
        Console.WriteLine($"// {Path.GetFileName(_file)}: {new FileInfo(_file).Length:N0} bytes");
        if (Body() is null) throw new InvalidOperationException("the benchmark avatar does not load");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public Node PlainLoad() => GltfImporter.ImportFile(_file, ModelFiles.MAX_BYTES).Template;

    [Benchmark]
    public Node Head() => ImportedAvatar.Load(_file, ImportedRoleKind.Head);

    [Benchmark]
    public Node Body() => ImportedAvatar.Load(_file, ImportedRoleKind.Body);
}
