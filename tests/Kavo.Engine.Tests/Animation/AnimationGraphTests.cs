/*
 * Tests how an AnimationGraph poses a small rig through an Animator: blending, switching between
 * state machine and clips, ownership of the animator, and refused input. The constructor gives
 * each test a rig, an animator with the states Idle and Bend, and an empty graph; the test then
 * wires nodes into a mixer or output. Time moves through Step, which runs a whole frame, or
 * through Evaluate, which poses from the graph without playing it. Results are read from the child
 * bone, where HoldX fixes the X position and Turn rotates by 22.5 degrees in 0.25 seconds.
 */
using System.Numerics;
using Kavo.Engine.Tests.Support;
using static Kavo.Engine.Tests.Animation.AnimatorTests;

namespace Kavo.Engine.Tests.Animation;

public sealed class AnimationGraphTests : EngineFixture
{
    private readonly TwoBoneRig _rig;
    private readonly Animator _animator;
    private readonly AnimationGraph _graph;

    public AnimationGraphTests()
    {
        _rig = new TwoBoneRig();
        _animator = _rig.Root.AddComponent<Animator>();
        // Idle comes first and is the state that runs when no test calls Play on the animator, so
        // X = 1 is the sign of the state machine at work.
        _animator.controller = Controller(
            State("Idle", TwoBoneRig.HoldX("idle", 1f)),
            State("Bend", TwoBoneRig.Turn()));
        _graph = new AnimationGraph("Body");
    }

    public override void Dispose()
    {
        // Runs before the base class takes the engine down. Some tests have destroyed the graph by
        // then, so a repeated Destroy has to be harmless.
        _graph.Destroy();
        base.Dispose();
    }

