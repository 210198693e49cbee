/*
 * Steps a two-state Animator through its cross-fades and reads the child's x, which shows directly
 * how far a blend has come. The constructor gives both states constant poses and the controller a
 * 0.5 s transition, so any x other than 1 or 3 comes from a fade or from outside the state
 * machine. Most cases call Settle first, because the initial state itself fades in and would
 * otherwise mix with the fade under test.
 */
using Kavo.Engine.Tests.Support;
using static Kavo.Engine.Tests.Animation.AnimatorTests;

namespace Kavo.Engine.Tests.Animation;

/// <summary>The state machine's cross-fade: states that hold the child at x 1 ("Low") and x 3 ("High").</summary>
public sealed class CrossFadeTests : EngineFixture
{
    private readonly TwoBoneRig _rig;
    private readonly Animator _animator;

    public CrossFadeTests()
    {
        _rig = new TwoBoneRig();
        _animator = _rig.Root.AddComponent<Animator>();
        _animator.controller = Controller(State("Low", TwoBoneRig.HoldX("low", 1f)), State("High", TwoBoneRig.HoldX("high", 3f)));
        _animator.controller.transitionDuration = 0.5f;
    }

    private float X => _rig.Child.LocalPosition.X;

    /// <summary>Frames of 0.125 s: the fades here take four of them.</summary>
    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step(0.125);
    }

    /// <summary>The first state faded in from the rest pose, as any newly enabled animator does.</summary>
    private void Settle()
    {
        Frames(4);
        Assert.Equal(1f, X, 1e-4f);
        Assert.False(_animator.IsInTransition);
    }

    /// <summary>
    /// From 1 to 3 over 0.5 s, a 0.125 s step covers a quarter: 1.5, 2, 2.5, 3. Over 0.25 s it
    /// covers half. Zero, negative, NaN and infinite durations switch at once.
    /// </summary>
    [Theory]
    [InlineData(0.5f, new[] { 1.5f, 2f, 2.5f, 3f, 3f })]
    [InlineData(0.25f, new[] { 2f, 3f, 3f, 3f, 3f })]
    [InlineData(0f, new[] { 3f, 3f, 3f, 3f, 3f })]
    [InlineData(-1f, new[] { 3f, 3f, 3f, 3f, 3f })]
    [InlineData(float.NaN, new[] { 3f, 3f, 3f, 3f, 3f })]
    [InlineData(float.PositiveInfinity, new[] { 3f, 3f, 3f, 3f, 3f })]
    public void A_change_of_state_blends_over_the_transition_duration(float duration, float[] expected)
    {
        Settle();
        // Changed after Settle, whose four frames rely on the constructor's 0.5 s.
        _animator.controller!.transitionDuration = duration;

        _animator.Play("High");
        for (int i = 0; i < expected.Length; i++)
        {
            Step(0.125);
            Assert.Equal(expected[i], X, 1e-4f);
        }
        Assert.False(_animator.IsInTransition);
    }

    [Fact]
    public void Playing_the_current_state_again_does_not_fade_and_an_interrupted_fade_starts_from_what_shows()
    {
        Settle();
        _animator.Play("Low");
        Assert.False(_animator.IsInTransition);

        _animator.Play("High");
        Frames(2);
        Assert.Equal(2f, X, 1e-4f);
        Assert.True(_animator.IsInTransition);

        // Back to "Low" from the half-way pose, not from either state's own.
        _animator.Play("Low");
        // The new fade runs its full 0.5 s from 2 towards 1, so a quarter of it gives 1.75;
        // starting from "High" itself would give 2.5.
        Step(0.125);
        Assert.Equal(1.75f, X, 1e-4f);
        Frames(3);
        Assert.Equal(1f, X, 1e-4f);
    }

    [Fact]
    public void Ending_the_transition_shows_the_new_state_at_once()
    {
        Settle();
        _animator.Play("High");
        Step(0.125);
        Assert.Equal(1.5f, X, 1e-4f);
        _animator.EndTransition();
        Assert.False(_animator.IsInTransition);
        // Had the fade gone on, this step would show 2; ending it gives "High" its full weight.
        Step(0.125);
        Assert.Equal(3f, X, 1e-4f);
    }

    [Fact]
    public void An_animator_enabled_again_blends_in_from_the_pose_something_else_left()
    {
        Settle();
        _animator.Enabled = false;
        _rig.Child.LocalPosition = new(9f, 1f, 0f);
        Step(0.125);
        Assert.Equal(9f, X);

        _animator.Enabled = true;
        Step(0.125);
        // A quarter of the way from the outside value 9 to 1: 9 - 8 × 0.25 = 7.
        Assert.Equal(7f, X, 1e-4f);
        Frames(3);
        Assert.Equal(1f, X, 1e-4f);
    }

    [Fact]
    public void A_state_machine_weighted_again_in_a_graph_blends_in_from_the_clip_that_played()
    {
        var graph = new AnimationGraph("Body");
        var mixer = graph.CreateMixer(2);
        graph.CreateOutput("Anim", _animator, mixer);
        graph.Connect(graph.CreateController(_animator), mixer, 0);
        graph.Connect(graph.CreateClip(TwoBoneRig.HoldX("clip", 5f)), mixer, 1);
        // Input 0, the state machine, has been given no weight yet, so the clip's 5 shows alone.
        mixer.SetInputWeight(1, 1f);
        graph.Play();
        Frames(2);
        Assert.Equal(5f, X, 1e-4f);

        mixer.SetInputWeight(0, 1f);
        mixer.SetInputWeight(1, 0f);
        Step(0.125);
        // Swapping the weights does not jump to 1: regaining weight starts a fade from the clip's
        // 5, and a quarter of it gives 4.
        Assert.Equal(4f, X, 1e-4f);
        Frames(3);
        Assert.Equal(1f, X, 1e-4f);
        graph.Destroy();
    }
}
