using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

// Posing the body from the 16 joints, late in every frame: hips, spine, arms and (optionally) legs, each rotation
// smoothed by an amount that grows with the size of the change, with the IK targets placed after each limb.
public partial class BodyComponent
{
    /// <summary>Two points closer than this count as one.</summary>
    public const float MIN_DISTANCE = 0.00001f;

    /// <summary>Poses the body from <see cref="currentBones"/>; nothing while there are none.</summary>
    /// <remarks>Joints 10 to 15 (the user's right arm, then left, as the producer names them) drive the model's left arm,
    /// then its right, and joints 4 to 6 its left leg, 1 to 3 its right: the avatar moves as a mirror image.</remarks>
    public void UpdateBones()
    {
        if (currentBones.Count < JOINT_COUNT) return;
        var j = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(currentBones);

        // Hips: face across the hip points, turned about world up.
        var facing = Vector3.Cross(j[1] - j[4], Vector3.UnitY);
        var before = _root.Rotation;
        _root.Rotation = Smooth(before, Quaternion.Normalize(Quat.LookRotation(facing, Vector3.UnitY) * _hipsRestOffset), spherical: true);
        PlaceTarget(_target?.hip, _root);

        // Spine: along hips to mid-torso, facing the mean of the hips' and the shoulders' facing.
        var up = j[7] - j[0];
        before = _spine.Rotation;
        Aim(_spine, _spine.Position + up, _spineOffset);
        var front = Vec3.SafeNormalize(facing) + Vec3.SafeNormalize(Vector3.Cross(j[13] - j[10], Vector3.UnitY));
        Vec3.OrthoNormalize(ref up, ref front);
        _spine.Rotation = Smooth(before, Twist(_spine, _chest, _spineForward, front), spherical: true);

        PoseArm(j[10], j[11], j[12], _lshoulder, _lelbow, _lhand, _leftUparmLen, _leftLowarmLen, _lshoulderOffset, _lelbowOffset, _leftUparmDown, _leftLowarmDown);
        PlaceTarget(_target?.leftHand, _lhand);
        PoseArm(j[13], j[14], j[15], _rshoulder, _relbow, _rhand, _rightUparmLen, _rightLowarmLen, _rshoulderOffset, _relbowOffset, _rightUparmDown, _rightLowarmDown);
        PlaceTarget(_target?.rightHand, _rhand);

        if (!UpperBodyOnly)
        {
            PoseLeg(j[4], j[5], j[6], facing, _lhip, _lknee, _lfoot, _leftUplegLen, _leftLowlegLen, _lhipOffset, _lkneeOffset, _leftUplegForward, _leftLowlegForward);
            PlaceTarget(_target?.leftFoot, _lfoot);
            PoseLeg(j[1], j[2], j[3], facing, _rhip, _rknee, _rfoot, _rightUplegLen, _rightLowlegLen, _rhipOffset, _rkneeOffset, _rightUplegForward, _rightLowlegForward);
            PlaceTarget(_target?.rightFoot, _rfoot);
        }
        PlaceTarget(_target?.head, _head);
    }

    /// <summary>The point <paramref name="len"/> from <paramref name="a"/> towards <paramref name="b"/>; <paramref name="a"/>
    /// itself when the two points coincide.</summary>
    public static Vector3 recalPos(Vector3 a, Vector3 b, float len)
    {
        var d = b - a;
        float length = d.Length();
        return length > MIN_DISTANCE ? a + len * d / length : a;
    }

    /// <summary>The angle in degrees between two rotations; 0 for rotations closer than about 0.16 degrees.</summary>
    public static float angleBetween(Quaternion a, Quaternion b) => Quat.Angle(a, b);

    /// <summary>From <paramref name="before"/> towards <paramref name="target"/> by the change's angle over
    /// <see cref="lerpframe"/> (clamped to [0, 1]): small changes are damped, large ones taken at once.</summary>
    public Quaternion Smooth(Quaternion before, Quaternion target, bool spherical)
    {
        float t = lerpframe > 0f ? Mathf.Clamp01(angleBetween(before, target) / lerpframe) : 1f;
        return spherical ? Quat.Slerp(before, target, t) : Quat.Lerp(before, target, t);
    }

