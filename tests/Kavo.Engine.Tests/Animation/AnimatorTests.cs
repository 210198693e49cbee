/*
 * Drives an Animator on a two-bone rig and checks which clip plays, at what time, and which nodes
 * its bone map and clip paths resolve to. The constructor builds a fresh rig and log recorder; a
 * test then attaches an Animator through AddAnimator, advances the engine with Step, and reads the
 * child's angles or the recorded warnings. The Turn clip rotates the child by 90 degrees over one
 * second, so expected angles are 90 times the state time. Controller and State are static so that
 * the cross-fade tests can build their controllers the same way.
 */
using System.Numerics;
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Animation;

public sealed class AnimatorTests : EngineFixture
{
    private readonly TwoBoneRig _rig;
    private readonly LogRecorder _log;

    public AnimatorTests()
    {
        _rig = new TwoBoneRig();
        _log = new LogRecorder(Engine);
    }

    internal static AnimatorController Controller(params AnimatorControllerState[] states) => new() { states = [.. states] };

    internal static AnimatorControllerState State(string name, AnimationClip? clip, bool loop = true, float speed = 1f) =>
        new() { name = name, clip = clip, loop = loop, speed = speed };

    private Animator AddAnimator(AnimatorController? controller)
    {
        var animator = _rig.Root.AddComponent<Animator>();
        animator.controller = controller;
        return animator;
    }

    [Fact]
    public void Every_bone_answers_its_mapped_node_and_missing_nodes_or_unmapped_bones_answer_none()
    {
        var animator = AddAnimator(null);
        // Covers four cases at once: paths that resolve, a known bone whose node is missing
        // ("Head"), a key that names no bone ("Tail"), and bones left out of the map.
        animator.humanBones = new() { ["Hips"] = "", ["Spine"] = "Bone", ["LeftIndexDistal"] = TwoBoneRig.ChildPath, ["Head"] = "Bone/Head", ["Tail"] = "Bone" };

        Assert.Same(_rig.Root, animator.GetBoneTransform(HumanBone.Hips));
        Assert.Same(_rig.Bone, animator.GetBoneTransform(HumanBone.Spine));
        Assert.Same(_rig.Child, animator.GetBoneTransform(HumanBone.LeftIndexDistal));
        Assert.Null(animator.GetBoneTransform(HumanBone.Head));
        foreach (var bone in Enum.GetValues<HumanBone>())
            if (bone is not (HumanBone.Hips or HumanBone.Spine or HumanBone.LeftIndexDistal))
                Assert.Null(animator.GetBoneTransform(bone));
        Assert.Contains(_log.Warnings, w => w.Contains("Head") && w.Contains("'Bone/Head'"));
        Assert.Contains(_log.Warnings, w => w.Contains("'Tail'"));
        // Pins the size of the enum, so adding or removing a bone fails here and prompts a look at
        // code that depends on the set.
        Assert.Equal(52, Enum.GetValues<HumanBone>().Length);
    }

    [Fact]
    public void Rebind_resolves_the_map_and_the_clip_paths_on_the_current_tree()
    {
        var animator = AddAnimator(Controller(State("Bend", TwoBoneRig.Turn(path: "Bone/Late"))));
        animator.humanBones = new() { ["Head"] = "Bone/Late" };
        Assert.Null(animator.GetBoneTransform(HumanBone.Head));
        Step(0.25);

        var late = new Node("Late", _rig.Bone);
        // The node now exists, but the clip path was resolved before it did, so the pose stays
        // untouched until Rebind.
        Step(0.25);
        Assert.Equal(Quaternion.Identity, late.LocalRotation);

        animator.Rebind();
        Assert.Same(late, animator.GetBoneTransform(HumanBone.Head));
        Step(0.25);
        // Three steps of 0.25 s give 0.75 × 90 = 67.5 degrees: time ran on while the node was
        // missing, and Rebind did not rewind it.
        Assert.Equal(67.5f, Quat.EulerAngles(late.LocalRotation).Z, 0.01f);
    }

