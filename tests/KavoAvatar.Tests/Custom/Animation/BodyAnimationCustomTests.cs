/*
 * Covers how the body animation component reacts to its four property keys. The tests set
 * properties, advance frames with Step, then read the arm's x, the animator's state and the debug
 * log. The enable key switches the animator, the body key picks a state, the anim key plays a clip
 * from a bundle, and the refresh key applies the current property again. Much of the attention
 * goes to switching off, which plays "Idle" first and disables the animator two frames later.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom.Animation;

/// <summary>The body animation properties on a body built in code (states hold the arm at x 1, 2 and 3).</summary>
public sealed class BodyAnimationCustomTests : AvatarTest
{
    private readonly InProcessHost _host;
    private readonly AnimatedBody _body;

    public BodyAnimationCustomTests()
    {
        // The host has to be in place before the body is built, since components already log while
        // they are being created.
        _host = InProcessHost.Install();
        _body = new AnimatedBody();
    }

    public override void Dispose()
    {
        _body.Dispose();
        base.Dispose();
    }

    private string[] Log() => _host.Messages(BodyAnimationCustom.TAG, HostLevel.Debug);

    private string[] ManagerLog() => _host.Messages(KavoAnimationManager.TAG, HostLevel.Debug);

    /// <summary>Animation switched on and the state shown.</summary>
    private void Playing(string state)
    {
        // Enabling has to be part of this, because choosing a state does not switch the animator
        // on. The step lets the pose reach the arm.
        _body.Set("enable_animation", "true");
        _body.Set("body_animation", state);
        Step();
    }

    [Theory]
    [InlineData("body_animation", true)]
    [InlineData("refresh_animation", true)]
    [InlineData("enable_animation", true)]
    [InlineData("anim", true)]
    [InlineData("Body_Animation", false)]
    [InlineData("cloth_top", false)]
    [InlineData("", false)]
    public void It_takes_its_four_keys_and_no_other(string key, bool handled)
    {
        // The anim key takes the path of an asset, the others a plain value, hence the choice
        // here.
        Assert.Equal(handled, _body.Set(key, key == "anim" ? _body.SpinPath : "Wave"));
        if (!handled) Assert.Equal((null, null), _body.Custom.CurrentProperty);
    }

    [Theory]
    [InlineData("", "Idle", 1f)]
    [InlineData("null", "Idle", 1f)]
    [InlineData("ArmsUp", "ArmsUp", 3f)]
    public void Body_animation_plays_the_state_and_empty_or_null_play_Idle(string value, string state, float armX)
    {
        // Starting from "Wave" (x 2) makes the return to "Idle" (x 1) a visible change and not
        // merely the default state.
        Playing("Wave");
        Assert.Equal(2f, _body.ArmX, 1e-4f);

        _body.Set("body_animation", value);
        Step();
        Assert.Equal(state, _body.Animator.CurrentStateName);
        Assert.Equal(armX, _body.ArmX, 1e-4f);
        Assert.Equal(state, _body.Custom.CurrentAnimation);
        Assert.Equal(("body_animation", value), _body.Custom.CurrentProperty);
        Assert.Contains(" _playAnimator.enabled = : True", Log());
        Assert.Contains(" play stateName : " + state, ManagerLog());
    }

    [Fact]
    public void A_state_the_controller_lacks_is_passed_on_and_ignored_and_the_pose_stays()
    {
        Playing("Wave");
        _body.Set("body_animation", "Dance");
        Step();
        Assert.Equal("Wave", _body.Animator.CurrentStateName);
        Assert.Equal(2f, _body.ArmX, 1e-4f);
        // The manager logs the request before the animator turns it down, so the line appears
        // although the state does not change.
        Assert.Contains(" play stateName : Dance", ManagerLog());
    }

    [Fact]
    public void The_animator_is_off_from_creation_and_body_animation_alone_does_not_switch_it_on()
    {
        Assert.False(_body.Animator.Enabled);
        _body.Set("body_animation", "Wave");
        Step();
        Assert.False(_body.Animator.Enabled);
        // An x of 0 is the arm's built position: with the animator off, the requested state does
        // not pose it.
        Assert.Equal(0f, _body.ArmX);
        Assert.Contains(" _playAnimator.enabled = : False", Log());
    }

    [Fact]
    public void Enable_false_while_the_animator_is_off_only_records_the_values()
    {
        _body.Set("enable_animation", "false");
        Step();
        Step();
        Assert.False(_body.Animator.Enabled);
        Assert.False(_body.Custom.CurEnableAnimator);
        // With the animator off there is no switch to "Idle", so the raw value "false" ends up as
        // the current animation.
        Assert.Equal("false", _body.Custom.CurrentAnimation);
        Assert.Equal(("enable_animation", "false"), _body.Custom.CurrentProperty);
        Assert.DoesNotContain(ManagerLog(), l => l.StartsWith(" play stateName", StringComparison.Ordinal));
        Assert.Empty(Log());
    }

    [Fact]
    public void Enable_false_while_on_plays_Idle_and_switches_the_animator_off_two_frame_ends_later()
    {
        Playing("Wave");
        _body.Set("enable_animation", "false");
        // The bookkeeping changes inside the call, while the animator stays on for another frame
        // so that "Idle" can still pose the arm. Switching off at once would freeze the arm at x
        // 2.
        Assert.Equal("Idle", _body.Custom.CurrentAnimation);
        Assert.False(_body.Custom.CurEnableAnimator);
        Step();
        Assert.True(_body.Animator.Enabled);
        Assert.Equal(1f, _body.ArmX, 1e-4f);
        Assert.DoesNotContain("ResetAnimation: enabled = false", Log());

        Step();
        Assert.False(_body.Animator.Enabled);
        Assert.Single(Log(), "ResetAnimation: enabled = false");
        Assert.Equal(1f, _body.ArmX, 1e-4f);
    }

    [Fact]
    public void Enable_false_on_every_frame_as_landmark_records_send_it_keeps_the_first_reset()
    {
        Playing("Wave");
        _body.Set("enable_animation", "false");
        Step();
        // A repeated "false" must not restart the two-frame wait. If it did, the animator would
        // still be on after the next step, and a sender repeating it each frame would keep it on
        // for good.
        _body.Set("enable_animation", "false");
        Step();
        Assert.False(_body.Animator.Enabled);
        // The animator is already off here, so this call starts no new reset, and the log still
        // holds a single reset line after two more frames.
        _body.Set("enable_animation", "false");
        Step();
        Step();
        Assert.Single(Log(), "ResetAnimation: enabled = false");
    }

    [Fact]
    public void Enable_false_on_a_hidden_model_as_for_a_paused_role_switches_the_animator_off_at_once()
    {
        Playing("Wave");
        // On an inactive node the reset does not wait for frames: the animator is off as soon as
        // the call returns, before any step.
        _body.Root.SetActive(false);
        _body.Set("enable_animation", "false");
        Assert.False(_body.Animator.Enabled);
        Assert.Equal("Idle", _body.Custom.CurrentAnimation);
        Assert.Single(Log(), "ResetAnimation: enabled = false");
        Step();
    }

    [Fact]
    public void Enable_true_within_the_reset_s_two_frames_keeps_the_animator_on()
    {
        Playing("Wave");
        _body.Set("enable_animation", "false");
        Step();
        // Arrives one frame into the reset and cancels it. The two steps that follow go past the
        // moment at which the animator would have been switched off.
        _body.Set("enable_animation", "true");
        Step();
        Step();
        Assert.True(_body.Animator.Enabled);
        Assert.True(_body.Custom.CurEnableAnimator);
        Assert.DoesNotContain("ResetAnimation: enabled = false", Log());
    }

    [Fact]
    public void Enable_true_twice_keeps_the_animator_on_at_speed_1()
    {
        _body.Set("enable_animation", "true");
        Assert.True(_body.Animator.Enabled);
        // A changed speed shows that enabling again has an effect on a running animator: it sets
        // the speed back to 1. The value "yes" counts as enabling too.
        _body.Animator.speed = 0.25f;
        _body.Set("enable_animation", "yes");
        Assert.True(_body.Animator.Enabled);
        Assert.Equal(1f, _body.Animator.speed);
        Step();
        Assert.Equal(1f, _body.ArmX, 1e-4f);
    }

    [Fact]
    public void Refresh_right_after_enable_true_asks_for_a_state_named_true_and_the_pose_stays()
    {
        _body.Set("enable_animation", "true");
        Step();
        Assert.Equal(1f, _body.ArmX, 1e-4f);

        // Refresh replays the value of the last recorded property, whichever key it came from.
        // After enable_animation that value is "true", which is then requested as a state name and
        // ignored, as the controller has no such state.
        _body.Set("refresh_animation", "");
        Step();
        Assert.Contains(" play stateName : true", ManagerLog());
        Assert.Equal("Idle", _body.Animator.CurrentStateName);
        Assert.Equal(1f, _body.ArmX, 1e-4f);
    }

    [Fact]
    public void Refresh_rebinds_the_animator_onto_nodes_the_model_gained()
    {
        var late = new Node("Late", _body.Root);
        var clip = new AnimationClip("late") { WrapMode = WrapMode.Loop };
        // The curve's path names a node that does not exist yet, so it finds no target when the
        // animator binds.
        clip.AddCurve(new ClipCurve("Hand", CurveProperty.LocalPosition, [0f, 1f], [0, 7, 0, 0, 7, 0]));
        _body.Animator.controller!.states.Add(new AnimatorControllerState { name = "Reach", clip = clip, loop = true });
        Playing("Reach");
        // The node takes the name the curve looks for after binding has happened. Its y stays 0
        // until a refresh binds again, and then becomes 7.
        late.Name = "Hand";
        Step();
        Assert.Equal(0f, late.LocalPosition.Y);

        _body.Set("refresh_animation", "");
        Step();
        Assert.Equal(7f, late.LocalPosition.Y, 1e-4f);
    }

    [Fact]
    public void Anim_plays_the_clip_without_changing_the_current_animation_and_refresh_switches_back()
    {
        Playing("Wave");
        Assert.True(_body.Set("anim", _body.SpinPath));
        // The weights flip within the call: input 0, the state machine, drops to 0, and input 1,
        // the clip, rises to 1.
        Assert.Equal((0f, 1f), _body.Weights);
        Step();
        Assert.Equal(AnimatedBody.SpinX, _body.ArmX, 1e-4f);
        Assert.Equal("Wave", _body.Custom.CurrentAnimation);
        // Playing a clip is not recorded as the current property. That is why the refresh below
        // finds "Wave" and can return to it.
        Assert.Equal(("body_animation", "Wave"), _body.Custom.CurrentProperty);

        _body.Set("refresh_animation", "");
        Assert.Equal((1f, 0f), _body.Weights);
        Step();
        Assert.Equal(2f, _body.ArmX, 1e-4f);
    }

    [Fact]
    public void A_state_change_blends_over_the_controller_s_transition_duration_and_the_reset_shows_Idle_at_once()
    {
        // The expected values follow from a step of 0.04 seconds: 0.04 / 0.16 = 0.25 of the blend
        // per frame, so x goes from 1 to 1.25, 1.5, 1.75 and 2.
        using var body = new AnimatedBody(transitionDuration: 0.16f);
        body.Set("enable_animation", "true");
        for (int i = 0; i < 4; i++) Step();
        Assert.Equal(1f, body.ArmX, 1e-4f);

        body.Set("body_animation", "Wave");
        Step();
        Assert.Equal(1.25f, body.ArmX, 1e-3f);
        Step();
        Assert.Equal(1.5f, body.ArmX, 1e-3f);
        Step();
        Step();
        Assert.Equal(2f, body.ArmX, 1e-3f);

        // The reset stops the animator before a blend could end: it shows "Idle" at once.
        body.Set("body_animation", "ArmsUp");
        // One frame into the blend from x 2 to x 3. The reset must not blend on from there to
        // "Idle", so the arm has to be at exactly 1 after the next step.
        Step();
        body.Set("enable_animation", "false");
        Step();
        Assert.Equal(1f, body.ArmX, 1e-4f);
    }

    [Fact]
    public void A_model_without_an_animator_warns_once_and_takes_the_keys_without_effect()
    {
        // A bare node with no animator. The keys are still reported as handled, and no manager
        // exists afterwards.
        var node = new Node("Statue");
        var custom = node.AddComponent<BodyAnimationCustom>();
        Assert.Single(_host.Messages(BodyAnimationCustom.TAG, HostLevel.Warn), "no animator on 'Statue': body animation stays off");
        foreach (var key in new[] { "enable_animation", "body_animation", "refresh_animation", "anim", "enable_animation" })
            Assert.True(custom.OnPropertyChanged(key, new OnePackageProperty { property = key, value = key == "enable_animation" ? "true" : "Wave" }, null));
        Step();
        Assert.Null(custom.AnimationManager);
    }
}
