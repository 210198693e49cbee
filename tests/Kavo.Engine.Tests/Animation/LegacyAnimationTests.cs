/*
 * Exercises the Animation component, which plays named clip states without a state machine.
 * AddAnimation registers clips on the rig's root under their own names; tests then start states by
 * name, adjust time, speed or weight on the state objects, and advance with Step or apply the pose
 * at once with Sample. They check both the state's clock and the child's pose, because stopping
 * resets the first and leaves the second. The last test builds the component from serialised
 * fields on a template instead and plays a copy.
 */
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Animation;

public sealed class LegacyAnimationTests : EngineFixture
{
    private readonly TwoBoneRig _rig;

    public LegacyAnimationTests() => _rig = new TwoBoneRig();

    /// <summary>
    /// The component's type is written in full because the plain name Animation resolves to the
    /// enclosing test namespace here.
    /// </summary>
    private Kavo.Engine.Animation AddAnimation(params AnimationClip[] clips)
    {
        var animation = _rig.Root.AddComponent<Kavo.Engine.Animation>();
        foreach (var clip in clips) animation.AddClip(clip, clip.Name);
        return animation;
    }

    [Fact]
    public void A_playing_state_advances_with_game_time_in_the_animation_step()
    {
        var animation = AddAnimation(TwoBoneRig.Turn());
        // Starts as NaN, so the comparison fails if the late update callback does not run.
        float zSeenInLateUpdate = float.NaN;
        var probe = _rig.Root.AddComponent<RecordingBehaviour>();
        probe.OnLateUpdate = _ => zSeenInLateUpdate = _rig.ChildZ;

        Assert.True(animation.Play("bend"));
        Step(0.25);
        // The late update of the same step already sees the new pose, so clips must be applied
        // before it.
        Assert.Equal(22.5f, zSeenInLateUpdate, 0.01f);
        Step(0.25);

        var state = animation["bend"]!;
        Assert.Equal(0.5f, state.time, 1e-5f);
        Assert.Equal(0.5f, state.normalizedTime, 1e-5f);
        Assert.Equal(45f, _rig.ChildZ, 0.01f);
        Assert.True(animation.isPlaying);
    }

    [Fact]
    public void A_once_state_shows_its_end_then_stops_and_a_loop_state_wraps_and_keeps_playing()
    {
        var animation = AddAnimation(TwoBoneRig.Turn("once"), TwoBoneRig.Turn("loop", wrapMode: WrapMode.Loop));

        animation.Play("once");
        // 1.25 s on a one-second clip: enough to pass the end and let the state stop itself.
        for (int i = 0; i < 5; i++) Step(0.25);
        Assert.False(animation.isPlaying);
        Assert.Equal(90f, _rig.ChildZ, 0.01f);
        // Stopping rewinds the clock, while the child keeps the end pose of 90 degrees.
        Assert.Equal(0f, animation["once"]!.time);

        animation.Play("loop");
        for (int i = 0; i < 5; i++) Step(0.25);
        Assert.True(animation.IsPlaying("loop"));
        // 1.25 s wraps to 0.25 s, which is 22.5 degrees.
        Assert.Equal(22.5f, _rig.ChildZ, 0.01f);
    }

    [Fact]
    public void Reverse_playback_from_the_end_reaches_time_zero_and_stops()
    {
        var animation = AddAnimation(TwoBoneRig.Turn());
        var state = animation["bend"]!;
        // Reverse play has to be placed at the end by hand; from time zero there would be nothing
        // left to play.
        state.time = state.length;
        state.speed = -2f;
        animation.Play("bend");

        // At speed -2 this takes off 0.5 s, leaving 0.5 s and 45 degrees.
        Step(0.25);
        Assert.Equal(45f, _rig.ChildZ, 0.01f);
        Assert.True(animation.isPlaying);

        // Takes off 0.6 s with only 0.5 s left, so the time must clamp at zero before the state
        // stops.
        Step(0.3);
        Assert.False(animation.isPlaying);
        Assert.Equal(0f, state.time);
        Assert.Equal(0f, _rig.ChildZ, 0.01f);
    }