    [Fact]
    public void The_default_state_plays_and_Play_of_another_state_switches_the_clip()
    {
        var animator = AddAnimator(Controller(
            State("Twist", TwoBoneRig.Turn("twist", axis: Vector3.UnitY)),
            State("Bend", TwoBoneRig.Turn("bend"))));
        // Names the second state, so the test would fail if the first in the list were simply
        // taken as the default.
        animator.controller!.defaultState = "Bend";

        Step(0.25);
        Assert.Equal("Bend", animator.CurrentStateName);
        Assert.Equal(22.5f, _rig.ChildZ, 0.01f);

        animator.Play("Twist");
        Step(0.25);
        Assert.Equal("Twist", animator.CurrentStateName);
        // The new state counts from zero; the 0.25 s already spent in "Bend" does not carry over.
        Assert.Equal(0.25f, animator.CurrentStateTime, 1e-5f);
        Assert.Equal(22.5f, _rig.ChildY, 0.01f);
        // "Twist" writes the child's whole rotation, so nothing of the earlier turn about Z is
        // left.
        Assert.Equal(0f, _rig.ChildZ, 0.01f);

        // Playing the current state again must not restart it: 0.25 + 0.25 s gives 45 degrees,
        // where a restart would give 22.5.
        animator.Play("Twist");
        Step(0.25);
        Assert.Equal(45f, _rig.ChildY, 0.01f);
    }

    [Theory]
    [InlineData(true, 1f, 22.5f)]
    [InlineData(false, 1f, 90f)]
    [InlineData(true, 0.5f, 56.25f)]
    public void Looping_states_wrap_and_others_hold_their_last_frame_at_the_animator_and_state_speed(bool loop, float animatorSpeed, float expected)
    {
        var animator = AddAnimator(Controller(State("Bend", TwoBoneRig.Turn(), loop, speed: 2f)));
        animator.speed = animatorSpeed;
        // Five steps make 0.625 s. At state speed 2 that is 1.25 s of clip, which wraps to 0.25
        // (22.5 degrees) or holds at 1 (90 degrees); animator speed 0.5 halves it to 0.625 (56.25
        // degrees).
        for (int i = 0; i < 5; i++) Step(0.125);
        Assert.Equal(expected, _rig.ChildZ, 0.01f);
    }

    [Fact]
    public void An_unknown_state_is_ignored_with_a_warning_and_a_state_without_clip_keeps_the_pose()
    {
        var animator = AddAnimator(Controller(State("Bend", TwoBoneRig.Turn()), State("Empty", null)));
        Step(0.25);

        animator.Play("true");
        Step(0.25);
        Assert.Equal("Bend", animator.CurrentStateName);
        // "Bend" kept advancing through the rejected call: 0.5 s gives 45 degrees.
        Assert.Equal(45f, _rig.ChildZ, 0.01f);
        Assert.Contains(_log.Warnings, w => w.Contains("'true'") && w.Contains("ignored"));

        animator.Play("Empty");
        Step(0.25);
        Assert.Equal("Empty", animator.CurrentStateName);
        // The state without a clip does become current, yet writes nothing, so the last pose of
        // "Bend" remains.
        Assert.Equal(45f, _rig.ChildZ, 0.01f);
        Assert.Contains(_log.Warnings, w => w.Contains("'Empty'") && w.Contains("no clip"));
    }

    [Fact]
    public void A_disabled_animator_leaves_the_pose_and_its_state_time_alone()
    {
        var animator = AddAnimator(Controller(State("Bend", TwoBoneRig.Turn())));
        animator.Enabled = false;
        Step(0.25);
        Assert.Equal(0f, animator.CurrentStateTime);
        Assert.Equal(0f, _rig.ChildZ, 0.01f);

        animator.Enabled = true;
        Step(0.25);
        // One step's worth of rotation, not two, shows that the time spent disabled was not caught
        // up.
        Assert.Equal(22.5f, _rig.ChildZ, 0.01f);
    }

    [Fact]
    public void A_copy_gets_its_own_controller_and_bone_map_on_its_own_tree()
    {
        var template = Node.CreateTemplate("Model");
        new Node("Child", new Node("Bone", template));
        var animator = template.AddComponent<Animator>();
        animator.controller = Controller(State("Bend", TwoBoneRig.Turn()));
        animator.humanBones = new() { ["Spine"] = "Bone" };

        var copy = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        Step(0.25);

        Assert.NotSame(animator.controller, copy.controller);
        // The copy is deep for the controller but shares the clip, so editing a clip's curves
        // would reach both.
        Assert.Same(animator.controller.states[0].clip, copy.controller!.states[0].clip);
        Assert.Same(copy.Node.Find("Bone"), copy.GetBoneTransform(HumanBone.Spine));
        Assert.Equal(22.5f, Quat.EulerAngles(copy.Node.Find(TwoBoneRig.ChildPath)!.LocalRotation).Z, 0.01f);
        // The template's own Animator was not advanced by the step, and the copy's curves did not
        // write to the template's nodes.
        Assert.Equal(0f, Quat.EulerAngles(template.Find(TwoBoneRig.ChildPath)!.LocalRotation).Z, 0.01f);
    }
}
