/*
 * Checks how bone rotations become body landmark records. Each test sets rotations on one
 * VmcBones, has a VmcBodyLandmarks build a record from them and a reference humanoid, and compares
 * the resulting picture points or hand points. xUnit makes a new instance of the class for each
 * test case, so each starts with no bone set. The builder writes into arrays it uses again, so a
 * test that compares two body results copies the first before building the second.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Host.Tracking;
using Kavo.Host.Tracking.Body;

namespace Kavo.Host.Tests.Tracking.Body;

public sealed class VmcBodyLandmarksTests
{
    private readonly VmcBones _bones = new();
    private readonly VmcBodyLandmarks _landmarks = new();

    /// <summary>
    /// A body point takes four floats, x and y first, so point 11 starts at index 44.
    /// </summary>
    private Vector2 Point(float[] landmarks, int point) => new(landmarks[4 * point], landmarks[4 * point + 1]);

    /// <summary>
    /// The returned array is overwritten by a later call; use ToArray to keep a result.
    /// </summary>
    private float[] Build(VmcReferenceHumanoid? reference = null) => _landmarks.Build(_bones, reference ?? VmcReferenceHumanoid.Male).Landmarks;

    private void Set(HumanBone bone, Quaternion rotation) => _bones.Set((int)bone, Vector3.Zero, rotation);

    private static Quaternion AboutZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);

    [Fact]
    public void With_no_rotations_the_body_stands_in_the_reference_pose_with_the_avatar_s_right_side_on_the_picture_s_right()
    {
        var points = Build();
        // Shoulders (11 the avatar's right, 12 its left), elbows and wrists in a straight line out to each side.
        foreach (var (shoulder, elbow, wrist, outward) in new[] { (11, 13, 15, 1f), (12, 14, 16, -1f) })
        {
            // Multiplying by the sign lets one check serve both sides: picture x grows toward the
            // avatar's right hand and shrinks toward its left.
            Assert.True(outward * (Point(points, elbow).X - Point(points, shoulder).X) > 0.1f);
            Assert.True(outward * (Point(points, wrist).X - Point(points, elbow).X) > 0.1f);
            Assert.Equal(Point(points, shoulder).Y, Point(points, wrist).Y, 0.01f);
        }
        // Head above the shoulders above the hips above the knees above the ankles; picture y runs down.
        Assert.True(Point(points, 0).Y < Point(points, 11).Y && Point(points, 11).Y < Point(points, 23).Y
            && Point(points, 23).Y < Point(points, 25).Y && Point(points, 25).Y < Point(points, 27).Y);
        Assert.True(Point(points, 7).X > Point(points, 8).X && Point(points, 23).X > Point(points, 24).X);
        // The 33 body points fill 33 * 4 = 132 floats, with 1 in the fourth of each; whatever
        // follows stays 0.
        Assert.All(Enumerable.Range(0, 33), p => Assert.Equal(1f, points[4 * p + 3]));
        Assert.All(points[132..], v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(80f, true)]
    [InlineData(-80f, false)]
    public void Turning_the_right_upper_arm_about_the_forward_axis_raises_or_lowers_only_the_right_arm(float degrees, bool raised)
    {
        // Without the copy, the second Build would overwrite these values and the comparisons
        // below would hold trivially.
        var rest = Build().ToArray();
        Set(HumanBone.RightUpperArm, AboutZ(degrees));
        var points = Build();
        // The avatar's right arm fills points 11, 13, 15; picture y runs down.
        Assert.Equal(raised, Point(points, 15).Y < Point(points, 11).Y - 0.1f);
        // The two checks together rule out an arm that did not move: at 80 degrees the first
        // comparison must be true and this one false, at -80 the other way round.
        Assert.Equal(!raised, Point(points, 15).Y > Point(points, 11).Y + 0.1f);
        // The shoulder is the pivot, so it must stay exactly where it was.
        Assert.Equal(Point(rest, 11), Point(points, 11));
        // Point 16 is the left wrist, the far end of the other arm; all four of its floats must be
        // unchanged.
        Assert.Equal(rest.AsSpan(4 * 16, 4).ToArray(), points.AsSpan(4 * 16, 4).ToArray());
    }

    [Fact]
    public void Rotations_pass_down_the_chain_and_the_root_turns_the_whole_body()
    {
        // A lowered upper arm and a forearm turned back up to horizontal.
        Set(HumanBone.LeftUpperArm, AboutZ(80));
        // Rotations are local to the parent bone, so 80 and -80 cancel and the forearm is level
        // again, starting from a lowered elbow. The left arm points the other way from the right,
        // which is why a positive angle lowers it.
        Set(HumanBone.LeftLowerArm, AboutZ(-80));
        var points = Build();
        Assert.Equal(Point(points, 14).Y, Point(points, 16).Y, 0.01f);
        Assert.True(Point(points, 14).Y > Point(points, 12).Y + 0.05f);

        // A root turned half a turn about Y shows the avatar from behind: its right side on the picture's left.
        _bones.SetRoot(new Vector3(3, 0, 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        points = Build();
        Assert.True(Point(points, 23).X < Point(points, 24).X);
        // The root was also moved by (3, 0, 2), yet the hips stay centred on x = 0.5: only its
        // rotation shows in the picture.
        Assert.Equal(0.5f, (Point(points, 23).X + Point(points, 24).X) / 2, 0.01f);
    }

    [Fact]
    public void A_hand_is_there_once_a_finger_of_it_was_sent_and_a_curled_finger_brings_its_tip_toward_the_wrist()
    {
        var record = _landmarks.Build(_bones, VmcReferenceHumanoid.Male);
        Assert.Equal([0, 0], record.HasHand);
        // Hand points take three floats each, so this measures from point 0, the wrist, to point 8
        // (8 * 3 = 24), the index fingertip.
        float Reach(float[] hand) => Vector3.Distance(new Vector3(hand[0], hand[1], hand[2]), new Vector3(hand[24], hand[25], hand[26]));
        // Identity leaves the pose as it was; having been sent is what makes the hand count as
        // present.
        Set(HumanBone.RightIndexIntermediate, Quaternion.Identity);
        record = _landmarks.Build(_bones, VmcReferenceHumanoid.Male);
        Assert.Equal([0, 1], record.HasHand);
        float straight = Reach(record.RightHand);
        // Curl the index finger about the hand's forward axis, toward the palm (down in the reference pose).
        Set(HumanBone.RightIndexProximal, AboutZ(-70));
        // The turns add up along the finger: -70 at the first joint and -80 here bend this segment
        // by -150 degrees.
        Set(HumanBone.RightIndexIntermediate, AboutZ(-80));
        record = _landmarks.Build(_bones, VmcReferenceHumanoid.Male);
        Assert.True(Reach(record.RightHand) < 0.6f * straight, $"{Reach(record.RightHand)} vs {straight}");
    }

    [Fact]
    public void The_female_body_s_narrower_shoulders_show_and_building_allocates_nothing()
    {
        float Shoulders(float[] p) => Point(p, 11).X - Point(p, 12).X;
        Assert.True(Shoulders(Build(VmcReferenceHumanoid.Female).ToArray()) < Shoulders(Build(VmcReferenceHumanoid.Male)));
        Set(HumanBone.RightUpperArm, AboutZ(30));
        Set(HumanBone.LeftThumbProximal, AboutZ(10));
        // A first build outside the measurement keeps one-time allocations out of the count.
        Build();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