    // The model's arm from shoulder, elbow and wrist joints: each bone aimed along its joint segment at its measured
    // length, then twisted so that its rest "down" lies along the normal of the arm's bending plane.
    private void PoseArm(Vector3 shoulder, Vector3 elbow, Vector3 wrist, Node upper, Node lower, Node end, float upperLength, float lowerLength,
        Quaternion upperOffset, Quaternion lowerOffset, Vector3 upperDown, Vector3 lowerDown)
    {
        var u = elbow - shoulder;
        var w = wrist - elbow;
        var n = Vector3.Cross(w, u);
        Vec3.OrthoNormalize(ref w, ref n);

        var before = upper.Rotation;
        var p1 = recalPos(upper.Position, upper.Position + u, upperLength);
        Aim(upper, p1, upperOffset);
        upper.Rotation = Smooth(before, Twist(upper, lower, upperDown, n), spherical: true);

        before = lower.Rotation;
        var p2 = recalPos(p1, p1 + w, lowerLength);
        Aim(lower, p2, lowerOffset);
        lower.Rotation = Smooth(before, Twist(lower, end, lowerDown, n), spherical: true);
    }

    // The model's leg from hip, knee and ankle joints: aimed like an arm, its rest "forward" kept in the bending plane and
    // on the side the body faces.
    private void PoseLeg(Vector3 hip, Vector3 knee, Vector3 ankle, Vector3 facing, Node upper, Node lower, Node end, float upperLength, float lowerLength,
        Quaternion upperOffset, Quaternion lowerOffset, Vector3 upperForward, Vector3 lowerForward)
    {
        var u = knee - hip;
        var w = ankle - knee;
        var n = Vector3.Cross(u, w);
        var m = Vector3.Cross(w, facing);

        var before = upper.Rotation;
        var p3 = recalPos(upper.Position, upper.Position + u, upperLength);
        Aim(upper, p3, upperOffset);
        upper.Rotation = Smooth(before, Twist(upper, lower, upperForward, InFront(n, Vector3.Transform(upperForward, upper.Rotation), facing)), spherical: false);

        before = lower.Rotation;
        var p4 = recalPos(p3, p3 + w, lowerLength);
        Aim(lower, p4, lowerOffset);
        lower.Rotation = Smooth(before, Twist(lower, end, lowerForward, InFront(m, Vector3.Transform(lowerForward, lower.Rotation), facing)), spherical: false);
    }

    // g made perpendicular to the normal, turned round when its horizontal part points more than 90 degrees away from the facing.
    private static Vector3 InFront(Vector3 normal, Vector3 g, Vector3 facing)
    {
        Vec3.OrthoNormalize(ref normal, ref g);
        if (Vec3.Angle(g with { Y = 0 }, facing with { Y = 0 }) > 90f) g = -g;
        return g;
    }

    // Turns the bone's +Z from its position towards the point by the shortest turn from world forward, then applies the
    // aiming offset, so that its child lies along the direction. A point on the bone gives no direction: the bone stays.
    private static void Aim(Node bone, Vector3 point, Quaternion offset)
    {
        var direction = point - bone.Position;
        if (direction.LengthSquared() <= MIN_DISTANCE * MIN_DISTANCE) return;
        bone.Rotation = Quaternion.Normalize(Quat.FromToRotation(Vector3.UnitZ, direction) * offset);
    }

    // The bone's rotation turned about its own length (towards its child) so that its local direction (in its own frame)
    // comes onto the world direction. The turn is a pure twist, so the aim stays, even for opposite directions, where
    // the shortest turn would take an axis of its own choosing and could swing the bone round.
    private static Quaternion Twist(Node bone, Node child, Vector3 local, Vector3 world)
    {
        var rotation = bone.Rotation;
        var axis = Vec3.SafeNormalize(child.Position - bone.Position);
        var from = Vector3.Transform(local, rotation);
        if (axis == Vector3.Zero) return Quaternion.Normalize(Quat.FromToRotation(from, world) * rotation);
        from -= Vector3.Dot(from, axis) * axis;
        var to = world - Vector3.Dot(world, axis) * axis;
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return rotation;
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(from, to), axis), Vector3.Dot(from, to));
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, angle) * rotation);
    }

    private static void PlaceTarget(Node? target, Node bone)
    {
        if (target is { IsAlive: true }) target.SetPositionAndRotation(bone.Position, bone.Rotation);
    }
}
