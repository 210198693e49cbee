using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

// The fingers of both hands, bent from the 21 hand points of each reported hand.
public partial class BodyComponent
{
    /// <summary>Points per hand list: five chains of five points, each starting with the wrist.</summary>
    public const int HAND_POINTS = 25;

    /// <summary>Bones per hand list: five chains of the hand bone and the finger's three bones.</summary>
    public const int HAND_BONES = 20;

    /// <summary>Bend limit of the fingers other than the thumb, degrees about their local Z; the right hand's is mirrored
    /// (360 − 135).</summary>
    public const float FINGER_BEND_LIMIT = 135f;
    public const float MIRRORED_FINGER_BEND_LIMIT = 225f;

    // The first point of each finger in the hand numbering, before which the wrist starts a chain.
    private const int ThumbBase = 1, IndexBase = 5, MiddleBase = 9, RingBase = 13, LittleBase = 17;

    // The middle point of each joint is pushed this much further along its first segment.
    private const float JointPush = 1.15f;

    private static readonly HumanBone[][] FingerBones =
    [
        [HumanBone.LeftThumbProximal, HumanBone.LeftThumbIntermediate, HumanBone.LeftThumbDistal],
        [HumanBone.LeftIndexProximal, HumanBone.LeftIndexIntermediate, HumanBone.LeftIndexDistal],
        [HumanBone.LeftMiddleProximal, HumanBone.LeftMiddleIntermediate, HumanBone.LeftMiddleDistal],
        [HumanBone.LeftRingProximal, HumanBone.LeftRingIntermediate, HumanBone.LeftRingDistal],
        [HumanBone.LeftLittleProximal, HumanBone.LeftLittleIntermediate, HumanBone.LeftLittleDistal],
    ];

    protected readonly List<Vector3> _leftHandDetectPos = new(HAND_POINTS);
    protected readonly List<Vector3> _rightHandDetectPos = new(HAND_POINTS);
    protected readonly List<Node> _leftHandTransform = new(HAND_BONES);
    protected readonly List<Node> _rightHandTransform = new(HAND_BONES);

    /// <summary>The hand points of one side, in chain order.</summary>
    public IReadOnlyList<Vector3> handPoints(bool left) => left ? _leftHandDetectPos : _rightHandDetectPos;

    /// <summary>The hand and finger bones of one side, in chain order.</summary>
    public IReadOnlyList<Node> handBones(bool left) => left ? _leftHandTransform : _rightHandTransform;

    /// <summary>Builds both bone lists from the humanoid map: per finger, thumb to little finger, the hand bone and the
    /// finger's proximal, intermediate and distal bones.</summary>
    public void initHand()
    {
        var map = animator ?? throw new InvalidOperationException("the body role has no animator");
        FillHand(map, _leftHandTransform, HumanBone.LeftHand, 0);
        FillHand(map, _rightHandTransform, HumanBone.RightHand, HumanBone.RightThumbProximal - HumanBone.LeftThumbProximal);
    }

    /// <summary>Rebuilds one side's points from a record's hand values (x, y, z per point): fewer than 6 values leave the
    /// list empty, so that hand is no longer posed.</summary>
    public void updateHandLandmark(bool left, ReadOnlySpan<float> handLandmarks)
    {
        var points = left ? _leftHandDetectPos : _rightHandDetectPos;
        points.Clear();
        if (handLandmarks.Length < 6) return;
        for (int k = 1; k < handLandmarks.Length / 3; k++)
        {
            if (k is ThumbBase or IndexBase or MiddleBase or RingBase or LittleBase) points.Add(HandPoint(handLandmarks, 0));
            points.Add(HandPoint(handLandmarks, k));
        }
    }

