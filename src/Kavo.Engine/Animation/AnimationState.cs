namespace Kavo.Engine;

/// <summary>One named state of a legacy <see cref="Animation"/>: its clip, its play time, speed, weight and wrap mode.</summary>
/// <remarks>Main thread only. Changing <see cref="time"/> moves the pose on the next animation step or <see cref="Animation.Sample"/>.</remarks>
public sealed class AnimationState
{
    private float _time;

    internal AnimationState(string name, AnimationClip clip, WrapMode wrapMode)
    {
        this.name = name;
        this.clip = clip;
        this.wrapMode = wrapMode;
    }

    /// <summary>The state's name, the key of <see cref="Animation.this[string]"/>.</summary>
    public string name { get; }

    /// <summary>The clip the state plays.</summary>
    public AnimationClip clip { get; }

    /// <summary>The clip's length in seconds.</summary>
    public float length => clip.Length;

    /// <summary>Play time in seconds; it keeps counting past the end of a looping clip.</summary>
    public float time
    {
        get => _time;
        set => _time = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Play time as a fraction of the clip's length (0 for an empty clip).</summary>
    public float normalizedTime
    {
        get => length > 0f ? _time / length : 0f;
        set => time = value * length;
    }

    /// <summary>Rate of play: 1 is the clip's own rate, negative values play backwards.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>True while the state plays; the animation step advances only enabled states.</summary>
    public bool enabled { get; set; }

    /// <summary>Blend weight against the other enabled states; 1 after <see cref="Animation.Play(string)"/>.</summary>
    public float weight { get; set; } = 1f;

    /// <summary>What happens at the clip's ends; a <see cref="WrapMode.Once"/> state stops there.</summary>
    public WrapMode wrapMode { get; set; }

    internal ClipBinding? Binding;

    /// <summary>Stops the state and rewinds it.</summary>
    internal void Halt()
    {
        enabled = false;
        _time = 0f;
    }
}