    /// <summary>
    /// Input 0 holds X at 1 and input 1 at 3. Weights 0.75 and 0.25 give 0.75 + 0.75 = 1.5. Weights
    /// 2 and 2 give (2 + 6) / 4 = 2, which shows that the sum is divided by the total weight.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 3f)]
    [InlineData(0.75f, 0.25f, 1.5f)]
    [InlineData(2f, 2f, 2f)]
    public void The_mixer_blends_its_inputs_by_weight(float weight0, float weight1, float expectedX)
    {
        var mixer = _graph.CreateMixer(2);
        _graph.Connect(_graph.CreateController(_animator), mixer, 0);
        _graph.Connect(_graph.CreateClip(TwoBoneRig.HoldX("right", 3f)), mixer, 1);
        mixer.SetInputWeight(0, weight0);
        mixer.SetInputWeight(1, weight1);
        _graph.CreateOutput("Anim", _animator, mixer);
        _graph.Play();

        Step(0.25);
        Assert.Equal(expectedX, _rig.Child.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void Rotations_blend_along_the_shorter_arc()
    {
        var mixer = _graph.CreateMixer(2);
        _graph.Connect(_graph.CreateClip(TwoBoneRig.Turn("a")), mixer, 0);
        // The same 90-degree turn stored as -q: a plain sum would cancel against the identity.
        var q = Quat.AngleAxis(90f, Vector3.UnitZ);
        var negated = new AnimationClip("b");
        negated.AddCurve(new ClipCurve(TwoBoneRig.ChildPath, CurveProperty.LocalRotation, [0f], [-q.X, -q.Y, -q.Z, -q.W]));
        _graph.Connect(_graph.CreateClip(negated), mixer, 1);
        mixer.SetInputWeight(0, 0.5f);
        mixer.SetInputWeight(1, 0.5f);
        _graph.CreateOutput("Anim", _animator, mixer);

        _graph.Evaluate(0f);
        // At time 0 the first clip is still the identity, so halfway to 90 degrees is 45. Adding
        // -q without flipping its sign would give -135 degrees instead.
        Assert.Equal(45f, _rig.ChildZ, 0.01f);
        // The weighted sum of the two quaternions is shorter than 1, about 0.92, so this fails
        // unless the blend normalizes it.
        Assert.Equal(1f, _rig.Child.LocalRotation.Length(), 1e-5f);
    }

    [Fact]
    public void Body_animation_flow_state_machine_on_input_0_then_a_clip_on_input_1()
    {
        var mixer = _graph.CreateMixer(2);
        _graph.CreateOutput("Anim", _animator, mixer);
        _graph.Connect(_graph.CreateController(_animator), mixer, 0);

        // Before the graph plays the animator runs its own state machine.
        _animator.Play("Bend");
        Step(0.25);
        // The output and the controller input already exist, yet the animator still plays Bend by
        // itself because the graph has not been started.
        Assert.Equal(22.5f, _rig.ChildZ, 0.01f);
        Assert.False(_animator.IsDrivenByGraph);

        var clip = _graph.CreateClip(TwoBoneRig.Turn("twist", axis: Vector3.UnitY));
        _graph.Connect(clip, mixer, 1);
        // The state machine gets weight 0 but stays connected, so that its time can be checked
        // below.
        mixer.SetInputWeight(0, 0f);
        mixer.SetInputWeight(1, 1f);
        _graph.Play();
        Assert.True(_animator.IsDrivenByGraph);
        Step(0.25);
        Assert.Equal(22.5f, _rig.ChildY, 0.01f);
        // The clip counts only the frame since the graph began to play.
        Assert.Equal(0.25, clip.Time, 1e-6);
        // The state machine advances once per frame, through the graph only.
        Assert.Equal(0.5f, _animator.CurrentStateTime, 1e-5f);

        mixer.SetInputWeight(0, 1f);
        mixer.SetInputWeight(1, 0f);
        // Play on the animator still picks the state while the graph drives it, and the weight of
        // input 0 makes that state visible.
        _animator.Play("Idle");
        Step(0.25);
        Assert.Equal("Idle", _animator.CurrentStateName);
        Assert.Equal(1f, _rig.Child.LocalPosition.X, 1e-4f);
    }

    [Fact]
    public void A_playing_graph_takes_precedence_and_stopping_or_destroying_it_hands_the_animator_back()
    {
        var clip = _graph.CreateClip(TwoBoneRig.HoldX("right", 3f));
        _graph.CreateOutput("Anim", _animator, clip);
        _graph.Play();
        Step(0.25);
        Assert.Equal(3f, _rig.Child.LocalPosition.X, 1e-4f);
        // The controller is not part of this graph, so the state machine stands still while the
        // graph plays.
        Assert.Equal(0f, _animator.CurrentStateTime);

        _graph.Stop();
        Step(0.25);
        // X is back to the 1 of Idle, so the animator's own state machine poses the rig again.
        Assert.Equal(1f, _rig.Child.LocalPosition.X, 1e-4f);

        _graph.Play();
        // Destroyed while playing, without Stop, to check that this also releases the animator and
        // invalidates the graph's nodes.
        _graph.Destroy();
        Assert.False(_graph.IsValid);
        Assert.False(clip.IsValid);
        Assert.False(_animator.IsDrivenByGraph);
        Assert.Throws<InvalidOperationException>(() => _graph.CreateMixer(1));
        Assert.Throws<InvalidOperationException>(() => _graph.Play());
        // A second Destroy must not throw, unlike the calls above on the same destroyed graph.
        _graph.Destroy();
    }

    [Fact]
    public void Connecting_replaces_the_previous_input_and_disconnecting_or_an_empty_clip_keeps_the_pose()
    {
        var mixer = _graph.CreateMixer(2);
        // Set before anything is connected: the weight belongs to the mixer's input slot, not to
        // the node in it, and so it also survives Disconnect below.
        mixer.SetInputWeight(1, 1f);
        _graph.CreateOutput("Anim", _animator, mixer);
        var first = _graph.CreateClip(TwoBoneRig.HoldX("first", 2f));
        var second = _graph.CreateClip(TwoBoneRig.HoldX("second", 5f));
        _graph.Connect(first, mixer, 1);
        _graph.Connect(second, mixer, 1);
        Assert.Same(second, mixer.GetInput(1));
        _graph.Evaluate(0.1f);
        Assert.Equal(5f, _rig.Child.LocalPosition.X, 1e-4f);

        _graph.Disconnect(mixer, 1);
        Assert.Null(mixer.GetInput(1));
        Assert.Equal(1f, mixer.GetInputWeight(1));
        _graph.Connect(_graph.CreateClip(null), mixer, 1);
        _graph.Evaluate(0.1f);
        // The empty clip writes no value, so the bone keeps the 5 from the earlier evaluation
        // rather than going back to its rest position at 0.
        Assert.Equal(5f, _rig.Child.LocalPosition.X, 1e-4f);

        _graph.DestroyNode(second);
        Assert.False(second.IsValid);
    }

    [Fact]
    public void Bad_connections_and_weights_are_refused()
    {
        var outer = _graph.CreateMixer(1);
        var inner = _graph.CreateMixer(1);
        _graph.Connect(inner, outer, 0);
        var other = new AnimationGraph("Other");

        // Inner already feeds outer, so this connection would close a loop; the next line tries
        // the shortest loop, a node feeding itself.
        Assert.Throws<ArgumentException>(() => _graph.Connect(outer, inner, 0));
        Assert.Throws<ArgumentException>(() => _graph.Connect(outer, outer, 0));
        Assert.Throws<ArgumentException>(() => _graph.Connect(other.CreateClip(null), outer, 0));
        // The mixer has one input, so index 0 is the only valid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => _graph.Connect(_graph.CreateClip(null), outer, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => outer.SetInputWeight(0, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => outer.SetInputWeight(0, float.NaN));
        // Dispose destroys only the shared graph, so this one is cleaned up here.
        other.Destroy();
    }

    [Fact]
    public void A_disabled_animator_is_not_posed_by_the_graph()
    {
        _graph.CreateOutput("Anim", _animator, _graph.CreateClip(TwoBoneRig.HoldX("right", 3f)));
        _graph.Play();
        _animator.Enabled = false;
        Step(0.25);
        // The graph goes on playing, but the child stays at its rest position of 0.
        Assert.Equal(0f, _rig.Child.LocalPosition.X);

        _animator.Enabled = true;
        Step(0.25);
        // Enabling the animator is enough for the graph to pose it again; no second Play is
        // needed.
        Assert.Equal(3f, _rig.Child.LocalPosition.X, 1e-4f);
    }
}
