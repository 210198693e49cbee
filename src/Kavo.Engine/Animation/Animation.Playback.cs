namespace Kavo.Engine;

public sealed partial class Animation
{
    /// <summary>Plays the default clip's state; false, with a warning, when there is none.</summary>
    public bool Play()
    {
        EnsureStates();
        var state = clip is null ? null : FindState(clip);
        if (state is null)
        {
            (OwnerEngine?.Log ?? Engine.Current?.Log)?.LogWarning($"{Owner}: there is no default clip to play");
            return false;
        }
        PlayState(state);
        return true;
    }

    /// <summary>Plays the state <paramref name="name"/> from its current time and stops the others.</summary>
    /// <returns>False, with a warning, when there is no such state.</returns>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null)
        {
            (OwnerEngine?.Log ?? Engine.Current?.Log)?.LogWarning($"{Owner}: no state named '{name}' to play");
            return false;
        }
        PlayState(state);
        return true;
    }

    /// <summary>Stops and rewinds the state <paramref name="name"/>; the pose stays where it is.</summary>
    public void Stop(string name) => this[name]?.Halt();

    /// <summary>Stops and rewinds every state.</summary>
    public void Stop()
    {
        EnsureStates();
        foreach (var state in _states) state.Halt();
    }

    /// <summary>Applies the enabled states at their current times at once, without advancing them.</summary>
    public void Sample()
    {
        EnsureStates();
        foreach (var state in _states)
            if (state.enabled) Contribute(state, state.clip.LocalTime(state.time, state.wrapMode == WrapMode.Loop));
        _pose.Apply();
    }

    /// <summary>The animation step: advances the enabled states by <paramref name="deltaTime"/> and applies them.</summary>
    internal void Advance(float deltaTime)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var state = _states[i];
            if (!state.enabled) continue;
            state.time += deltaTime * state.speed;
            float length = state.length;
            switch (state.wrapMode)
            {
                case WrapMode.Loop:
                    Contribute(state, state.clip.LocalTime(state.time, loop: true));
                    break;
                case WrapMode.Once when (state.speed > 0f && state.time >= length) || (state.speed < 0f && state.time <= 0f):
                    // The end reached in this step is shown before the state stops.
                    Contribute(state, state.speed > 0f ? length : 0f);
                    state.Halt();
                    break;
                default:
                    Contribute(state, state.clip.LocalTime(state.time, loop: false));
                    break;
            }
        }
        _pose.Apply();
    }

    private void PlayState(AnimationState played)
    {
        foreach (var state in _states)
            if (state != played && state.enabled) state.Halt();
        played.enabled = true;
        played.weight = 1f;
    }

    private void Contribute(AnimationState state, float clipTime)
    {
        if (state.Binding is null || !state.Binding.IsCurrent(state.clip, _pose))
            state.Binding = ClipBinding.Bind(state.clip, Node, _pose, Owner);
        state.Binding.Sample(clipTime, state.weight);
    }
}
