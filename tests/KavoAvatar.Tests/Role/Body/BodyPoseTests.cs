/*
 * Poses a sample body through landmark records and checks where its bones point afterwards. Most
 * tests enter a role, feed it the same record for several frames and then read world directions or
 * rotations from the skeleton. Repeating the record matters because a step can cover only part of
 * a change, so a direction checked after one frame may still be on its way. The smoothing step and
 * the point calculation are also called directly with exact numbers. Records with unusable data
 * must leave the role able to go on, with finite rotations.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role.Body;

/// <summary>Landmark records posing a sample body: the mirror image, hips and spine, smoothing, legs, bad records.</summary>
public sealed class BodyPoseTests : BodyRoleTest
{
    private const RoleID Id = 7;

    /// <summary>
    /// Takes the Y of a unit vector, so 1 is straight up and -1 straight down; a value above 0.95
    /// means within about 18 degrees of vertical.
    /// </summary>
    private static float Up(BodyComponent role, HumanBone from, HumanBone to) => Direction(role, from, to).Y;

    private static void AssertFinite(BodyComponent role)
    {
        foreach (var bone in BodyComponent.RequiredBones)
        {
            var node = Bone(role, bone);
            // One sum covers all four components: a NaN or an infinity in any of them makes the
            // whole sum non-finite.
            Assert.True(float.IsFinite(node.Rotation.X + node.Rotation.Y + node.Rotation.Z + node.Rotation.W), bone + " turned to " + node.Rotation);
        }
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_users_raised_right_arm_raises_the_avatars_left_arm_as_in_a_mirror(string body)
    {
        var role = EnterBody(Id, body);
        Pose(Id, new BodyPose().RightArmUp(), frames: 6);

        Assert.True(role.isPosing);
        Assert.True(role.ikSolver!.Enabled);
        // Six records were posed, yet the line may occur just once: it marks the switch to posing,
        // not each record.
        Assert.Single(Lines(BodyComponent.TAG), "landmark posing on, role id: 7, IK: on");
        Assert.True(Up(role, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm) > 0.95f, "the left upper arm points " + Direction(role, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm));
        Assert.True(Up(role, HumanBone.LeftLowerArm, HumanBone.LeftHand) > 0.95f);
        Assert.True(Up(role, HumanBone.RightUpperArm, HumanBone.RightLowerArm) < -0.9f, "the right arm stays down");
        // The IK hand target follows the posed hand.
        Assert.Equal(Bone(role, HumanBone.LeftHand).Position, role.ikTargets!.leftHand!.Position);

        // The same role goes on from the raised pose, so this also checks that the avatar's left
        // arm comes down again once the record no longer lifts it.
        Pose(Id, new BodyPose().LeftArmUp(), frames: 6);
        Assert.True(Up(role, HumanBone.RightUpperArm, HumanBone.RightLowerArm) > 0.95f);
        Assert.True(Up(role, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm) < -0.9f);
    }

    [Fact]
    public void An_arm_pointing_at_the_camera_points_the_avatars_arm_at_its_camera()
    {
        var role = EnterBody(Id);
        var pose = new BodyPose();
        var shoulder = pose.Point(BodyPose.RightShoulder);
        // Elbow and wrist keep the shoulder's x and y and differ in depth, where negative values
        // lie nearer the camera. The arm then has no sideways or vertical part, and the avatar's
        // arm must point along +Z.
        pose.Set(BodyPose.RightElbow, shoulder.X, shoulder.Y, -0.2f).Set(BodyPose.RightWrist, shoulder.X, shoulder.Y, -0.4f);
        Pose(Id, pose, frames: 12);

        Assert.True(Direction(role, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm).Z > 0.99f);
        Assert.True(Direction(role, HumanBone.LeftLowerArm, HumanBone.LeftHand).Z > 0.98f);
    }

    [Fact]
    public void Level_hips_face_the_camera_and_shoulders_turned_alone_turn_the_spine_not_the_hips()
    {
        var role = EnterBody(Id);
        var hips = Bone(role, HumanBone.Hips);
        var spine = Bone(role, HumanBone.Spine);
        // Taken before the first record, because later frames overwrite the spine's rotation and
        // the turn is measured from here.
        var restSpine = spine.Rotation;
        Pose(Id, new BodyPose(), frames: 3);
        Assert.True(Quat.Angle(Quaternion.Identity, hips.Rotation) < 0.5f, "the hips turned " + Quat.Angle(Quaternion.Identity, hips.Rotation));

        // The user's left shoulder comes towards the camera, the right goes back: the shoulders turn about 30 degrees.
        var turned = new BodyPose();
        var (left, right) = (turned.Point(BodyPose.LeftShoulder), turned.Point(BodyPose.RightShoulder));
        turned.Set(BodyPose.LeftShoulder, left.X, left.Y, -0.2f).Set(BodyPose.RightShoulder, right.X, right.Y, 0.2f);
        Pose(Id, turned, frames: 30);

        Assert.True(Quat.Angle(Quaternion.Identity, hips.Rotation) < 0.5f, "the hips turned " + Quat.Angle(Quaternion.Identity, hips.Rotation));
        // Multiplying by the inverse of the rest rotation leaves just the turn since rest, so the
        // bone's own axes do not matter. Applied to +Z it gives the direction the spine now faces;
        // dropping Y below keeps a forward or backward lean from counting as a turn.
        var facing = Vector3.Transform(Vector3.UnitZ, spine.Rotation * Quaternion.Inverse(restSpine));
        Assert.True(Vec3.Angle(Vector3.UnitZ, facing with { Y = 0 }) > 5f, "the spine faces " + facing);
        // The avatar's right shoulder (the user's left, as in a mirror) came forward.
        Assert.True(Bone(role, HumanBone.RightUpperArm).Position.Z > Bone(role, HumanBone.LeftUpperArm).Position.Z);
    }

    /// <summary>
    /// The rows fit a step of angle / 60, capped at the whole way: 30 degrees moves by 30/60 and
    /// leaves 15, 6 moves by a tenth and leaves 5.4, while 60 and 120 arrive at once. The last row
    /// is too small to move at all.
    /// </summary>
    public static TheoryData<float, bool, float> Smoothing => new()
    {
        // degrees of change, spherical, degrees still to go after one step
        { 30f, true, 15f },
        { 30f, false, 15f },
        { 6f, true, 5.4f },
        { 60f, true, 0f },
        { 120f, true, 0f },
        { 0.00001f, true, 0.00001f },
    };

    [Theory]
    [MemberData(nameof(Smoothing))]
    public void A_change_is_taken_by_its_angle_over_lerpframe_and_a_tiny_one_counts_as_reached(float degrees, bool spherical, float left)
    {
        var role = EnterBody(Id);
        var before = Quat.Euler(10, 20, 0);
        // The change is multiplied onto the start rotation, so the angle between the two is the
        // row's degrees whatever the start is.
        var target = Quat.AngleAxis(degrees, new Vector3(0.3f, 1, 0.2f)) * before;

        var smoothed = role.Smooth(before, target, spherical);

        Assert.Equal(left, Quat.Angle(smoothed, target), 0.3f);
        // The tolerance of 0.3 degrees cannot tell a tiny step from none, so this row needs the
        // exact start rotation back.
        if (degrees < 0.001f) Assert.Equal(before, smoothed);
    }

    /// <summary>
    /// From the origin towards (3, 4, 0) the unit direction is (0.6, 0.8, 0), and ten times that is
    /// (6, 8, 0). The last row's points are about a millionth apart and still count as coincident;
    /// otherwise the result would jump 5 units along Y.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 3f, 4f, 0f, 10f, 6f, 8f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 5f, 1f, 1f, 1f)]
    [InlineData(1f, 1f, 1f, 1f, 1.000001f, 1f, 5f, 1f, 1f, 1f)]
    public void recalPos_goes_len_towards_b_and_stays_at_a_when_the_points_coincide(float ax, float ay, float az, float bx, float by, float bz, float len,
        float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), BodyComponent.recalPos(new(ax, ay, az), new(bx, by, bz), len));

    [Fact]
    public void With_UpperBodyOnly_the_legs_and_foot_targets_stay_and_without_it_a_raised_knee_lifts_the_leg()
    {
        var role = EnterBody(Id);
        var legs = new[] { HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg }.Select(b => Bone(role, b)).ToArray();
        // Copied to an array at once, since a lazy query would read the rotations after posing and
        // compare them with themselves. Local rotations are used because a moving parent does not
        // change them.
        var rest = legs.Select(b => b.LocalRotation).ToArray();
        var foot = role.ikTargets!.leftFoot!.Position;
        // The user's right knee comes up in front: it drives the avatar's left leg.
        var kneeUp = new BodyPose().Set(BodyPose.RightKnee, 0.44f, 0.8f, -0.25f).Set(BodyPose.RightAnkle, 0.44f, 1.05f, -0.25f);
        Pose(Id, kneeUp, frames: 5);

        Assert.Equal(rest, legs.Select(b => b.LocalRotation).ToArray());
        Assert.Equal(foot, role.ikTargets.leftFoot.Position);

        // The same record is posed again with just this switch changed, so the leg's movement can
        // come from nothing else.
        role.UpperBodyOnly = false;
        Pose(Id, kneeUp, frames: 10);
        var thigh = Direction(role, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg);
        Assert.True(thigh.Z > 0.5f, "the left thigh points " + thigh);
        Assert.True(Direction(role, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg).Y < -0.95f, "the right leg stays down");
        Assert.Equal(Bone(role, HumanBone.LeftFoot).Position, role.ikTargets.leftFoot.Position);
        AssertFinite(role);
    }

    [Fact]
    public void A_record_with_a_value_that_is_not_finite_is_ignored_with_one_warning_and_the_next_good_one_poses()
    {
        var role = EnterBody(Id);
        var bad = new BodyPose().RightArmUp().Set(BodyPose.RightElbow, float.NaN, 0.2f);
        var badHand = new BodyPose { LeftHand = Enumerable.Repeat(float.PositiveInfinity, 63).ToArray() };
        // Three bad records arrive in all, two with a NaN elbow and one with an infinite hand.
        // Together they may give one warning, and none may be counted or start the posing.
        Pose(Id, bad, frames: 2);
        Pose(Id, badHand);

        Assert.False(role.isPosing);
        Assert.Equal(0, role.landmarkRecordCount);
        Assert.Single(Lines(BodyComponent.TAG, HostLevel.Warn));
        Pose(Id, new BodyPose().RightArmUp(), frames: 6);
        Assert.True(Up(role, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm) > 0.95f);
        AssertFinite(role);
    }

    [Fact]
    public void A_null_record_is_refused_with_a_warning_and_coincident_points_leave_no_bone_without_a_rotation()
    {
        var role = EnterBody(Id);
        role.SetPoseInfo(Id, BaseRoom.BODY_LANDMARK_TYPE, 0);
        Assert.Single(Lines(BodyComponent.TAG, HostLevel.Warn), "landmark record without data ignored, role id: 7");

        var collapsed = new BodyPose();
        // With the points on one spot, bone directions have zero length, and normalizing such a
        // vector gives NaN. Unlike a non-finite record this one is accepted, so posing starts and
        // each rotation must stay finite.
        for (int point = 0; point < 39; point++) collapsed.Set(point, 0.5f, 0.5f);
        collapsed.LeftHand = Enumerable.Repeat(0.5f, 63).ToArray();
        Pose(Id, collapsed, frames: 3);

        Assert.True(role.isPosing);
        AssertFinite(role);
    }
}
