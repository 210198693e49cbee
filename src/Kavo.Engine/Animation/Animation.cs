using Kavo.Engine.Frame;

namespace Kavo.Engine;

/// <summary>Legacy clip playback: named states, each a clip with its own time, speed and weight.</summary>
/// <remarks>
/// States are made from <see cref="clips"/> (and <see cref="clip"/>), each named after its clip. Enabled states are
/// advanced with game time in the animation step of the frame and blended by weight onto the tree below this
/// node. Main thread only.
/// </remarks>
public sealed partial class Animation : Behaviour, ISystemMember
{
    /// <summary>The clips; each becomes a state named after it.</summary>
    public List<AnimationClip?> clips = new();

    /// <summary>The default clip, played by <see cref="Play()"/> and by <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;

    /// <summary>Play the default clip whenever the component starts running.</summary>
    public bool playAutomatically;

    /// <summary>Wrap mode given to new states; none keeps each clip's own.</summary>
    public WrapMode? wrapMode;

    private readonly List<AnimationState> _states = new();
    private readonly PoseAccumulator _pose = new();
    private bool _statesBuilt;

    int ISystemMember.SystemSlot { get; set; } = -1;

    /// <summary>The state named <paramref name="name"/>, or none.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            EnsureStates();
            foreach (var state in _states)
                if (state.name == name) return state;
            return null;
        }
    }

    /// <summary>The states in the order they were made.</summary>
    public IReadOnlyList<AnimationState> States
    {
        get
        {
            EnsureStates();
            return _states;
        }
    }

    /// <summary>True while any state plays.</summary>
    public bool isPlaying
    {
        get
        {
            EnsureStates();
            foreach (var state in _states)
                if (state.enabled) return true;
            return false;
        }
    }

    /// <summary>True while the state named <paramref name="name"/> plays.</summary>
    public bool IsPlaying(string name) => this[name]?.enabled == true;

    /// <summary>Number of states.</summary>
    public int GetClipCount() => States.Count;

    /// <summary>Adds a state named <paramref name="newName"/> for <paramref name="clip"/>; a state of that name is replaced.</summary>
    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentException.ThrowIfNullOrEmpty(newName);
        EnsureStates();
        AddState(clip, newName);
    }

    protected override void OnEnable()
    {
        OwnerEngine?.GetSystem<AnimationSystem>()?.Animations.Add(this);
        if (playAutomatically && !isPlaying && clip is not null) Play();
    }

    protected override void OnDisable() => OwnerEngine?.GetSystem<AnimationSystem>()?.Animations.Remove(this);

    private void EnsureStates()
    {
        if (_statesBuilt) return;
        _statesBuilt = true;
        foreach (var c in clips)
            if (c is not null) AddState(c, c.Name);
        if (clip is not null && FindState(clip) is null) AddState(clip, clip.Name);
    }

    private void AddState(AnimationClip c, string name)
    {
        var state = new AnimationState(name, c, wrapMode ?? c.WrapMode);
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].name != name) continue;
            _states[i] = state;
            return;
        }
        _states.Add(state);
    }

    private AnimationState? FindState(AnimationClip c)
    {
        foreach (var state in _states)
            if (state.clip == c) return state;
        return null;
    }

    private string Owner => $"Animation on '{Name}'";
}