    /// <summary>Bends the 15 finger joints of one side from its points.</summary>
    /// <remarks>Each joint turns about one local axis by the angle its three points make: about Z for the fingers (the left
    /// hand's bend held at 135 degrees, the right hand's mirrored and held at 225), about X for the thumb, whose proximal
    /// bone has no turn about X at all.</remarks>
    public void UpdateHandBones(bool left)
    {
        var points = left ? _leftHandDetectPos : _rightHandDetectPos;
        var bones = left ? _leftHandTransform : _rightHandTransform;
        if (bones.Count < HAND_BONES) return;
        float factor = Mathf.Clamp01(FingerSmooth);
        for (int finger = 0; finger < 5; finger++)
        {
            for (int joint = 0; joint < 3; joint++)
            {
                int first = 5 * finger + joint;
                if (first + 2 >= points.Count) break;
                var rotation = AdjustJoint(JointBend(points[first], points[first + 1], points[first + 2]), finger, joint, left);
                var bone = bones[4 * finger + joint + 1];
                bone.LocalRotation = Quat.Lerp(bone.LocalRotation, rotation, factor);
            }
        }
    }

    /// <summary>The bend of one finger joint from three consecutive points: a turn about the joint frame's Z by the angle
    /// between the two segments; the identity for a straight or degenerate joint.</summary>
    public static Quaternion JointBend(Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var q = p0 + JointPush * (p1 - p0);
        var a = p0 - q;
        var b = q - p2;
        var y = Unit(a);
        var z = Unit(Vector3.Cross(a, b));
        var x = Unit(Vector3.Cross(y, z));
        var inFrameA = Unit(new Vector3(Vector3.Dot(a, x), Vector3.Dot(a, y), Vector3.Dot(a, z)));
        var inFrameB = Unit(new Vector3(Vector3.Dot(b, x), Vector3.Dot(b, y), Vector3.Dot(b, z)));
        return Quat.FromToRotation(inFrameA, inFrameB);
    }

    /// <summary>The joint's bend adjusted for its finger and side: fingers held at their limits, the right hand's mirrored,
    /// the thumb's bend moved onto its local X axis (and taken off its proximal bone's X).</summary>
    public static Quaternion AdjustJoint(Quaternion r, int finger, int joint, bool left)
    {
        if (finger == 0)
        {
            r = new Quaternion(r.Z, r.Y, r.X, r.W);
            if (joint != 0) return r;
            var euler = Quat.EulerAngles(r);
            return Quat.Euler(0f, euler.Y, euler.Z);
        }
        if (left) return Quat.EulerAngles(r).Z > FINGER_BEND_LIMIT ? Quat.Euler(0f, 0f, FINGER_BEND_LIMIT) : r;
        r = new Quaternion(r.X, r.Y, -r.Z, r.W);
        float bend = Quat.EulerAngles(r).Z;
        // A straight finger (no turn, 0 in the [0, 360) count) is not beyond the mirrored limit; only bends past it are.
        return bend > 0f && bend < MIRRORED_FINGER_BEND_LIMIT ? Quat.Euler(0f, 0f, MIRRORED_FINGER_BEND_LIMIT) : r;
    }

    private static Vector3 HandPoint(ReadOnlySpan<float> values, int point) => new(values[3 * point], values[3 * point + 1], values[3 * point + 2]);

    // A vector shorter than MIN_DISTANCE counts as zero.
    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length < MIN_DISTANCE ? Vector3.Zero : v / length;
    }

    // A hand that lacks a finger bone (a model from another tool) keeps an empty list: its fingers are not posed.
    private void FillHand(Animator map, List<Node> list, HumanBone hand, int fingerShift)
    {
        list.Clear();
        var handBone = map.GetBoneTransform(hand) ?? throw new InvalidOperationException("the body model lacks the humanoid bone " + hand);
        var missing = new List<HumanBone>();
        foreach (var finger in FingerBones)
        {
            list.Add(handBone);
            foreach (var bone in finger)
            {
                var mapped = (HumanBone)((int)bone + fingerShift);
                if (map.GetBoneTransform(mapped) is { } node) list.Add(node);
                else missing.Add(mapped);
            }
        }
        if (missing.Count == 0) return;
        list.Clear();
        KLog.w(TAG, "the fingers of " + hand + " of role " + roleID + " are not posed: the model lacks " + string.Join(", ", missing));
    }
}