    [Fact]
    public void Sample_applies_the_current_times_at_once_without_advancing()
    {
        var animation = AddAnimation(TwoBoneRig.Turn());
        animation.Play("bend");
        var state = animation["bend"]!;
        state.time = 0.5f;
        // With speed zero the later step cannot move the time, yet the state still counts as
        // playing.
        state.speed = 0f;

        animation.Sample();
        Assert.Equal(45f, _rig.ChildZ, 0.01f);
        Assert.Equal(0.5f, state.time);

        Step(0.25);
        Assert.Equal(0.5f, state.time);
        Assert.True(animation.isPlaying);

        animation.Stop("bend");
        Assert.False(animation.isPlaying);
        Assert.Equal(0f, state.time);
        Assert.Equal(45f, _rig.ChildZ, 0.01f);
    }

    [Fact]
    public void Play_stops_the_other_states_and_enabled_states_blend_by_weight()
    {
        var animation = AddAnimation(TwoBoneRig.HoldX("left", 1f), TwoBoneRig.HoldX("right", 3f));
        animation.Play("left");
        animation.Play("right");
        Assert.False(animation.IsPlaying("left"));

        // Enabling a state directly, unlike Play, leaves the others running, so the two can blend.
        animation["left"]!.enabled = true;
        animation["left"]!.weight = 0.75f;
        animation["right"]!.weight = 0.25f;
        animation.Sample();
        // Weighted sum of the two held positions: 1 × 0.75 + 3 × 0.25 = 1.5.
        Assert.Equal(1.5f, _rig.Child.LocalPosition.X, 1e-4f);

        animation.Stop();
        Assert.False(animation.isPlaying);
    }

    [Fact]
    public void Missing_states_answer_none_and_playing_one_is_a_warning()
    {
        var log = new LogRecorder(Engine);
        var animation = AddAnimation(TwoBoneRig.Turn());

        Assert.Null(animation["tongue"]);
        Assert.False(animation.Play("tongue"));
        // Stopping an unknown name must be harmless: no exception, and nothing starts to play.
        animation.Stop("tongue");
        Assert.False(animation.isPlaying);
        Assert.Contains(log.Warnings, w => w.Contains("'tongue'"));
    }

    [Fact]
    public void A_disabled_animation_is_not_advanced()
    {
        var animation = AddAnimation(TwoBoneRig.Turn());
        animation.Play("bend");
        animation.Enabled = false;
        Step(0.25);
        Assert.Equal(0f, animation["bend"]!.time);

        animation.Enabled = true;
        Step(0.25);
        // Playback resumes without another call to Play, and the disabled step is not added to the
        // time.
        Assert.Equal(0.25f, animation["bend"]!.time, 1e-5f);
    }

    [Fact]
    public void Serialised_fields_make_the_states_of_a_copy_which_plays_automatically_on_its_own_tree()
    {
        var template = Node.CreateTemplate("Model");
        var bone = new Node("Bone", template);
        new Node("Child", bone);
        var animation = template.AddComponent<Kavo.Engine.Animation>();
        var bend = TwoBoneRig.Turn();
        // The null entry stands for an empty slot in the list; building the states has to pass
        // over it.
        SerializedFields.Find(typeof(Kavo.Engine.Animation), "clips")!.SetValue(animation, new List<AnimationClip?> { bend, null });
        SerializedFields.Find(typeof(Kavo.Engine.Animation), "clip")!.SetValue(animation, bend);
        SerializedFields.Find(typeof(Kavo.Engine.Animation), "playAutomatically")!.SetValue(animation, true);
        SerializedFields.Find(typeof(Kavo.Engine.Animation), "wrapMode")!.SetValue(animation, (WrapMode?)WrapMode.Loop);

        var copy = EngineObject.Instantiate(template);
        // Play is not called on the copy, so any movement comes from playAutomatically. 1.25 s
        // wraps to 0.25 s.
        for (int i = 0; i < 5; i++) Step(0.25);

        var state = copy.GetComponent<Kavo.Engine.Animation>()!["bend"]!;
        // The clip was made without a loop mode, so Loop here can only come from the component's
        // own field.
        Assert.Equal(WrapMode.Loop, state.wrapMode);
        Assert.True(state.enabled);
        Assert.Equal(22.5f, Quat.EulerAngles(copy.Find(TwoBoneRig.ChildPath)!.LocalRotation).Z, 0.01f);
        Assert.Equal(0f, Quat.EulerAngles(template.Find(TwoBoneRig.ChildPath)!.LocalRotation).Z, 0.01f);
    }
}
