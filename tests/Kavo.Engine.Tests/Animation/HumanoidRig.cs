/*
 * Builds a skeleton from local offsets, maps its bones for an Animator and attaches an IK solver,
 * all within the constructor. The order matters: parents come before children, the map needs the
 * finished tree to compute paths, and the targets copy world poses that exist only once the bones
 * are placed. Afterwards a caller moves the solver's targets, steps the engine and reads the bone
 * properties. Construct it once the engine exists, so that its nodes join the scene.
 */
using System.Numerics;

namespace Kavo.Engine.Tests.Animation;

/// <summary>A humanoid skeleton built in code (about 1.75 tall, facing +Z, the arms hanging with a slight bend, the knees
/// a little forward), its humanoid map, and a full-body IK solver wired to six target nodes placed on their bones.</summary>
internal sealed class HumanoidRig
{
    public HumanoidRig()
    {
        Root = new Node("Body");
        // The only bone parented directly to the root; code that measures bone lengths relies on
        // this to leave it out.
        Hips = Bone("Hips", Root, new(0, 0.95f, 0));
        Spine = Bone("Spine", Hips, new(0, 0.1f, 0));
        Chest = Bone("Chest", Spine, new(0, 0.15f, 0));
        Neck = Bone("Neck", Chest, new(0, 0.25f, 0));
        Head = Bone("Head", Neck, new(0, 0.1f, 0.01f));
        // The avatar's left is -X: it faces +Z in a left-handed frame.
        LeftUpperArm = Bone("LeftUpperArm", Chest, new(-0.18f, 0.2f, 0));
        // The elbow lies behind the line from shoulder to hand (z -0.02 against 0 and 0.01), which
        // gives the resting arm a definite bend direction.
        LeftLowerArm = Bone("LeftLowerArm", LeftUpperArm, new(-0.03f, -0.28f, -0.02f));
        LeftHand = Bone("LeftHand", LeftLowerArm, new(0, -0.25f, 0.03f));
        RightUpperArm = Bone("RightUpperArm", Chest, new(0.18f, 0.2f, 0));
        RightLowerArm = Bone("RightLowerArm", RightUpperArm, new(0.03f, -0.28f, -0.02f));
        RightHand = Bone("RightHand", RightLowerArm, new(0, -0.25f, 0.03f));
        LeftUpperLeg = Bone("LeftUpperLeg", Hips, new(-0.09f, -0.05f, 0));
        // The knee is 0.02 ahead of both hip and ankle, so the leg already bends forward at rest.
        LeftLowerLeg = Bone("LeftLowerLeg", LeftUpperLeg, new(0, -0.42f, 0.02f));
        LeftFoot = Bone("LeftFoot", LeftLowerLeg, new(0, -0.42f, -0.02f));
        RightUpperLeg = Bone("RightUpperLeg", Hips, new(0.09f, -0.05f, 0));
        RightLowerLeg = Bone("RightLowerLeg", RightUpperLeg, new(0, -0.42f, 0.02f));
        RightFoot = Bone("RightFoot", RightLowerLeg, new(0, -0.42f, -0.02f));

        var animator = Root.AddComponent<Animator>();
        // Node names double as keys of the humanoid map, so they must match HumanBone names; a
        // renamed node would drop out of the map.
        foreach (var bone in new[] { Hips, Spine, Chest, Neck, Head, LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
                     LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot })
            animator.humanBones[bone.Name] = bone.GetPathFrom(Root);

        // Kept beside the hips and not below any bone, so that solving the skeleton does not drag
        // the targets along.
        var targets = new Node("Targets", Root);
        Solver = Root.AddComponent<FullBodyIK>();
        Solver.hipsTarget = Target(targets, Hips);
        Solver.headTarget = Target(targets, Head);
        Solver.leftHandTarget = Target(targets, LeftHand);
        Solver.rightHandTarget = Target(targets, RightHand);
        Solver.leftFootTarget = Target(targets, LeftFoot);
        Solver.rightFootTarget = Target(targets, RightFoot);
    }

    public Node Root { get; }
    public Node Hips { get; }
    public Node Spine { get; }
    public Node Chest { get; }
    public Node Neck { get; }
    public Node Head { get; }
    public Node LeftUpperArm { get; }
    public Node LeftLowerArm { get; }
    public Node LeftHand { get; }
    public Node RightUpperArm { get; }
    public Node RightLowerArm { get; }
    public Node RightHand { get; }
    public Node LeftUpperLeg { get; }
    public Node LeftLowerLeg { get; }
    public Node LeftFoot { get; }
    public Node RightUpperLeg { get; }
    public Node RightLowerLeg { get; }
    public Node RightFoot { get; }
    public FullBodyIK Solver { get; }

    /// <summary>Every bone below the root, for comparing whole poses.</summary>
    public Node[] Bones =>
    [
        Hips, Spine, Chest, Neck, Head, LeftUpperArm, LeftLowerArm, LeftHand, RightUpperArm, RightLowerArm, RightHand,
        LeftUpperLeg, LeftLowerLeg, LeftFoot, RightUpperLeg, RightLowerLeg, RightFoot,
    ];

    /// <summary>
    /// The sum of both segments, hence the greatest possible distance from shoulder to hand, about
    /// 0.534. It exceeds the resting distance because the arm hangs slightly bent.
    /// </summary>
    public float LeftArmLength => Vector3.Distance(LeftUpperArm.Position, LeftLowerArm.Position) + Vector3.Distance(LeftLowerArm.Position, LeftHand.Position);

    /// <summary>
    /// Sets no rotation, so at rest the local offsets simply add up: the head is at 0.95 + 0.1 +
    /// 0.15 + 0.25 + 0.1 = 1.55 above the root.
    /// </summary>
    private static Node Bone(string name, Node parent, Vector3 local) => new(name, parent) { LocalPosition = local };

    private static Node Target(Node parent, Node bone)
    {
        var target = new Node(bone.Name + "Target", parent);
        // Matching the bone's world pose exactly leaves the solver nothing to correct at first,
        // which the test for an unchanged pose depends on.
        target.SetPositionAndRotation(bone.Position, bone.Rotation);
        return target;
    }
}
