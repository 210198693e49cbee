namespace Kavo.Engine;

/// <summary>One state of an <see cref="AnimatorController"/>: a clip, whether it loops, and its rate.</summary>
public sealed record AnimatorControllerState
{
    /// <summary>The name that <see cref="Animator.Play"/> takes.</summary>
    public string name = "";

    /// <summary>The clip the state plays; none leaves the pose as it is.</summary>
    public AnimationClip? clip;

    /// <summary>Repeat the clip; otherwise it holds its last frame.</summary>
    public bool loop;

    /// <summary>Rate of play relative to the clip's own.</summary>
    public float speed = 1f;
}
