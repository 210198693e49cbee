using BenchmarkDotNet.Attributes;
using Kavo.Benchmarks.Face;
using Kavo.Content;
using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Benchmarks.Role;

/// <summary>Putting the sample top on the sample male body in place of the one it wears, by the package's mesh
/// bindings (the fast path) and by bone names (the slow path): loading the cached template, the instance, its binding
/// to the skeleton and the slot node, up to the moment the swap waits for the end of the frame.</summary>
/// <remarks>One wear per iteration; the frames after it (the swap, the old top's removal) run in the cleanup and are not
/// measured. Two asset paths name the same template ("Top.glb" and "Top"), so that no wear is skipped as the same.</remarks>
[MemoryDiagnoser]
[InvocationCount(1, unrollFactor: 1)]
public class ClothWearBenchmarks
{
    private Kavo.Engine.Engine _engine = null!;
    private KavoClothManager _clothes = null!;
    private KavoAvatarPackage _package = null!;
    private string[] _paths = null!;
    private int _next;

    [Params("fast", "slow")]
    public string Path = "fast";

    [GlobalSetup]
    public void Setup()
    {
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(new ManualClock(), ConsoleLogMinimum: LogType.Error));
        var root = SampleHeadAssets.ContentRoot();
        _engine.Assets.ResourcesFolder = System.IO.Path.Combine(root, ContentGenerator.ResourceFolder);
        var body = KavoResourcesProvider.getResources().LoadFromFile<Node>(System.IO.Path.Combine(root, "avatars/body/kavo_body_male.bundle/Body.glb"))
            ?? throw new InvalidOperationException("the sample body does not load");
        _clothes = EngineObject.Instantiate(body).GetComponent<BodyClothCustom>()!.manager;
        var top = System.IO.Path.Combine(root, "packages/cloth_top");
        _package = Path == "fast"
            ? ATPackageProvider.GetPackage<KavoAvatarPackage>(top + ATPackage.SEPERATOR + ATPackage.PACKAGE_CONFIG) ?? throw new InvalidOperationException("no top package")
            : new KavoAvatarPackage();
        _paths = [System.IO.Path.Combine(top, "cloth_top.bundle/Top.glb"), System.IO.Path.Combine(top, "cloth_top.bundle/Top")];
        _engine.Step();
        WearTop();
        Settle();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void WearTop() => _clothes.SetSingleCloth("cloth_top", _paths[_next++ & 1], _package, null);

    [IterationCleanup]
    public void Settle()
    {
        _engine.Step();
        _engine.Step();
    }
}
