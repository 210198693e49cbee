using BenchmarkDotNet.Attributes;
using Kavo.Benchmarks.Face;
using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Benchmarks.Animation;

/// <summary>One frame of the sample male body animated through its <see cref="BodyAnimationCustom"/>: a state of its
/// state machine, states changing while they blend, or a clip played on the graph's second input.</summary>
/// <remarks>Null device, no display needed. The properties are set once in the set-up, as a host sends them; the frame is
/// what animating costs while they hold.</remarks>
[MemoryDiagnoser]
public class BodyAnimationBenchmarks
{
    // Every 8th frame the cross-fade case changes state, so that a blend of its 0.3 s is always under way.
    private const int FramesPerState = 8;

    private Kavo.Engine.Engine _engine = null!;
    private ManualClock _clock = null!;
    private Animator _animator = null!;
    private int _frame;

    public enum Case { State, CrossFade, Clip }

    [Params(Case.State, Case.CrossFade, Case.Clip)]
    public Case Kind;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new ManualClock();
        _engine = Kavo.Engine.Engine.Create(new EngineOptions(_clock, ConsoleLogMinimum: LogType.Error));
        KLog.sKLogImp = null;
        var bundlePath = Path.Combine(SampleHeadAssets.ContentRoot(), "avatars/body/kavo_body_male.bundle");
        var bundle = AssetBundle.LoadFromFile(bundlePath) ?? throw new InvalidOperationException(bundlePath + " does not open");
        var model = EngineObject.Instantiate(bundle.LoadAsset<Node>("Body.glb") ?? throw new InvalidOperationException("Body.glb does not load"));
        var custom = model.GetComponent<BodyAnimationCustom>() ?? throw new InvalidOperationException("the body has no body animation");
        _animator = model.GetComponent<Animator>()!;

        Set(custom, BodyAnimationCustom.ANIMATION_ENABLE_KEY, "true");
        Set(custom, BodyAnimationCustom.ANIMATION_KEY, "Wave");
        if (Kind == Case.Clip) Set(custom, BodyAnimationCustom.ANIMATION_CLIP_KEY, Path.Combine(bundlePath, "ArmsUp.anim"));
        // Warm up: bindings are made and a blend's snapshot sized on the first frames.
        for (int i = 0; i < 3 * FramesPerState; i++) Frame();
        if (!_animator.Enabled || _animator.CurrentStateName is not ("Wave" or "ArmsUp"))
            throw new InvalidOperationException($"the body does not animate: animator enabled {_animator.Enabled}, state {_animator.CurrentStateName}");
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (Kind == Case.CrossFade && ++_frame % FramesPerState == 0)
            _animator.Play((_frame / FramesPerState & 1) == 0 ? "Wave" : "ArmsUp");
        _clock.Advance(0.04);
        _engine.Step();
    }

    private static void Set(BodyAnimationCustom custom, string key, string value) =>
        custom.OnPropertyChanged(key, new OnePackageProperty { property = key, value = value }, null);
}
