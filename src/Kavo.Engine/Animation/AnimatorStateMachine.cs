namespace Kavo.Engine;

/// <summary>The running state of an animator's controller: the current state and its time.</summary>
/// <remarks>
/// Follows the animator's <see cref="Animator.controller"/>: a different controller, or a state list that no
/// longer holds the current state, starts over in the default state. Evaluated either by the animator itself
/// or by a controller node of an animation graph.
/// </remarks>
internal sealed class AnimatorStateMachine(Animator animator)
{
    private AnimatorController? _controller;
    private int _index = -1;
    private float _time;
    private ClipBinding?[] _bindings = [];

    /// <summary>The current state, or none without a controller or states.</summary>
    public AnimatorControllerState? Current
    {
        get
        {
            Sync();
            return _index >= 0 ? _controller!.states[_index] : null;
        }
    }

    /// <summary>Seconds the current state has played (wrapped for looping states).</summary>
    public float Time
    {
        get
        {
            Sync();
            return _time;
        }
    }

    /// <summary>Switches to the state <paramref name="name"/>; the current state keeps playing when named again.</summary>
    public void Play(string name)
    {
        Sync();
        var controller = _controller;
        if (controller is null)
        {
            animator.Warn($"has no controller; state '{name}' is not played");
            return;
        }
        int index = controller.IndexOf(name);
        if (index < 0)
        {
            animator.Warn($"its controller has no state '{name}'; ignored");
            return;
        }
        if (index != _index) Enter(index);
    }

    /// <summary>Advances the current state by <paramref name="deltaTime"/> times the animator's and the state's speed.</summary>
    public void Advance(float deltaTime)
    {
        if (Current is not { clip: { } clip } state) return;
        // Kept on the clip's time line so that long sessions do not lose float precision.
        _time = clip.LocalTime(_time + deltaTime * animator.speed * state.speed, state.loop);
    }

    /// <summary>Adds the current state's pose with <paramref name="weight"/> to <paramref name="pose"/> for the tree under <paramref name="root"/>.</summary>
    public void Contribute(PoseAccumulator pose, Node root, float weight)
    {
        if (Current is not { clip: { } clip } state) return;
        ref var binding = ref _bindings[_index];
        if (binding is null || !binding.IsCurrent(clip, pose)) binding = ClipBinding.Bind(clip, root, pose, animator.Owner);
        binding.Sample(clip.LocalTime(_time, state.loop), weight);
    }

    private void Sync()
    {
        var controller = animator.controller;
        int count = controller?.states.Count ?? 0;
        if (controller == _controller)
        {
            bool unchanged = _index >= 0
                ? _index < count && controller!.states[_index] is not null
                : count == _bindings.Length;
            if (unchanged)
            {
                if (_bindings.Length != count) Array.Resize(ref _bindings, count);
                return;
            }
        }
        _controller = controller;
        _bindings = new ClipBinding?[count];
        _index = -1;
        if (controller is null || count == 0) return;
        int index = string.IsNullOrEmpty(controller.defaultState) ? FirstState(controller) : controller.IndexOf(controller.defaultState);
        if (index < 0)
        {
            animator.Warn($"its controller has no default state '{controller.defaultState}'; the first state is used");
            index = FirstState(controller);
        }
        if (index >= 0) Enter(index);
    }

    private static int FirstState(AnimatorController controller)
    {
        for (int i = 0; i < controller.states.Count; i++)
            if (controller.states[i] is not null) return i;
        return -1;
    }

    private void Enter(int index)
    {
        _index = index;
        _time = 0f;
        var state = _controller!.states[index];
        if (state.clip is null) animator.Warn($"state '{state.name}' has no clip; the pose stays");
    }
}
