using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The head turn of a humanoid model from another tool: the host's head angles shared over its neck and head
/// bones, each turned from its rest pose about the model's own axes.</summary>
/// <remarks>
/// Such a model's bones have rest rotations of their own, where the sample heads' three head bones rest at the identity,
/// so a turn is given to each bone as its rest rotation followed by the turn expressed in that bone's rest frame. The
/// values are measured on the template when the model is adapted. Main thread only.
/// </remarks>
public sealed class HumanoidHeadTurn : Component
{
    /// <summary>The bones that share the turn, from the neck up; the last is the head (stored).</summary>
    public Node[] bones = [];

    /// <summary>Each bone's rest local rotation (stored).</summary>
    public Quaternion[] restLocal = [];

    /// <summary>Each bone's rest rotation in the frame of the model's root (stored).</summary>
    public Quaternion[] restInModel = [];

    /// <summary>Adds the component to <paramref name="root"/> for the neck (if the model has one) and head bones at rest.</summary>
    public static HumanoidHeadTurn AddTo(Node root, Node? neck, Node head)
    {
        var turn = root.AddComponent<HumanoidHeadTurn>();
        turn.bones = neck is null ? [head] : [neck, head];
        var toModel = Quaternion.Inverse(root.Rotation);
        turn.restLocal = turn.bones.Select(b => b.LocalRotation).ToArray();
        turn.restInModel = turn.bones.Select(b => Quaternion.Normalize(toModel * b.Rotation)).ToArray();
        return turn;
    }

    /// <summary>Turns the bones by the host's angles (degrees), an equal share on each, yaw and roll mirrored as the head
    /// role does; within <see cref="DavEdovavedu.HEAD_SNAP_DEGREES"/> of the target at once, else a step towards it.</summary>
    public void turn(float angleX, float angleY, float angleZ, float deltaTime)
    {
        int count = bones.Length;
        if (count == 0 || restLocal.Length != count || restInModel.Length != count) return;
        var share = Quat.Euler(angleX / count, angleY / -count, angleZ / -count);
        var head = bones[count - 1];
        bool snap = Quat.Angle(head.LocalRotation, Target(count - 1, share)) < DavEdovavedu.HEAD_SNAP_DEGREES;
        float t = Mathf.Clamp01(deltaTime * DavEdovavedu.HEAD_APPROACH_RATE);
        for (int i = 0; i < count; i++)
        {
            if (!bones[i].IsAlive) continue;
            var target = Target(i, share);
            bones[i].LocalRotation = snap ? target : Quat.Slerp(bones[i].LocalRotation, target, t);
        }
    }

    // The share about the model's axes, given to a bone after its rest rotation.
    private Quaternion Target(int i, Quaternion share) =>
        Quaternion.Normalize(restLocal[i] * Quaternion.Inverse(restInModel[i]) * share * restInModel[i]);
}
