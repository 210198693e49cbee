/*
 * Checks how 21 hand points become finger rotations. The static helpers JointBend and AdjustJoint
 * are tested alone with known angles, and whole records are posed on an entered body role to see
 * the result on its bones. Hand builds artificial points with a chosen bend, so the expected
 * rotation is known beforehand. A role keeps the last points of a hand and poses from them every
 * frame until they are replaced or emptied.
 */
using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar.Tests.Role.Body;

/// <summary>Fingers bent from the 21 hand points: the chain list, the joint bend, the limits, the thumb, absent hands.</summary>
public sealed class BodyHandTests : BodyRoleTest
{
    private const RoleID Id = 7;

    /// <summary>21 hand points (x, y, z): the wrist at the origin, each finger along -y from its knuckle with every joint
    /// bent by <paramref name="bend"/> degrees towards +x, the knuckles side by side along z.</summary>
    private static float[] Hand(float bend)
    {
        // 21 points of three values; the first three stay zero and are the wrist.
        var values = new float[63];
        for (int finger = 0; finger < 5; finger++)
        {
            var p = new Vector3(0, -0.03f, 0.02f * (finger - 2));
            float angle = 0;
            for (int k = 0; k < 4; k++)
            {
                // Point 0 is the wrist and each finger owns the next four: finger 1 with k = 2 is
                // point 7, at values 21 to 23.
                int point = 1 + 4 * finger + k;
                values[3 * point] = p.X;
                values[3 * point + 1] = p.Y;
                values[3 * point + 2] = p.Z;
                // The angle adds up along the finger. With a bend of 80 the three segments point
                // at 0, 80 and 160 degrees, which makes 80 at each of the two joints between them.
                if (k > 0) angle += bend;
                float radians = angle * MathF.PI / 180f;
                p += 0.03f * new Vector3(MathF.Sin(radians), -MathF.Cos(radians), 0);
            }
        }
        return values;
    }

    [Fact]
    public void The_hand_points_become_five_chains_of_five_each_from_the_wrist()
    {
        var role = EnterBody(Id);
        // Each value equals its index, so a point reveals its number: point 5 is (15, 16, 17).
        var values = Enumerable.Range(0, 63).Select(i => (float)i).ToArray();
        role.updateHandLandmark(true, values);

        var points = role.handPoints(true);
        Assert.Equal(BodyComponent.HAND_POINTS, points.Count);
        // The wrist is repeated at the head of each chain, which turns 21 points into 25 entries.
        int[] expected = [0, 1, 2, 3, 4, 0, 5, 6, 7, 8, 0, 9, 10, 11, 12, 0, 13, 14, 15, 16, 0, 17, 18, 19, 20];
        Assert.Equal(expected.Select(k => new Vector3(3 * k, 3 * k + 1, 3 * k + 2)), points);
        Assert.Equal([HumanBone.LeftHand, HumanBone.LeftThumbProximal, HumanBone.LeftThumbIntermediate, HumanBone.LeftThumbDistal, HumanBone.LeftHand],
            role.handBones(true).Take(5).Select(node => Enum.Parse<HumanBone>(node.Name)));
    }

    [Fact]
    public void Collinear_points_give_no_bend_and_a_bend_turns_about_the_joint_frames_z()
    {
        Assert.Equal(Quaternion.Identity, BodyComponent.JointBend(Vector3.Zero, new Vector3(0, -1, 0), new Vector3(0, -2, 0)));
        // Three equal points give segments of zero length, which must yield identity and not NaN.
        Assert.Equal(Quaternion.Identity, BodyComponent.JointBend(Vector3.One, Vector3.One, Vector3.One));
        var bent = BodyComponent.JointBend(Vector3.Zero, new Vector3(0, -1, 0), new Vector3(1, -1, 0));
        var euler = Quat.EulerAngles(bent);
        Assert.Equal((0f, 0f), (euler.X, euler.Y));
        // A right angle between the segments reads a little more, as the middle point is pushed along the first segment.
        Assert.InRange(euler.Z, 90f, 100f);
    }

