/*
 * Moves the target nodes of a full-body IK solver and checks where the bones of a humanoid rig end
 * up after an engine step. The rig starts with its six targets exactly on their bones, so a test
 * disturbs the ones it cares about and the rest should hold their limbs still. Positions are
 * compared in world space with tolerances that differ by case; where nothing should move at all,
 * the comparison is exact.
 */
using System.Numerics;
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Animation;

public sealed class FullBodyIKTests : EngineFixture
{
    private readonly HumanoidRig _rig;

    // Made after the engine, so that the rig is in its scene.
    public FullBodyIKTests() => _rig = new HumanoidRig();

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what}: {actual} is {Vector3.Distance(expected, actual)} from {expected}");

    /// <summary>
    /// Leaves out the hips, the one bone directly under the root, because their distance to it
    /// changes when they move. The order follows Bones, so two results can be compared index by
    /// index.
    /// </summary>
    private float[] Lengths() =>
        _rig.Bones.Where(b => b.Parent is { } p && p != _rig.Root).Select(b => Vector3.Distance(b.Position, b.Parent!.Position)).ToArray();

    /// <summary>
    /// World positions for the left hand. The resting shoulder is at (-0.18, 1.4, 0) and the arm
    /// about 0.534 long; the farthest point, the last one, is about 0.497 away.
    /// </summary>
    public static TheoryData<float, float, float> ReachablePoints => new()
    {
        { -0.45f, 1.25f, 0.25f }, // out in front of the shoulder
        { -0.3f, 1.55f, 0.3f },   // raised, the elbow well bent
        { -0.1f, 1.05f, 0.3f },   // in front of the belly
        { -0.25f, 0.95f, -0.2f }, // behind the hip
    };

    [Theory]
    [MemberData(nameof(ReachablePoints))]
    public void A_hand_lands_on_a_target_within_reach_with_its_rotation_and_the_bones_keep_their_lengths(float x, float y, float z)
    {
        // Taken before the solve, so that a solver which stretched bones to reach the target would
        // be caught.
        var lengths = Lengths();
        var target = _rig.Solver.leftHandTarget!;
        target.Position = new Vector3(x, y, z);
        target.Rotation = Quat.Euler(20, 40, 10);
        Step();

        AssertNear(target.Position, _rig.LeftHand.Position, 1e-3f, "the hand");
        Assert.True(Quat.Angle(target.Rotation, _rig.LeftHand.Rotation) < 0.5f);
        Assert.Equal(lengths, Lengths(), (a, b) => MathF.Abs(a - b) < 1e-4f);
        // The other limbs' targets sit on their bones: they stay where they were.
        AssertNear(_rig.Solver.rightHandTarget!.Position, _rig.RightHand.Position, 1e-5f, "the other hand");
    }

    [Fact]
    public void Beyond_reach_the_arm_stops_straight_towards_the_target_and_its_elbow_bends_the_same_way_after()
    {
        var target = _rig.Solver.leftHandTarget!;
        // Read once and used for all directions; this holds because the hips and head targets stay
        // put, so the shoulder should not move.
        var shoulder = _rig.LeftUpperArm.Position;
        float reach = _rig.LeftArmLength;
        // Which way the elbow sits off the shoulder-to-hand line.
        Vector3 Bend()
        {
            var line = Vector3.Normalize(_rig.LeftHand.Position - shoulder);
            var offset = _rig.LeftLowerArm.Position - shoulder;
            // Removing the part along the line leaves the sideways offset. It has a usable
            // direction only while the arm is bent, so it is measured at 0.8 of the reach and not
            // at full stretch.
            return Vector3.Normalize(offset - Vector3.Dot(offset, line) * line);
        }

        foreach (var direction in new[] { new Vector3(-1, 0, 0.2f), new Vector3(-0.3f, 1, 0.1f), new Vector3(-0.2f, -0.2f, 1), new Vector3(-1, -1, 0) })
        {
            var unit = Vector3.Normalize(direction);
            target.Position = shoulder + unit * (reach * 0.8f);
            Step();
            var bent = Bend();

            target.Position = shoulder + unit * (reach * 1.6f);
            Step();
            float extended = Vector3.Distance(shoulder, _rig.LeftHand.Position);
            // The hand may stop up to 0.2% short of full length, but may exceed it only by
            // rounding.
            Assert.True(extended > reach * 0.998f && extended < reach * 1.0001f, $"towards {unit}: the hand is {extended} from the shoulder, the arm {reach} long");
            // Uses the distance actually reached, so this checks direction alone.
            AssertNear(shoulder + unit * extended, _rig.LeftHand.Position, reach * 0.01f, "the straight arm");

            target.Position = shoulder + unit * (reach * 0.8f);
            Step();
            AssertNear(target.Position, _rig.LeftHand.Position, 1e-3f, "back within reach");
            // A dot product above 0.99 keeps the two bend directions within about 8 degrees, which
            // rules out an elbow that flips after being straightened.
            Assert.True(Vector3.Dot(bent, Bend()) > 0.99f, $"towards {unit}: the elbow bent {bent} before full reach, {Bend()} after");
        }
    }

    [Fact]
    public void Targets_that_sit_on_their_bones_leave_every_bone_as_it_was()
    {
        var before = _rig.Bones.Select(b => (b.LocalPosition, b.LocalRotation)).ToArray();
        // Several steps, so that a small error added by each solve would build up and break the
        // exact comparison.
        for (int i = 0; i < 5; i++) Step();

        Assert.Equal(before, _rig.Bones.Select(b => (b.LocalPosition, b.LocalRotation)).ToArray());
    }

    [Fact]
    public void Switched_off_it_leaves_the_pose_to_others_and_picks_the_targets_up_when_switched_on()
    {
        _rig.Solver.Enabled = false;
        // Moved while the solver is off; the foot must ignore it now and reach it on the first
        // step after enabling.
        _rig.Solver.rightFootTarget!.Position += new Vector3(0, 0.3f, 0.25f);
        var foot = _rig.RightFoot.Position;
        Step();
        Assert.Equal(foot, _rig.RightFoot.Position);

        _rig.Solver.Enabled = true;
        Step();
        AssertNear(_rig.Solver.rightFootTarget.Position, _rig.RightFoot.Position, 1e-3f, "the foot");
        // A raised foot bends the knee forward, as knees bend.
        var knee = _rig.RightLowerLeg.Position;
        // Compares the knee with the midpoint of hip and foot, since the raised foot is itself
        // further forward.
        Assert.True(knee.Z > (_rig.RightUpperLeg.Position.Z + _rig.RightFoot.Position.Z) / 2, $"the knee is at {knee}");
    }

    [Fact]
    public void The_hips_follow_their_target_and_the_back_bends_so_that_the_head_reaches_its_own()
    {
        var hips = _rig.Solver.hipsTarget!;
        hips.Position += new Vector3(0.05f, -0.03f, 0.02f);
        hips.Rotation = Quat.Euler(0, 15, 0);
        var head = _rig.Solver.headTarget!;
        // Leaning forward and to the side, within what the (straight) back can reach from where the hips go: a bent back
        // reaches less far.
        var pivot = _rig.Spine.Position + new Vector3(0.05f, -0.03f, 0.02f);
        // The pivot is where the spine will be once the hips have moved; their yaw does not shift
        // it, because the spine sits straight above them. Turning the resting spine-to-head offset
        // about it gives the leaning head position.
        head.Position = pivot + 0.97f * Vector3.Transform(_rig.Head.Position - _rig.Spine.Position, Quat.Euler(25, 0, -10));
        head.Rotation = Quat.Euler(10, 20, 0);
        Step();

        AssertNear(hips.Position, _rig.Hips.Position, 1e-5f, "the hips");
        Assert.True(Quat.Angle(hips.Rotation, _rig.Hips.Rotation) < 0.1f);
        // Looser than for the hips, which are placed directly on their target, while the head is
        // reached by bending several bones.
        AssertNear(head.Position, _rig.Head.Position, 0.01f, "the head");
        Assert.True(Quat.Angle(head.Rotation, _rig.Head.Rotation) < 0.5f);
        // The bend is spread over the back: every bone of it turned.
        Assert.All(new[] { _rig.Spine, _rig.Chest, _rig.Neck }, bone => Assert.True(Quat.Angle(Quaternion.Identity, bone.LocalRotation) > 1f, bone.Name));
    }

    [Fact]
    public void Without_a_humanoid_animator_it_warns_once_and_solves_nothing()
    {
        var log = new LogRecorder(Engine);
        var lonely = new Node("Lonely").AddComponent<FullBodyIK>();
        // Given a target so that the solver has work to refuse; three steps then show that the
        // warning is not repeated per frame.
        lonely.leftHandTarget = new Node("Target");
        for (int i = 0; i < 3; i++) Step();

        Assert.Single(log.Warnings, w => w.Contains("FullBodyIK on 'Lonely'") && w.Contains("no humanoid Animator"));
    }
}
