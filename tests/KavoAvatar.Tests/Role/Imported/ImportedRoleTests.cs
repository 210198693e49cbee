using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Role.Body;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role.Imported;

/// <summary>A VRM humanoid made with another tool, entered from its file as a head role and as a body role.</summary>
public sealed class ImportedRoleTests : ImportedRoleTest
{
    [Fact]
    public void The_vrm_enters_as_a_head_role_whose_neck_and_head_share_the_turn_from_their_rest_pose()
    {
        var role = Assert.IsType<DavEdovavedu>(EnterFile(1, CopyVrm()));
        var animator = role.Node.GetComponent<Animator>()!;
        var head = animator.GetBoneTransform(HumanBone.Head)!;
        var neck = animator.GetBoneTransform(HumanBone.Neck)!;
        var rest = head.Rotation;
        Assert.Contains(Lines(ImportedRoleTemplate.TAG, HostLevel.Info), l => l.Contains("adapted as a head role: 43 humanoid bones (VRM 0.x humanoid)"));
        // VRM 0.x models face -Z; turned, it faces the camera like every avatar, its own left on -X.
        Assert.True(animator.GetBoneTransform(HumanBone.LeftUpperArm)!.Position.X < animator.GetBoneTransform(HumanBone.RightUpperArm)!.Position.X);
        var camera = role.captureCamera!.Node;
        var face = role.Node.GetComponent<HeadBoneFraming>()!.face;
        Assert.Equal(face.Y, camera.LocalPosition.Y, 2);
        Assert.True(camera.LocalPosition.Z > face.Z + 0.5f, "the head camera stands in front of the face");

        for (int i = 0; i < 40; i++) Expression(1, new float[52], 0, 30, 0);

        // As the sample heads do: the host's yaw is mirrored, +30 turns the face towards -X (the right of the picture), the
        // whole angle over the two bones, about the model's up axis whatever the bones' own axes.
        var turn = head.Rotation * Quaternion.Inverse(rest);
        Assert.Equal(30f, Quat.Angle(Quaternion.Identity, turn), 1f);
        Assert.Equal(-0.5f, Vector3.Transform(Vector3.UnitZ, turn).X, 0.02f);
        Assert.Equal(15f, Quat.Angle(neck.Rotation, RestInModel(role, 0)), 1f);
    }

    private static Quaternion RestInModel(BaseRoleComponent role, int bone) => role.Node.GetComponent<HumanoidHeadTurn>()!.restInModel[bone];

    [Fact]
    public void The_vrm_enters_as_a_body_role_with_the_rig_built_for_it_and_its_arms_follow_the_landmarks()
    {
        var role = Assert.IsType<BodyComponent>(EnterFile(1, CopyVrm() + "/body", width: 120, height: 160));

        Assert.Equal(ViewState.Half, role.curViewState);
        Assert.NotNull(role.ikTargets!.leftHand);
        Assert.Contains(Lines(BodyComponent.TAG, HostLevel.Warn), l => l.StartsWith("the fingers of LeftHand of role 1 are not posed: the model lacks LeftThumbProximal", StringComparison.Ordinal));
        Pose(1, new BodyPose().RightArmUp(), frames: 8);

        Assert.True(role.isPosing && role.ikSolver!.Enabled);
        Assert.True(Direction(role, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm).Y > 0.9f, "the left upper arm points " + Direction(role, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm));
        Assert.True(Direction(role, HumanBone.RightUpperArm, HumanBone.RightLowerArm).Y < -0.8f, "the right arm hangs");
        Assert.Equal(Bone(role, HumanBone.LeftHand).Position, role.ikTargets.leftHand!.Position);
    }
}
