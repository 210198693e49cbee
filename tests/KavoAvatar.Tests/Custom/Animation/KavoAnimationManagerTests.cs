/*
 * Checks the structure and life of the animation graph behind the body animation component. A
 * mixer with two inputs feeds the animator: input 0 carries the controller's states, input 1 the
 * clip played last, and the weights decide which one shows. The graph is built with the body but
 * starts playing with the first clip, and it ends when the model is destroyed. The tests drive it
 * through the component's properties and not through the manager directly.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom.Animation;

/// <summary>The body's animation graph as <see cref="BodyAnimationCustom"/> builds and drives it.</summary>
public sealed class KavoAnimationManagerTests : AvatarTest
{
    private readonly InProcessHost _host;
    private readonly AnimatedBody _body;

    public KavoAnimationManagerTests()
    {
        // Installed first, because the expected log below begins with lines written while the body
        // is being created.
        _host = InProcessHost.Install();
        _body = new AnimatedBody();
    }

    public override void Dispose()
    {
        _body.Dispose();
        base.Dispose();
    }

    private string[] Log() => _host.Messages(KavoAnimationManager.TAG, HostLevel.Debug);

    [Fact]
    public void The_graph_mixes_the_state_machine_on_input_0_into_the_output_Anim_and_waits_for_the_first_clip()
    {
        var manager = _body.Manager;
        var graph = manager.Graph!;
        // Until a clip is played the graph stands still.
        Assert.False(graph.IsPlaying);
        Assert.Equal(2, _body.Mixer.InputCount);
        Assert.Same(manager.ControllerNode, _body.Mixer.GetInput(0));
        Assert.Same(_body.Animator, manager.ControllerNode!.Animator);
        Assert.Null(_body.Mixer.GetInput(1));
        var output = Assert.Single(graph.Outputs);
        Assert.Equal("Anim", output.Name);
        Assert.Same(_body.Animator, output.Target);
        Assert.Same(_body.Mixer, output.Source);
        // Compares the whole log, so the order of the three construction steps counts, and any
        // extra line written at creation would fail the test.
        Assert.Equal(
        [
            "setAnimator : Body (Animator)",
            "animator.runtimeAnimatorController : AnimatorController (states Idle, Wave, ArmsUp; default 'Idle')",
            "Connect : AnimatorControllerNode of graph 'KavoAnimationManager' running the Animator on 'Body'",
        ], Log());
    }

    [Fact]
    public void Without_a_controller_input_0_stays_empty_and_states_leave_the_pose()
    {
        // This second body logs to the same host as the one from the constructor, so its lines are
        // the last two. There is no "Connect" line, since without a controller nothing is joined
        // to input 0.
        using var body = new AnimatedBody(withController: false);
        Assert.Null(body.Manager.ControllerNode);
        Assert.Null(body.Mixer.GetInput(0));
        Assert.Equal(["setAnimator : Body (Animator)", "animator.runtimeAnimatorController : null"], Log()[^2..]);

        body.Set("enable_animation", "true");
        body.Set("body_animation", "Wave");
        Step();
        Assert.Equal(0f, body.ArmX);
    }

    [Fact]
    public void A_clip_goes_to_input_1_is_weighted_alone_and_starts_the_graph_with_game_time()
    {
        _body.Set("enable_animation", "true");
        _body.Set("anim", _body.SpinPath);
        Assert.True(_body.Manager.Graph!.IsPlaying);
        Assert.True(_body.Animator.IsDrivenByGraph);
        Assert.Same(_body.Manager.ClipNode, _body.Mixer.GetInput(1));
        Assert.Equal("Spin", _body.Manager.ClipNode!.Clip!.Name);
        // Two steps of 0.04 seconds must move the clip to 0.08, which shows that its time follows
        // the game's frames.
        Step(0.04);
        Step(0.04);
        Assert.Equal(0.08, _body.Manager.ClipNode.Time, 1e-6);
        Assert.Equal(AnimatedBody.SpinX, _body.ArmX, 1e-4f);
        Assert.Equal([" playClip : " + _body.SpinPath, " playAnimation : " + _body.SpinPath, "  playAnimation obj : Spin (AnimationClip)"],
            Log()[^3..]);
    }

    /// <summary>
    /// The cases are an empty path, a missing bundle, a missing asset in a real bundle and an asset
    /// that is no clip. The placeholder stands for the bundle's path, which is known once the body
    /// has been built.
    /// </summary>
    public static TheoryData<string> PathsThatLoadNothing => new()
    {
        "",
        "/nowhere/clips.bundle/Spin.anim",
        "{bundle}/Missing.anim",
        "{bundle}/notes.txt",
    };

    [Theory]
    [MemberData(nameof(PathsThatLoadNothing))]
    public void A_path_that_loads_nothing_gives_input_1_an_empty_clip_node_and_the_pose_stays(string path)
    {
        path = path.Replace("{bundle}", _body.BundlePath);
        _body.Set("enable_animation", "true");
        _body.Set("body_animation", "Wave");
        Step();
        _body.Set("anim", path);
        Step();
        Step();
        Assert.Contains("  playAnimation obj : null ", Log());
        Assert.Null(_body.Manager.ClipNode!.Clip);
        // The mixer turns fully to input 1 even though its node has no clip. An empty clip node
        // writes no pose, so the arm keeps x 2 from "Wave".
        Assert.Equal((0f, 1f), _body.Weights);
        Assert.Equal(2f, _body.ArmX, 1e-4f);
    }

    [Fact]
    public void A_new_clip_replaces_the_previous_one_so_100_clips_in_a_row_leave_one_clip_node()
    {
        _body.Set("enable_animation", "true");
        _body.Set("anim", _body.SpinPath);
        var first = _body.Manager.ClipNode!;
        // Even rounds load the clip and odd ones load nothing, so replacement is tested for both
        // outcomes. The last round, 99, leaves a node without a clip.
        for (int i = 1; i < 100; i++)
        {
            _body.Set("anim", i % 2 == 0 ? _body.SpinPath : "/nowhere/clips.bundle/Spin.anim");
            Step();
        }
        var graph = _body.Manager.Graph!;
        // The three nodes are the mixer, the controller node and the current clip node. Replaced
        // clip nodes left in the graph would raise this count.
        Assert.Equal(3, graph.Nodes.Count);
        Assert.Same(_body.Manager.ClipNode, Assert.Single(graph.Nodes.OfType<AnimationClipNode>()));
        Assert.False(first.IsValid);
        Assert.Same(_body.Manager.ClipNode, _body.Mixer.GetInput(1));
    }

    [Fact]
    public void Destroying_the_model_destroys_the_graph_and_frames_go_on()
    {
        _body.Set("enable_animation", "true");
        _body.Set("anim", _body.SpinPath);
        // Kept in a local so that its state can still be checked once the model is gone.
        var graph = _body.Manager.Graph!;
        Step();

        Node.Destroy(_body.Root);
        Step();
        Assert.False(graph.IsValid);
        Assert.False(graph.IsPlaying);
        // A further frame after the destruction must run without an exception.
        Step();
    }
}
