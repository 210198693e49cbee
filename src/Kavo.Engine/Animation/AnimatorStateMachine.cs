namespace Kavo.Engine;

/// <summary>The running state of an animator's controller: the current state and its time.</summary>
/// <remarks>
/// Follows the animator's <see cref="Animator.controller"/>: a different controller, or a state list that no
/// longer holds the current state, starts over in the default state. Evaluated either by the animator itself
/// or by a controller node of an animation graph. With a <see cref="AnimatorController.transitionDuration"/>,
/// a change of state, and the machine coming back into view (its animator enabled again, or its graph input
/// weighted again after frames it advanced unseen), blends from the pose the model shows into the state.
/// </remarks>
internal sealed class AnimatorStateMachine(Animator animator)
{
    private readonly PoseSnapshot _fadeFrom = new();
    private AnimatorController? _controller;
    private int _index = -1;
    private float _time;
    private ClipBinding?[] _bindings = [];
    private bool _fadePending;
    private float _fadeTime;
    private int _advancesUnseen;
    private float _lastStep;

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
        if (index == _index) return;
        Enter(index);
        BeginFade();
    }

    /// <summary>Blends from the pose the model shows at the next evaluation into the current state.</summary>
    public void BeginFade()
    {
        _fadePending = true;
        _fadeTime = 0f;
    }

    /// <summary>Drops a running or pending cross-fade: the current state shows fully from the next evaluation.</summary>
    public void EndFade()
    {
        _fadePending = false;
        _fadeFrom.Clear();
    }

    /// <summary>True while a cross-fade is under way or about to start.</summary>
    public bool IsFading => _fadeFrom.IsHeld || (_fadePending && (Current is not null) && _controller!.TransitionSeconds > 0f);

    /// <summary>Advances the current state by <paramref name="deltaTime"/> times the animator's and the state's speed.</summary>
    public void Advance(float deltaTime)
    {
        // Counting stops at 2, all that is asked of it, so a machine unseen for good never wraps around.
        if (_advancesUnseen < 2) _advancesUnseen++;
        if (Current is not { clip: { } clip } state) return;
        _lastStep = deltaTime * animator.speed;
        _fadeTime += _lastStep;
        // Kept on the clip's time line so that long sessions do not lose float precision.
        _time = clip.LocalTime(_time + deltaTime * animator.speed * state.speed, state.loop);
    }

    /// <summary>Adds the current state's pose with <paramref name="weight"/> to <paramref name="pose"/> for the tree under <paramref name="root"/>.</summary>
    public void Contribute(PoseAccumulator pose, Node root, float weight)
    {
        // More than one advance since the last evaluation: the machine ran while something else posed the model.
        if (_advancesUnseen > 1)
        {
            BeginFade();
            _fadeTime = _lastStep;
        }
        _advancesUnseen = 0;
        if (Current is not { clip: { } clip } state) return;
        float share = FadeShare(pose);
        if (share < 1f) _fadeFrom.AddTo(pose, weight * (1f - share));
        ref var binding = ref _bindings[_index];
        if (binding is null || !binding.IsCurrent(clip, pose)) binding = ClipBinding.Bind(clip, root, pose, animator.Owner);
        binding.Sample(clip.LocalTime(_time, state.loop), weight * share);
    }

    /// <summary>The current state's share of the pose: below 1 while a cross-fade runs.</summary>
    private float FadeShare(PoseAccumulator pose)
    {
        float duration = _controller?.TransitionSeconds ?? 0f;
        if (_fadePending)
        {
            _fadePending = false;
            if (duration > 0f) _fadeFrom.Capture(pose);
            else _fadeFrom.Clear();
        }
        if (!_fadeFrom.IsHeld) return 1f;
        float share = duration > 0f ? _fadeTime / duration : 1f;
        if (share < 1f) return MathF.Max(share, 0f);
        _fadeFrom.Clear();
        return 1f;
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
