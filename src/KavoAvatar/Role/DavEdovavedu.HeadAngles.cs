using Kavo.Engine;

namespace KavoAvatar;

// The host's head angles on the neck and head bones.
public partial class DavEdovavedu
{
    // The bones that share the head's turn; the last one is the head.
    private static readonly string[] HeadBones = ["neckUpper", "neckLower", "head"];

    /// <summary>Below this many degrees from the target the bones are set at once.</summary>
    public const float HEAD_SNAP_DEGREES = 1f;

    /// <summary>Fraction of the way to the target per second of frame time, while the target is farther.</summary>
    public const float HEAD_APPROACH_RATE = 13f;

    private readonly Node?[] _headBones = new Node?[3];
    private HumanoidHeadTurn? _humanoidHead;

    /// <summary>Turns the neck and head by the host's angles (degrees), a third on each of the three bones, with yaw
    /// and roll mirrored; a model without all three bones keeps its head still, unless it is a humanoid from another
    /// tool (<see cref="HumanoidHeadTurn"/>), whose neck and head bones share the turn.</summary>
    public virtual void updateHeadAngle(float angleX, float angleY, float angleZ)
    {
        if (_humanoidHead is { IsAlive: true } humanoid)
        {
            humanoid.turn(angleX, angleY, angleZ, Time.deltaTime);
            return;
        }
        if (_nodeFinder is null) return;
        for (int i = 0; i < HeadBones.Length; i++)
            if ((_headBones[i] = _nodeFinder.findNode(HeadBones[i])) is null) return;
        var target = Quat.Euler(angleX / 3f, angleY / -3f, angleZ / -3f);
        bool snap = Quat.Angle(_headBones[2]!.Rotation, target) < HEAD_SNAP_DEGREES;
        float t = Mathf.Clamp01(Time.deltaTime * HEAD_APPROACH_RATE);
        foreach (var bone in _headBones) bone!.LocalRotation = snap ? target : Quat.Slerp(bone.LocalRotation, target, t);
    }
}
