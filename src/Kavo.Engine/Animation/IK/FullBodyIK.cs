using System.Numerics;

namespace Kavo.Engine;

/// <summary>Full-body inverse kinematics over the humanoid bones of the <see cref="Animator"/> on this node: the hips, the
/// back up to the head, both arms and both legs follow six target nodes.</summary>
/// <remarks>
/// Runs late in the frame after every other late update, so targets that other components move late in a frame are read
/// in that same frame. In order: the hips take their target's position and rotation; the spine, chest, upper chest and
/// neck turn so that the head reaches its target; each arm and leg is a two-bone limb solved in closed form (the bend
/// plane from the limb's current bend, the reach clamped just short of straight, so nothing flips at full extension);
/// every end bone takes its target's rotation. Only rotations change below the hips, so bone lengths are kept. A chain
/// whose target is unset, or already sits on its bone, is left alone. Switch the solver with <see cref="Behaviour.Enabled"/>.
/// The bones are looked up on the first solve; bones the humanoid map lacks switch their chains off with one warning.
/// Main thread only.
/// </remarks>
[ExecutionOrder(LateOrder)]
public sealed class FullBodyIK : Behaviour
{
    /// <summary>The execution order of the solve: after the late updates of default order that place the targets.</summary>
    public const int LateOrder = 1000;

    // A target this close to its bone (as a fraction of the chain's length) and turned less than this counts as on it.
    private const float OnBoneDistance = 1e-5f;
    private const float OnBoneDot = 0.9999999f;

    /// <summary>The hips' target: position and rotation.</summary>
    public Node? hipsTarget;

    /// <summary>The head's target: position (reached by bending the back) and rotation.</summary>
    public Node? headTarget;

    public Node? leftHandTarget;
    public Node? rightHandTarget;
    public Node? leftFootTarget;
    public Node? rightFootTarget;

    private bool _resolved;
    private Node? _hips;
    private SpineChain? _spine;
    private TwoBoneChain? _leftArm;
    private TwoBoneChain? _rightArm;
    private TwoBoneChain? _leftLeg;
    private TwoBoneChain? _rightLeg;

    protected override void LateUpdate() => Solve();

    /// <summary>Solves once now, from the targets' current places.</summary>
    public void Solve()
    {
        if (!_resolved) Resolve();
        if (_hips is null) return;
        if (Live(hipsTarget) is { } hips && !OnBone(_hips, hips, 1f)) _hips.SetPositionAndRotation(hips.Position, hips.Rotation);
        if (_spine is not null && Live(headTarget) is { } head && !OnBone(_spine.End, head, _spine.Length)) _spine.Solve(head.Position, head.Rotation);
        SolveLimb(_leftArm, leftHandTarget);
        SolveLimb(_rightArm, rightHandTarget);
        SolveLimb(_leftLeg, leftFootTarget);
        SolveLimb(_rightLeg, rightFootTarget);
    }

    /// <summary>Looks the bones up again on the next solve (after the humanoid map or the skeleton changed).</summary>
    public void Rebind() => _resolved = false;

    private static void SolveLimb(TwoBoneChain? limb, Node? target)
    {
        if (limb is null || Live(target) is not { } goal || OnBone(limb.End, goal, limb.Length)) return;
        limb.Solve(goal.Position, goal.Rotation);
    }

    private static Node? Live(Node? node) => node is { IsAlive: true } ? node : null;

    private static bool OnBone(Node bone, Node target, float length) =>
        Vector3.DistanceSquared(bone.Position, target.Position) <= MathF.Pow(OnBoneDistance * MathF.Max(length, 1e-3f), 2)
        && MathF.Abs(Quaternion.Dot(bone.Rotation, target.Rotation)) >= OnBoneDot;

    private void Resolve()
    {
        _resolved = true;
        _hips = null;
        _spine = null;
        _leftArm = _rightArm = _leftLeg = _rightLeg = null;
        var animator = GetComponent<Animator>();
        if (animator is null || !animator.IsHuman)
        {
            Warn("no humanoid Animator on its node; it solves nothing");
            return;
        }
        var missing = new List<HumanBone>();
        Node? Bone(HumanBone bone)
        {
            var node = animator.GetBoneTransform(bone);
            if (node is null) missing.Add(bone);
            return node;
        }
        _hips = Bone(HumanBone.Hips);
        if (_hips is null)
        {
            Warn("the humanoid map has no Hips; it solves nothing");
            return;
        }
        var forward = BodyForward(animator, _hips);
        _spine = Spine(animator, Bone(HumanBone.Head));
        _leftArm = Limb(Bone(HumanBone.LeftUpperArm), Bone(HumanBone.LeftLowerArm), Bone(HumanBone.LeftHand), -forward);
        _rightArm = Limb(Bone(HumanBone.RightUpperArm), Bone(HumanBone.RightLowerArm), Bone(HumanBone.RightHand), -forward);
        _leftLeg = Limb(Bone(HumanBone.LeftUpperLeg), Bone(HumanBone.LeftLowerLeg), Bone(HumanBone.LeftFoot), forward);
        _rightLeg = Limb(Bone(HumanBone.RightUpperLeg), Bone(HumanBone.RightLowerLeg), Bone(HumanBone.RightFoot), forward);
        if (missing.Count > 0) Warn("the humanoid map lacks " + string.Join(", ", missing) + "; the chains of these bones are not solved");
    }

    private SpineChain? Spine(Animator animator, Node? head)
    {
        if (head is null) return null;
        var bones = new List<Node>(4);
        foreach (var bone in (ReadOnlySpan<HumanBone>)[HumanBone.Spine, HumanBone.Chest, HumanBone.UpperChest, HumanBone.Neck])
            if (animator.GetBoneTransform(bone) is { } node && head.IsChildOf(node)) bones.Add(node);
        return bones.Count == 0 ? null : new SpineChain(bones.ToArray(), head);
    }

    private TwoBoneChain? Limb(Node? upper, Node? lower, Node? end, Vector3 restBend) =>
        upper is null || lower is null || end is null ? null : new TwoBoneChain(upper, lower, end, _hips!, restBend);

    // The way the body faces: across the hips (left to right) turned about up, or the hips' own forward without legs.
    private static Vector3 BodyForward(Animator animator, Node hips)
    {
        if (animator.GetBoneTransform(HumanBone.LeftUpperLeg) is { } left && animator.GetBoneTransform(HumanBone.RightUpperLeg) is { } right)
        {
            var forward = Vector3.Cross(right.Position - left.Position, Vector3.UnitY);
            if (forward.LengthSquared() > 1e-12f) return Vector3.Normalize(forward);
        }
        return hips.Forward;
    }

    private void Warn(string message) => (OwnerEngine?.Log ?? Engine.Current?.Log)?.LogWarning($"FullBodyIK on '{Name}': {message}");
}
