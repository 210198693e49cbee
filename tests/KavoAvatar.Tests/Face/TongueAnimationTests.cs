/*
 * Feeds tongue values to a TongueAnimation and observes three things: its status, whether the
 * Animation is playing, and the z position of a tip node that the clip moves. The constructor
 * builds the node, clip and component and runs one Step before any test feeds a frame. Feed goes
 * through the tracking entry point, while the last test uses the manual control, which sets the
 * clip time directly.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Face;

/// <summary>The tongue clip driven by coefficient 51, on a node whose "tongue" clip moves a tip from z 0 to z 1 in 1.25 s.</summary>
public sealed class TongueAnimationTests : AvatarTest
{
    private readonly InProcessHost _host;
    private readonly Node _tip;
    private readonly Animation _animation;
    private readonly TongueAnimation _tongue;

    public TongueAnimationTests()
    {
        _host = InProcessHost.Install();
        var role = new Node("Role");
        _tip = new Node("Tip", role);
        var clip = new AnimationClip("tongue") { Length = 1.25f, WrapMode = WrapMode.Once };
        // The values are x, y, z triples, one per key time: (0, 0, 0) at 0 s and (0, 0, 1) at 1.25
        // s. The tip's z is therefore the fraction of the clip that has been shown.
        clip.AddCurve(new ClipCurve("Tip", CurveProperty.LocalPosition, [0f, 1.25f], [0, 0, 0, 0, 0, 1]));
        _animation = role.AddComponent<Animation>();
        _animation.clips.Add(clip);
        _tongue = role.AddComponent<TongueAnimation>();
        Step();
    }

    private AnimationState Clip => _animation["tongue"]!;

    /// <summary>
    /// Sets only the tongue coefficient, so no other value can influence the outcome.
    /// </summary>
    private void Feed(float tongueOut)
    {
        var frame = new float[52];
        frame[TongueAnimation.TONGUE_OUT_INDEX] = tongueOut;
        _tongue.playTongueAni(null, frame);
    }

    private string[] Log() => _host.Messages(TongueAnimation.TAG, HostLevel.Debug);

    /// <summary>The tongue out, its clip played to the end.</summary>
    private void TongueOut()
    {
        Feed(0.9f);
        // At speed 5 the clip lasts 1.25 / 5 = 0.25 s, which ends on the seventh step, so ten are
        // enough.
        for (int i = 0; i < 10; i++) Step();
        Assert.False(_animation.isPlaying);
        Assert.Equal(1f, _tip.LocalPosition.Z, 4);
    }

    /// <summary>
    /// As a double, 0.8f is about 0.800000012 and lies above 0.8, whereas 0.79999995f, the next
    /// smaller float, lies below. A comparison in single precision could not tell 0.8f from the
    /// threshold.
    /// </summary>
    [Theory]
    [InlineData(0.9f, TongueAnimation.STATUS_OUT)]
    [InlineData(0.8f, TongueAnimation.STATUS_OUT)]
    [InlineData(0.79999995f, TongueAnimation.STATUS_READY)]
    [InlineData(0.5f, TongueAnimation.STATUS_READY)]
    public void Above_the_threshold_in_double_precision_the_clip_plays_forward_at_speed_5(float tongueOut, int status)
    {
        Feed(tongueOut);

        Assert.Equal(status, _tongue.tongueAniStatus);
        Assert.Equal(status == TongueAnimation.STATUS_OUT, _animation.isPlaying);
        if (status == TongueAnimation.STATUS_OUT) Assert.Equal(5f, Clip.speed);
    }

    [Fact]
    public void Staying_out_does_nothing_more_and_the_clip_reaches_its_end_at_five_times_its_rate()
    {
        Feed(0.9f);
        Feed(0.9f);
        // The repeated value logs nothing, so the second call did not restart the clip.
        Assert.Single(Log());

        // The clip's 0.25 s run out between the sixth and the seventh step.
        for (int i = 0; i < 6; i++) Step();
        Assert.True(_animation.isPlaying);
        Step();
        Assert.False(_animation.isPlaying);
        Assert.Equal(new Vector3(0, 0, 1), _tip.LocalPosition);
        Assert.Equal(TongueAnimation.STATUS_OUT, _tongue.tongueAniStatus);
    }

    [Fact]
    public void Going_in_waits_for_the_clip_to_finish_then_shows_its_first_frame_and_stops()
    {
        Feed(0.9f);
        Step();
        Feed(0.5f);
        // A low value during playback leaves the status alone, so the clip is not cut short.
        Assert.Equal(TongueAnimation.STATUS_OUT, _tongue.tongueAniStatus);

        for (int i = 0; i < 10; i++) Step();
        // The low value is fed again once the clip has finished, and this call brings the tongue
        // in.
        Feed(0.5f);

        Assert.Equal(TongueAnimation.STATUS_READY, _tongue.tongueAniStatus);
        Assert.Equal(Vector3.Zero, _tip.LocalPosition);
        Assert.False(_animation.isPlaying);
        Assert.Equal(" animaValue = 0.5 anim.isPlaying = False ;tongueAniStatus = 0", Log()[^1]);
    }

    [Fact]
    public void Switched_off_the_tongue_goes_in_and_later_frames_are_ignored_until_it_is_switched_on()
    {
        TongueOut();

        _tongue.enableAniamtion(false);
        // No Step runs in between: switching off resets pose and status within the call.
        Assert.Equal((Vector3.Zero, TongueAnimation.STATUS_READY), (_tip.LocalPosition, _tongue.tongueAniStatus));
        Feed(0.9f);
        Assert.False(_animation.isPlaying);

        _tongue.enableAniamtion(true);
        Feed(0.9f);
        Assert.True(_animation.isPlaying);
        // The lines logged per frame are filtered out, leaving those of the switch in their order.
        Assert.Equal(["tongue enableAniamtion ========= :False", "pauseAnimation, tongueAniStatus:2", "StayInAFrame", "tongue enableAniamtion ========= :True"],
            Log().Where(l => !l.StartsWith(" animaValue", StringComparison.Ordinal)));
    }

    [Fact]
    public void Empty_or_short_frames_are_ignored()
    {
        _tongue.playTongueAni(null, []);
        // With 51 values the last index is 50, so coefficient 51 is absent. The empty log shows
        // that such frames are dropped before anything is logged.
        _tongue.playTongueAni(null, new float[51]);
        _tongue.playTongueAni(null, null);

        Assert.Equal(TongueAnimation.STATUS_READY, _tongue.tongueAniStatus);
        Assert.Empty(Log());
    }

    [Fact]
    public void Without_a_tongue_clip_the_status_still_follows_the_frames()
    {
        var bare = new Node("Bare").AddComponent<Animation>().Node.AddComponent<TongueAnimation>();

        bare.playTongueAni(null, TestFaces.Frame(("tongueOut", 0.9f)));
        // With nothing to play, the end is reported at once, without a Step.
        Assert.True(bare.isEnd());
        bare.playTongueAni(null, TestFaces.Frame(("tongueOut", 0.1f)));
        Assert.True(bare.isReady());
    }

    [Fact]
    public void The_manual_control_moves_the_tongue_by_fractions_and_reports_moving_between_the_ends()
    {
        // The position is the clip time in seconds: 0.5 s of the 1.25 s clip.
        _tongue.playTongue(0.5f);
        // 0.5 / 1.25 = 0.4, so speed 5 plays no part, and the pose is applied without a Step.
        // Times outside the clip, such as 2 and -1 below, count as its ends.
        Assert.Equal((0.4f, TongueAnimation.STATUS_MOVING), (_tip.LocalPosition.Z, _tongue.tongueAniStatus));
        _tongue.playTongue(2f);
        Assert.True(_tongue.isEnd());
        _tongue.playTongue(-1f);
        Assert.True(_tongue.isReady());
    }
}
