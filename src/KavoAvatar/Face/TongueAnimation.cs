using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Plays the model's tongue clip forward when the tongue-out coefficient rises above 0.8 and returns the model
/// to the clip's first frame when it falls below again.</summary>
/// <remarks>
/// The clip is the state <see cref="tongueAniName"/> of the legacy animation on the same node; a model without it
/// makes every operation a no-op (the status still follows). A change of direction waits until the clip has stopped
/// playing. Main thread only.
/// </remarks>
public class TongueAnimation : Behaviour
{
    public const string TAG = "TongueAnimation";

    /// <summary>Status: tongue in.</summary>
    public const int STATUS_READY = 0;

    /// <summary>Status: moving under manual control.</summary>
    public const int STATUS_MOVING = 1;

    /// <summary>Status: tongue out.</summary>
    public const int STATUS_OUT = 2;

    /// <summary>Index of "tongueOut" in an expression frame.</summary>
    public const int TONGUE_OUT_INDEX = 51;

    /// <summary>Above this the tongue comes out, below it goes in; compared in double precision.</summary>
    public const double THRESHOLD = 0.8;

    public const float FORWARD_SPEED = 5f;
    public const float REVERSE_SPEED = -8f;

    // The end of the sample tongue clip, where a finished forward play may leave the state's time.
    private const float ClipEndTime = 1.25f;

    /// <summary>The state of the tongue clip in the model's animation component.</summary>
    public string tongueAniName = "tongue";

    /// <summary>Whether expression frames move the tongue.</summary>
    public bool enable = true;

    protected Animation? anim;
    protected float curTimer;

    /// <summary>0 ready (tongue in), 1 moving under manual control, 2 out.</summary>
    public int tongueAniStatus { get; protected set; }

    protected override void Awake() => anim = GetComponent<Animation>();

    protected override void Start() => anim ??= GetComponent<Animation>();

    protected override void OnDestroy() => pauseAnimation();

    /// <summary>Takes one expression frame: the tongue goes out above the threshold and in below it, when the clip is idle.</summary>
    public void playTongueAni(BaseRoleComponent? currComps, float[]? values)
    {
        if (values is null || values.Length <= TONGUE_OUT_INDEX || !enable || anim is not { IsAlive: true } animation) return;
        float v = values[TONGUE_OUT_INDEX];
        bool playing = animation.isPlaying;
        if (v > THRESHOLD && !playing && tongueAniStatus == STATUS_READY)
        {
            NomalPlay();
            tongueAniStatus = STATUS_OUT;
        }
        else if (v < THRESHOLD && !playing && tongueAniStatus == STATUS_OUT)
        {
            try
            {
                StayInAFrame(0f);
                animation.Stop(tongueAniName);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                KLog.w(TAG, "exception:" + e);
            }
            tongueAniStatus = STATUS_READY;
        }
        else
        {
            return;
        }
        KLog.d(TAG, " animaValue = " + v + " anim.isPlaying = " + animation.isPlaying + " ;tongueAniStatus = " + tongueAniStatus);
    }

    /// <summary>Switches the tongue on or off; off returns it to tongue-in.</summary>
    public void enableAniamtion(bool enable)
    {
        KLog.d(TAG, "tongue enableAniamtion ========= :" + enable);
        this.enable = enable;
        if (!enable) pauseAnimation();
    }

    /// <summary>Stops the clip and returns the model to tongue-in.</summary>
    public void pauseAnimation()
    {
        if (TongueState() is { } state)
        {
            KLog.d(TAG, "pauseAnimation, tongueAniStatus:" + tongueAniStatus);
            if (tongueAniStatus != STATUS_READY || anim!.isPlaying || state.time == ClipEndTime)
            {
                anim!.Play(tongueAniName);
                state.time = 0f;
                anim.Sample();
                KLog.d(TAG, "StayInAFrame");
            }
            anim!.Stop(tongueAniName);
        }
        tongueAniStatus = STATUS_READY;
    }

    /// <summary>Plays the clip forward from its start at <see cref="FORWARD_SPEED"/>.</summary>
    public void NomalPlay()
    {
        if (TongueState() is { } state)
        {
            state.time = 0f;
            state.speed = FORWARD_SPEED;
            anim!.Play(tongueAniName);
        }
        tongueAniStatus = STATUS_OUT;
    }

    /// <summary>Plays the clip back from its end at <see cref="REVERSE_SPEED"/>.</summary>
    public void ReversePlay()
    {
        if (TongueState() is { } state)
        {
            state.time = state.length;
            state.speed = REVERSE_SPEED;
            anim!.Play(tongueAniName);
        }
        tongueAniStatus = STATUS_READY;
    }

    /// <summary>Shows the clip frozen at <paramref name="timer"/> seconds, applied at once.</summary>
    public void StayInAFrame(float timer)
    {
        if (TongueState() is not { } state) return;
        anim!.Play(tongueAniName);
        state.time = timer;
        state.speed = 0f;
        anim.Sample();
    }

    /// <summary>Manual control: moves the tongue by <paramref name="outOrIn"/> of the way out (positive) or in (negative).</summary>
    public void playTongue(float outOrIn)
    {
        if (!enable) return;
        curTimer = Mathf.Clamp01(curTimer + outOrIn);
        StayInAFrame(curTimer);
        tongueAniStatus = curTimer == 0f ? STATUS_READY : curTimer == 1f ? STATUS_OUT : STATUS_MOVING;
    }

    public bool isReady() => tongueAniStatus == STATUS_READY;

    public bool isPlaying() => tongueAniStatus == STATUS_MOVING;

    public bool isEnd() => tongueAniStatus == STATUS_OUT;

    public bool isPlayingOrEnd() => tongueAniStatus != STATUS_READY;

    /// <summary>The clip's normalised time, or 0 without a tongue clip.</summary>
    public float getTongueTime() => TongueState()?.normalizedTime ?? 0f;

    private AnimationState? TongueState() => anim is { IsAlive: true } animation ? animation[tongueAniName] : null;
}
