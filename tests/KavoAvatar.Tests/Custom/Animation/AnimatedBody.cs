/*
 * Provides the small animated model on which the animation tests run, together with shortcuts to
 * the objects they inspect. States and clip hold the arm at a different constant x, so a single
 * read of ArmX tells which source poses it, and a value in between reveals a blend. The
 * constructor writes a real asset bundle into a temporary folder, which Dispose removes again.
 */
using System.Text;
using Kavo.Engine;

namespace KavoAvatar.Tests.Custom.Animation;

/// <summary>A body built in code: an arm whose x the states hold ("Idle" 1, "Wave" 2, "ArmsUp" 3), an animator with that
/// controller and <see cref="BodyAnimationCustom"/> next to it; a bundle with the clip "Spin.anim" (x 5).</summary>
internal sealed class AnimatedBody : IDisposable
{
    public const float SpinX = 5f;

    private readonly string _folder;

    public AnimatedBody(bool withController = true, float transitionDuration = 0f)
    {
        Root = new Node("Body");
        // The arm starts at x 0, a value used by no state or clip, so ArmX of 0 means that nothing
        // has posed it yet.
        Arm = new Node("Arm", Root) { LocalPosition = new(0f, 1f, 0f) };
        Animator = Root.AddComponent<Animator>();
        if (withController)
        {
            Animator.controller = new AnimatorController
            {
                states = [State("Idle", 1f), State("Wave", 2f), State("ArmsUp", 3f)],
                defaultState = "Idle",
                transitionDuration = transitionDuration,
            };
        }
        // Added after the animator and its controller, because the component finds the animator
        // and builds its graph from what the node has at creation.
        Custom = Root.AddComponent<BodyAnimationCustom>();

        // The random name keeps bodies that exist at the same time from sharing a folder.
        _folder = Path.Combine(Path.GetTempPath(), "kavo-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        var bundle = Path.Combine(_folder, "clips.bundle");
        // The two keyframes hold the same three numbers, so the arm is at x 5 whatever the clip's
        // time. The text entry is an asset that exists but is no clip.
        new AssetBundleBuilder()
            .Add("Spin.anim", Encoding.UTF8.GetBytes(
                """{"name": "Spin", "length": 1, "wrapMode": "Loop", "curves": [{"path": "Arm", "property": "localPosition", "times": [0, 1], "values": [5, 1, 0, 5, 1, 0]}]}"""))
            .Add("notes.txt", Encoding.UTF8.GetBytes("not a clip"))
            .Write(bundle);
        BundlePath = bundle;
    }

    public Node Root { get; }

    public Node Arm { get; }

    public Animator Animator { get; }

    public BodyAnimationCustom Custom { get; }

    public string BundlePath { get; }

    /// <summary>The asset path of the clip "Spin".</summary>
    public string SpinPath => Path.Combine(BundlePath, "Spin.anim");

    /// <summary>
    /// Throws when the component has no manager, so a test stops with a clear message instead of a
    /// null reference.
    /// </summary>
    public KavoAnimationManager Manager => Custom.AnimationManager ?? throw new InvalidOperationException("no animation manager");

    public AnimationMixerNode Mixer => Manager.Mixer ?? throw new InvalidOperationException("no mixer");

    public float ArmX => Arm.LocalPosition.X;

    /// <summary>The property as the avatar component delivers it.</summary>
    public bool Set(string key, string value) => Custom.OnPropertyChanged(key, new OnePackageProperty { property = key, value = value }, null);

    public (float Input0, float Input1) Weights => (Mixer.GetInputWeight(0), Mixer.GetInputWeight(1));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>
    /// Both keyframes are equal, so the pose depends on the state and not on how far it has played.
    /// </summary>
    private static AnimatorControllerState State(string name, float x)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.AddCurve(new ClipCurve("Arm", CurveProperty.LocalPosition, [0f, 1f], [x, 1, 0, x, 1, 0]));
        return new AnimatorControllerState { name = name, clip = clip, loop = true };
    }
}
