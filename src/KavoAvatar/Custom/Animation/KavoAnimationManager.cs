using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The body's animation graph: a two-input mixer of the model's state machine (input 0) and one directly
/// played clip (input 1), feeding the output "Anim" bound to the model's animator.</summary>
/// <remarks>
/// The graph advances with game time once it plays, which it does from the first clip on; until then the animator
/// runs its state machine by itself. Input 1 holds one clip at a time: a new clip replaces the node of the previous
/// one. Main thread only.
/// </remarks>
public sealed class KavoAnimationManager
{
    public const string TAG = "KavoAnimationManager";

    /// <summary>Name of the graph's output.</summary>
    public const string OUTPUT_NAME = "Anim";

    private const int StateMachineInput = 0;
    private const int ClipInput = 1;

    private AnimationGraph? _graph;
    private AnimationOutput? _output;
    private Animator? _animator;
    private AnimationMixerNode? _mixer;
    private AnimatorControllerNode? _controller;
    private AnimationClipNode? _clip;

    /// <summary>The graph, until it is destroyed.</summary>
    public AnimationGraph? Graph => _graph;

    /// <summary>The output "Anim".</summary>
    public AnimationOutput? Output => _output;

    /// <summary>The two-input mixer: the state machine on input 0, the last clip on input 1.</summary>
    public AnimationMixerNode? Mixer => _mixer;

    /// <summary>The state machine's node, none when the animator has no controller.</summary>
    public AnimatorControllerNode? ControllerNode => _controller;

    /// <summary>The node of the last clip played, empty when its path loaded nothing.</summary>
    public AnimationClipNode? ClipNode => _clip;

    /// <summary>True while the mixer shows the clip on input 1 rather than the state machine.</summary>
    public bool ShowsClip => _mixer is { } mixer && mixer.GetInputWeight(ClipInput) > mixer.GetInputWeight(StateMachineInput);

    /// <summary>Builds the graph for <paramref name="animator"/>: mixer, output and, with a controller, its state machine on input 0.</summary>
    public void setAnimator(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        KLog.d(TAG, "setAnimator : " + animator);
        _animator = animator;
        var graph = createGraph();
        _mixer = graph.CreateMixer(2);
        _output = graph.CreateOutput(OUTPUT_NAME, animator, _mixer);
        KLog.d(TAG, "animator.runtimeAnimatorController : " + (animator.controller?.ToString() ?? "null"));
        if (animator.controller is null) return;
        _controller = graph.CreateController(animator);
        KLog.d(TAG, "Connect : " + _controller);
        graph.Connect(_controller, _mixer, StateMachineInput);
    }

    /// <summary>A new, stopped graph that will advance with game time; an earlier graph of this manager is destroyed first.</summary>
    public AnimationGraph createGraph()
    {
        destroyGraph();
        _graph = new AnimationGraph(TAG);
        return _graph;
    }

    /// <summary>Destroys the graph with its nodes; the animator then runs on its own again.</summary>
    public void destroyGraph()
    {
        _graph?.Destroy();
        _graph = null;
        _output = null;
        _mixer = null;
        _controller = null;
        _clip = null;
    }

    /// <summary>Shows the state machine and has it play <paramref name="stateName"/>; a state it lacks is ignored by the animator.</summary>
    public void play(string stateName)
    {
        KLog.d(TAG, " play stateName : " + stateName);
        if (_mixer is null || _animator is not { IsAlive: true } animator) return;
        _mixer.SetInputWeight(StateMachineInput, 1f);
        _mixer.SetInputWeight(ClipInput, 0f);
        animator.Play(stateName ?? "");
    }

    /// <summary>Plays the clip at the asset path <paramref name="stateName"/> on input 1.</summary>
    public void playClip(string stateName)
    {
        KLog.d(TAG, " playClip : " + stateName);
        playAnimation(stateName);
    }

    /// <summary>Loads the clip at <paramref name="clipPath"/>, puts it on input 1 in place of the previous clip, shows it and starts the graph.</summary>
    /// <remarks>A path that loads nothing still gives input 1 an empty clip node, which leaves the pose as it is.</remarks>
    public void playAnimation(string clipPath)
    {
        KLog.d(TAG, " playAnimation : " + clipPath);
        var clip = KavoResourcesProvider.getResources().LoadFromFile<AnimationClip>(clipPath);
        KLog.d(TAG, clip is null ? "  playAnimation obj : null " : "  playAnimation obj : " + clip);
        if (_graph is null || _mixer is null) return;
        if (_clip is not null) _graph.DestroyNode(_clip);
        _clip = _graph.CreateClip(clip);
        _graph.Connect(_clip, _mixer, ClipInput);
        _mixer.SetInputWeight(StateMachineInput, 0f);
        _mixer.SetInputWeight(ClipInput, 1f);
        _graph.Play();
    }
}
