using Kavo.Engine;

namespace KavoAvatar;

/// <summary>A fixed set of 19 body nodes: the bones of a humanoid model, or the targets of its IK rig.</summary>
/// <remarks>
/// The order of <see cref="Transforms"/> (hips, spine, chest, neck, head, left shoulder, upper arm, lower arm and hand,
/// the same on the right, left upper leg, lower leg and foot, the same on the right) is the order of
/// <see cref="HumanBones"/> and <see cref="TargetNames"/>, so position i of one skeleton answers position i of another.
/// </remarks>
public sealed class HumanSkeleton
{
    /// <summary>Number of nodes.</summary>
    public const int Count = 19;

    /// <summary>The humanoid bone at each position.</summary>
    public static readonly IReadOnlyList<HumanBone> HumanBones =
    [
        HumanBone.Hips, HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
    ];

    /// <summary>The name of the IK rig's child at each position.</summary>
    public static readonly IReadOnlyList<string> TargetNames =
    [
        "tHip", "spine", "chest", "neck", "tHead",
        "leftShoulder", "leftUpperArm", "leftLowerArm", "leftHand",
        "rightShoulder", "rightUpperArm", "rightLowerArm", "rightHand",
        "leftUpperLeg", "leftLowerLeg", "leftFoot",
        "rightUpperLeg", "rightLowerLeg", "rightFoot",
    ];

    private readonly Node?[] _nodes = new Node?[Count];

    public Node? hip { get => _nodes[0]; set => _nodes[0] = value; }
    public Node? spine { get => _nodes[1]; set => _nodes[1] = value; }
    public Node? chest { get => _nodes[2]; set => _nodes[2] = value; }
    public Node? neck { get => _nodes[3]; set => _nodes[3] = value; }
    public Node? head { get => _nodes[4]; set => _nodes[4] = value; }
    public Node? leftShoulder { get => _nodes[5]; set => _nodes[5] = value; }
    public Node? leftUpperArm { get => _nodes[6]; set => _nodes[6] = value; }
    public Node? leftLowerArm { get => _nodes[7]; set => _nodes[7] = value; }
    public Node? leftHand { get => _nodes[8]; set => _nodes[8] = value; }
    public Node? rightShoulder { get => _nodes[9]; set => _nodes[9] = value; }
    public Node? rightUpperArm { get => _nodes[10]; set => _nodes[10] = value; }
    public Node? rightLowerArm { get => _nodes[11]; set => _nodes[11] = value; }
    public Node? rightHand { get => _nodes[12]; set => _nodes[12] = value; }
    public Node? leftUpperLeg { get => _nodes[13]; set => _nodes[13] = value; }
    public Node? leftLowerLeg { get => _nodes[14]; set => _nodes[14] = value; }
    public Node? leftFoot { get => _nodes[15]; set => _nodes[15] = value; }
    public Node? rightUpperLeg { get => _nodes[16]; set => _nodes[16] = value; }
    public Node? rightLowerLeg { get => _nodes[17]; set => _nodes[17] = value; }
    public Node? rightFoot { get => _nodes[18]; set => _nodes[18] = value; }

    /// <summary>The 19 nodes in their fixed order; a new array on every read.</summary>
    public Node?[] Transforms => (Node?[])_nodes.Clone();

    /// <summary>Takes the 19 nodes from the humanoid bone map of the animator on <paramref name="root"/>; without an
    /// animator nothing is set.</summary>
    public void GetTransforms(Node root)
    {
        if (root.GetComponent<Animator>() is not { } animator) return;
        for (int i = 0; i < Count; i++) _nodes[i] = animator.GetBoneTransform(HumanBones[i]);
    }

    /// <summary>Takes each node from the direct child of <paramref name="root"/> with its target name ("tHip", "spine",
    /// ..., "rightFoot"); a position without such a child keeps its node.</summary>
    public void FindTransforms(Node root)
    {
        for (int i = 0; i < Count; i++)
            if (ChildNamed(root, TargetNames[i]) is { } child) _nodes[i] = child;
    }

    /// <summary>The first direct child of <paramref name="root"/> named <paramref name="name"/>, or none.</summary>
    internal static Node? ChildNamed(Node root, string name)
    {
        foreach (var child in root.Children)
            if (child.Name == name) return child;
        return null;
    }
}
