/*
 * Checks what a body role has after it is created and has run its first active frame: view,
 * camera, IK targets, limb lengths and refusals. The order of calls carries the tests. Entering
 * creates the role, and the next step measures the skeleton and aligns the targets, so a test that
 * changes the scale or the rig does so between the two. The last tests call the humanoid check and
 * the rig builder directly, without relying on a frame to run them.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role.Body;

/// <summary>The sample bodies entered as full-body roles: what creation and the first active frame set up.</summary>
public sealed class BodyRoleSetUpTests : BodyRoleTest
{
    [Theory]
    [MemberData(nameof(Bodies))]
    public void A_body_enters_in_the_half_body_view_with_its_IK_targets_on_the_rest_pose_and_the_solver_waiting(string body)
    {
        var role = EnterBody(7, body);

        Assert.Equal(ViewState.Half, role.curViewState);
        Assert.Equal("HumanHalfCamera" + "(Clone)", role.captureCamera!.Node.Name);
        Assert.False(role.isPosing);
        Assert.False(role.ikSolver!.Enabled);
        Assert.Null(role.defaultExpression);
        var targets = role.ikTargets!.Transforms;
        // A second skeleton is read from the role's node, so the targets are compared with the
        // bones themselves. Names, targets and bones share one index order.
        var bones = new HumanSkeleton();
        bones.GetTransforms(role.Node);
        for (int i = 0; i < HumanSkeleton.Count; i++)
        {
            Assert.True(targets[i] is not null, HumanSkeleton.TargetNames[i] + " was not found");
            Assert.Equal(bones.Transforms[i]!.Position, targets[i]!.Position);
            Assert.Equal(bones.Transforms[i]!.Rotation, targets[i]!.Rotation);
        }
        Assert.Empty(Lines(BaseRoom.TAG, HostLevel.Error));
        Assert.Empty(Lines(BodyComponent.TAG, HostLevel.Warn));
        // A body has no gender morph: the gender's shape is never asked for.
        Assert.DoesNotContain(Host.Logs, l => l.Text.Contains("HeadBoyShape") || l.Text.Contains("HeadGirlShape"));
    }

    [Fact]
    public void A_body_scaled_by_two_measures_its_limbs_twice_as_long()
    {
        // Enters without a step, because the scale has to be set before the first active frame
        // measures the limbs.
        Enter(7, BodyPath(Male));
        var role = Body(7);
        // A bone's local position is its offset from its parent, so the hand's gives the forearm
        // length and the lower leg's gives the thigh length. Scaling the root leaves these
        // unchanged, hence the factor of two in the checks.
        var local = (Bone(role, HumanBone.LeftHand).LocalPosition.Length(), Bone(role, HumanBone.RightLowerLeg).LocalPosition.Length());
        role.Node.LocalScale = new Vector3(2f);
        Step();

        var lengths = role.limbLengths;
        Assert.Equal(2f * local.Item1, lengths.LeftLowerArm, 4);
        Assert.Equal(2f * local.Item2, lengths.RightUpperLeg, 4);
        Assert.Equal(2f * Bone(role, HumanBone.LeftLowerArm).LocalPosition.Length(), lengths.LeftUpperArm, 4);
    }

    [Fact]
    public void A_target_rig_without_tHead_leaves_the_head_target_empty_and_aligns_the_others()
    {
        Enter(7, BodyPath(Male));
        var role = Body(7);
        EngineObject.DestroyImmediate(role.targetRoot!.Find("tHead")!);
        // Moved far off its bone, so finding it on the hand after the step proves that the frame
        // aligned it despite the missing head target.
        role.targetRoot.Find("leftHand")!.Position = new Vector3(5, 5, 5);
        Step();

        Assert.Null(role.ikTargets!.head);
        Assert.Equal(Bone(role, HumanBone.LeftHand).Position, role.ikTargets.leftHand!.Position);
    }

    [Fact]
    public void A_model_without_a_humanoid_animator_is_refused_at_creation_and_the_room_goes_on()
    {
        var model = Bundles.Write("plain.bundle", Red, [typeof(BodyComponent)]);
        Enter(7, model);

        Assert.Empty(Room.getCurrentRoles());
        Assert.Contains(Lines(BaseRoom.TAG, HostLevel.Error), l => l.StartsWith("init role obj error: the body model 'Role(Clone)' has no humanoid Animator", StringComparison.Ordinal));
        // A second role under another id shows that the failed creation left the room usable, and
        // the count of one that the refused body left no entry behind.
        EnterBody(8);
        Assert.Single(Room.getCurrentRoles());
    }

    [Fact]
    public void The_bone_check_names_every_bone_the_humanoid_map_lacks()
    {
        var model = new Node("Imported");
        var animator = model.AddComponent<Animator>();
        // Each bone is a direct child of the model, so its name alone serves as its path in the
        // map. Two bones are left out, and the message must list both rather than stop at the
        // first.
        foreach (var bone in BodyComponent.RequiredBones.Where(b => b is not (HumanBone.LeftToes or HumanBone.RightThumbDistal)))
            animator.humanBones[bone.ToString()] = new Node(bone.ToString(), model).Name;

        var error = Assert.Throws<InvalidOperationException>(() => BodyComponent.RequireHumanoid(model));
        Assert.Equal("the body model 'Imported' lacks the humanoid bones LeftToes, RightThumbDistal", error.Message);
    }

    [Fact]
    public void The_rig_builder_gives_a_humanoid_without_one_the_targets_and_a_solver_that_follows_them()
    {
        var role = EnterBody(7);
        // Both are destroyed immediately, so the builder called next finds neither a target root
        // nor a solver and has to make them.
        EngineObject.DestroyImmediate(role.targetRoot!);
        EngineObject.DestroyImmediate(role.ikSolver!);

        var root = IKTargetRig.Build(role.Node);

        Assert.Same(root, role.targetRoot);
        Assert.Equal(HumanSkeleton.TargetNames, root.Children.Select(c => c.Name));
        var solver = role.Node.GetComponent<FullBodyIK>()!;
        Assert.Same(root.Find("tHip"), solver.hipsTarget);
        Assert.Same(root.Find("rightFoot"), solver.rightFootTarget);
        Assert.Equal(Bone(role, HumanBone.LeftHand).Position, root.Find("leftHand")!.Position);
        // Built again, it adds nothing and keeps the targets where they are.
        var moved = new Vector3(0, 0.15f, 0.1f);
        // The target is shifted before the second build, since a build that aligned the targets
        // again would put it back on the hand and the solver check below would fail.
        root.Find("leftHand")!.Position += moved;
        Assert.Same(root, IKTargetRig.Build(role.Node));
        Assert.Equal(HumanSkeleton.Count, root.Children.Count);
        Assert.Single(role.Node.GetComponents<FullBodyIK>());

        // The hand still rests where the target was before the shift, so its position plus the
        // shift is the goal. It is read before solving, which moves the bone.
        var hand = Bone(role, HumanBone.LeftHand).Position;
        solver.Solve();
        Assert.True(Vector3.Distance(hand + moved, Bone(role, HumanBone.LeftHand).Position) < 1e-3f, $"the hand is at {Bone(role, HumanBone.LeftHand).Position}");
    }
}