    /// <summary>
    /// The first row is cut from 150 to 135. Right-hand angles are mirrored as 360 minus the left
    /// one, so 135 becomes 225 and 100 becomes 260, while 0 stays 0. The thumb rows move the 40
    /// degrees from Z to X, alike on both hands.
    /// </summary>
    public static TheoryData<int, int, bool, float, Vector3> Adjustments => new()
    {
        // finger, joint, left hand, bend about Z (degrees), Euler angles after
        { 1, 1, true, 150f, new(0, 0, 135) },
        { 1, 1, false, 150f, new(0, 0, 225) },
        { 1, 0, true, 100f, new(0, 0, 100) },
        { 1, 0, false, 100f, new(0, 0, 260) },
        { 4, 2, false, 0f, new(0, 0, 0) },
        { 0, 1, true, 40f, new(40, 0, 0) },
        { 0, 2, false, 40f, new(40, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Adjustments))]
    public void Fingers_are_held_at_135_degrees_mirrored_on_the_right_and_the_thumb_bends_about_x(int finger, int joint, bool left, float bend, Vector3 euler)
    {
        var adjusted = Quat.EulerAngles(BodyComponent.AdjustJoint(Quat.Euler(0, 0, bend), finger, joint, left));

        Assert.True(Vector3.Distance(euler, adjusted) < 0.01f, $"{adjusted}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_thumbs_proximal_bone_never_turns_about_its_local_x(bool left)
    {
        foreach (var bend in new[] { 10f, 45f, 90f, 170f })
        {
            // The axis leans away from Z, so the input has a turn about X that the adjustment must
            // remove.
            var r = BodyComponent.AdjustJoint(Quat.AngleAxis(bend, new Vector3(0.2f, 0.3f, 1f)), 0, 0, left);
            Assert.Equal(0f, Quat.EulerAngles(r).X, 3);
        }
    }

    [Fact]
    public void A_fist_bends_the_fingers_an_open_hand_straightens_them_and_an_absent_hand_keeps_its_last_pose()
    {
        var role = EnterBody(Id);
        var index = Bone(role, HumanBone.LeftIndexIntermediate);
        var rightIndex = Bone(role, HumanBone.RightIndexIntermediate);
        Pose(Id, new BodyPose { LeftHand = Hand(80f), RightHand = Hand(80f) });
        float leftBend = Quat.EulerAngles(index.LocalRotation).Z, rightBend = Quat.EulerAngles(rightIndex.LocalRotation).Z;
        Assert.InRange(leftBend, 60f, 135f);
        // The mirror image of the left range: 360 - 135 = 225 and 360 - 60 = 300.
        Assert.InRange(rightBend, 225f, 300f);
        Assert.Equal((true, true), role.handsReported);

        // No hands in the next records: both keep their points and are posed from them every frame.
        Pose(Id, new BodyPose(), frames: 3);
        // The flags tell only whether the latest record held the hands; the stored points outlive
        // them.
        Assert.Equal((false, false), role.handsReported);
        Assert.Equal(leftBend, Quat.EulerAngles(index.LocalRotation).Z, 3);
        Assert.Equal(BodyComponent.HAND_POINTS, role.handPoints(false).Count);

        Pose(Id, new BodyPose { LeftHand = Hand(0f) });
        // Measured as an angle between rotations, because an Euler angle slightly below zero can
        // read as almost 360.
        Assert.True(Quat.Angle(Quaternion.Identity, index.LocalRotation) < 1f, "the open index finger is still bent " + Quat.EulerAngles(index.LocalRotation));
        Assert.Equal(rightBend, Quat.EulerAngles(rightIndex.LocalRotation).Z, 3);
    }

    [Fact]
    public void Fewer_than_six_hand_values_empty_that_hands_points_and_it_is_no_longer_posed()
    {
        var role = EnterBody(Id);
        Pose(Id, new BodyPose { LeftHand = Hand(60f) });
        var index = Bone(role, HumanBone.LeftIndexProximal);
        // Five values are one short of two whole points, so the hand's list is emptied instead of
        // keeping the old points.
        role.updateHandLandmark(true, [0.1f, 0.2f, 0.3f, 0.4f, 0.5f]);
        Assert.Empty(role.handPoints(true));

        var bent = index.LocalRotation;
        // Straightened by hand: if the finger were still posed, the step would bend it again. The
        // last assertion confirms that it was bent before, without which this reset would prove
        // nothing.
        index.LocalRotation = Quaternion.Identity;
        Step();
        Assert.Equal(Quaternion.Identity, index.LocalRotation);
        Assert.NotEqual(Quaternion.Identity, bent);
    }
}
