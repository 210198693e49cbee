using System.Collections;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Plays body animations from properties: states of the model's own state machine and single clips by asset path.</summary>
/// <remarks>
/// Sits next to the model's animator, which it switches off when created: animation stays off until
/// "enable_animation" switches it on, and switching it off first returns the body to "Idle", then stops the
/// animator two frame ends later. Main thread only.
/// </remarks>
public class BodyAnimationCustom : PropertyAvatarBehaviour
{
    public const string TAG = "BodyAnimationCustom";

    /// <summary>Plays a state of the state machine; empty or "null" plays "Idle".</summary>
    public const string ANIMATION_KEY = "body_animation";

    /// <summary>Rebinds the animator to the model's current nodes and plays the current state again.</summary>
    public const string ANIMATION_REFRESH_KEY = "refresh_animation";

    /// <summary>"false" returns the body to "Idle" and stops the animator; anything else starts it at speed 1.</summary>
    public const string ANIMATION_ENABLE_KEY = "enable_animation";

    /// <summary>Plays the clip at the asset path given as the value.</summary>
    public const string ANIMATION_CLIP_KEY = "anim";

    private const string IdleState = "Idle";
    private const string DisableValue = "false";

    private Animator? _playAnimator;
    private string? _currentAnimation;
    private bool _curEnableAnimator;
    private string? _currentId;
    private string? _currentValue;
    private KavoAnimationManager? _animationManager;
    private Sequence? _reset;

    /// <summary>The model's animator, switched off at creation; none when the model has no animator.</summary>
    public Animator? PlayAnimator => _playAnimator;

    /// <summary>The graph that plays states and clips; none when the model has no animator.</summary>
    public KavoAnimationManager? AnimationManager => _animationManager;

    /// <summary>The state "refresh_animation" plays again: the last one played, or the last "enable_animation" value.</summary>
    public string? CurrentAnimation => _currentAnimation;

    /// <summary>The last enable state asked for.</summary>
    public bool CurEnableAnimator => _curEnableAnimator;

    /// <summary>Key and value of the last property of the three state keys.</summary>
    public (string? Id, string? Value) CurrentProperty => (_currentId, _currentValue);

    protected override void Awake()
    {
        _playAnimator = GetComponent<Animator>();
        if (_playAnimator is null)
        {
            KLog.w(TAG, "no animator on '" + Node.Name + "': body animation stays off");
            return;
        }
        _playAnimator.Enabled = false;
        if (_animationManager is null)
        {
            _animationManager = new KavoAnimationManager();
            _animationManager.setAnimator(_playAnimator);
        }
    }

    protected override void OnDestroy() => _animationManager?.destroyGraph();

    public override bool OnPropertyChanged(string id, OnePackageProperty value, KavoAvatarPackage? package)
    {
        if (id == ANIMATION_CLIP_KEY)
        {
            _animationManager?.playClip(value.value);
            return true;
        }
        if (id is not (ANIMATION_KEY or ANIMATION_REFRESH_KEY or ANIMATION_ENABLE_KEY)) return false;
        _currentId = id;
        _currentValue = value.value;
        switch (id)
        {
            case ANIMATION_ENABLE_KEY:
                Enable(value.value);
                break;
            case ANIMATION_REFRESH_KEY:
                _playAnimator?.Rebind();
                if (_currentAnimation is not null) _animationManager?.play(_currentAnimation);
                break;
            default:
                KLog.d(TAG, " _playAnimator.enabled = : " + (_playAnimator is { Enabled: true } ? "True" : "False"));
                var state = string.IsNullOrEmpty(value.value) || value.value == "null" ? IdleState : value.value;
                _animationManager?.play(state);
                _currentAnimation = state;
                break;
        }
        return true;
    }

    /// <summary>The reset sequence: plays "Idle", then stops the animator after the end of this frame and of the next.</summary>
    public IEnumerator ResetAnimation()
    {
        PlayIdle();
        // The animator stops before a blend into "Idle" could end, and what it leaves stays on the bones no landmark poses.
        _playAnimator?.EndTransition();
        yield return WaitForEndOfFrame.Instance;
        yield return WaitForEndOfFrame.Instance;
        _reset = null;
        StopAnimator();
    }

    private void Enable(string value)
    {
        _currentAnimation = value;
        if (value == DisableValue)
        {
            _curEnableAnimator = false;
            // A reset under way keeps its two frames: a host repeating "false" every frame would otherwise put the stop off for good.
            if (_playAnimator is { Enabled: true } && _reset is not { IsRunning: true }) StartReset();
            return;
        }
        _curEnableAnimator = true;
        // Switched on again within the reset's two frames: the animator stays on.
        StopSequence(_reset);
        _reset = null;
        if (_playAnimator is null) return;
        if (!_playAnimator.Enabled) _playAnimator.Enabled = true;
        _playAnimator.speed = 1f;
    }

    private void StartReset()
    {
        if (Node.ActiveInHierarchy && Node.Scene is not null)
        {
            _reset = StartSequence(ResetAnimation());
            return;
        }
        // A hidden model (a paused role) runs no sequences and shows nothing to blend: "Idle" and off at once.
        PlayIdle();
        StopAnimator();
    }

    private void PlayIdle()
    {
        _animationManager?.play(IdleState);
        _currentAnimation = IdleState;
    }

    private void StopAnimator()
    {
        if (_playAnimator is not { Enabled: true } animator) return;
        animator.Enabled = false;
        KLog.d(TAG, "ResetAnimation: enabled = false");
    }
}
