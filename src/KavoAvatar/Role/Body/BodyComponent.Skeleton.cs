using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

// The one-time measurement of the skeleton: the bones posing drives, their aiming offsets, rest directions and lengths,
// and the IK targets placed on the rest pose.
public partial class BodyComponent
{
    /// <summary>The humanoid bones a body model must map: the body, toes, and every finger bone of both hands.</summary>
    public static readonly IReadOnlyList<HumanBone> RequiredBones =
    [
        HumanBone.Hips, HumanBone.Spine, HumanBone.Chest, HumanBone.Neck, HumanBone.Head,
        HumanBone.LeftShoulder, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, HumanBone.LeftToes,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, HumanBone.RightToes,
        .. Enumerable.Range((int)HumanBone.LeftThumbProximal, HumanBone.RightLittleDistal - HumanBone.LeftThumbProximal + 1).Select(b => (HumanBone)b),
    ];

    /// <summary>The humanoid bones posing cannot do without: hips, spine, head, arms and legs.</summary>
    public static readonly IReadOnlyList<HumanBone> CoreBones =
    [
        HumanBone.Hips, HumanBone.Spine, HumanBone.Head,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
    ];

    protected Node _root = null!, _spine = null!, _chest = null!, _neck = null!, _head = null!;
    protected Node _lscapular = null!, _lshoulder = null!, _lelbow = null!, _lhand = null!;
    protected Node _rscapular = null!, _rshoulder = null!, _relbow = null!, _rhand = null!;
    protected Node _lhip = null!, _lknee = null!, _lfoot = null!, _ltoe = null!;
    protected Node _rhip = null!, _rknee = null!, _rfoot = null!, _rtoe = null!;

    protected Quaternion _spineOffset = Quaternion.Identity, _lshoulderOffset = Quaternion.Identity, _lelbowOffset = Quaternion.Identity;
    protected Quaternion _rshoulderOffset = Quaternion.Identity, _relbowOffset = Quaternion.Identity;
    protected Quaternion _lhipOffset = Quaternion.Identity, _lkneeOffset = Quaternion.Identity;
    protected Quaternion _rhipOffset = Quaternion.Identity, _rkneeOffset = Quaternion.Identity;

    protected Vector3 _leftUparmDown, _leftLowarmDown, _rightUparmDown, _rightLowarmDown;
    protected Vector3 _leftUplegForward, _leftLowlegForward, _rightUplegForward, _rightLowlegForward;
    protected Vector3 _bodyInitDir, _spineForward;

    protected float _leftUparmLen, _leftLowarmLen, _rightUparmLen, _rightLowarmLen;
    protected float _leftUplegLen, _leftLowlegLen, _rightUplegLen, _rightLowlegLen;

    // The hips' rest rotation relative to a rotation looking along the rest facing, so that the hips turn from their
    // own rest pose whatever axes the model's hip bone has (identity for a hip bone at rest facing +Z).
    private Quaternion _hipsRestOffset = Quaternion.Identity;

    /// <summary>The humanoid animator of <paramref name="model"/>, checked for every bone in <paramref name="required"/>
    /// (<see cref="RequiredBones"/> when none is given).</summary>
    /// <exception cref="InvalidOperationException">There is no humanoid animator, or it lacks bones; the message names them.</exception>
    public static Animator RequireHumanoid(Node model, IReadOnlyList<HumanBone>? required = null)
    {
        var found = model.GetComponent<Animator>();
        if (found is null || !found.IsHuman) throw new InvalidOperationException("the body model '" + model.Name + "' has no humanoid Animator on its root");
        var missing = (required ?? RequiredBones).Where(bone => found.GetBoneTransform(bone) is null).ToArray();
        if (missing.Length > 0)
            throw new InvalidOperationException("the body model '" + model.Name + "' lacks the humanoid bone" + (missing.Length > 1 ? "s " : " ") + string.Join(", ", missing));
        return found;
    }

    /// <summary>Aligns the IK targets under <see cref="targetRoot"/> with the model's rest pose.</summary>
    public void initIKTarget()
    {
        _target = new HumanSkeleton();
        if (targetRoot is { IsAlive: true } root) _target.FindTransforms(root);
        var bones = new HumanSkeleton();
        bones.GetTransforms(Node);
        var targets = _target.Transforms;
        var models = bones.Transforms;
        for (int i = 0; i < HumanSkeleton.Count; i++)
            if (targets[i] is { } target && models[i] is { } bone) target.SetPositionAndRotation(bone.Position, bone.Rotation);
    }

    /// <summary>Measures the skeleton: the bones posing drives, their aiming offsets, the body's rest facing, the arms'
    /// "down" and legs' "forward" directions and the world lengths of arms and legs.</summary>
    public void initBones()
    {
        var map = animator ?? throw new InvalidOperationException("the body role has no animator");
        Node Bone(HumanBone bone) => map.GetBoneTransform(bone) ?? throw new InvalidOperationException("the body model lacks the humanoid bone " + bone);
        // Bones a model from another tool may lack stand in for each other; the sample bodies have them all.
        Node? Optional(HumanBone bone) => map.GetBoneTransform(bone);
        _root = Bone(HumanBone.Hips);
        _spine = Bone(HumanBone.Spine);
        _head = Bone(HumanBone.Head);
        _neck = Optional(HumanBone.Neck) ?? _head;
        _chest = Optional(HumanBone.Chest) ?? Optional(HumanBone.UpperChest) ?? _neck;
        (_lshoulder, _lelbow, _lhand) = (Bone(HumanBone.LeftUpperArm), Bone(HumanBone.LeftLowerArm), Bone(HumanBone.LeftHand));
        (_rshoulder, _relbow, _rhand) = (Bone(HumanBone.RightUpperArm), Bone(HumanBone.RightLowerArm), Bone(HumanBone.RightHand));
        (_lscapular, _rscapular) = (Optional(HumanBone.LeftShoulder) ?? _lshoulder, Optional(HumanBone.RightShoulder) ?? _rshoulder);
        (_lhip, _lknee, _lfoot) = (Bone(HumanBone.LeftUpperLeg), Bone(HumanBone.LeftLowerLeg), Bone(HumanBone.LeftFoot));
        (_rhip, _rknee, _rfoot) = (Bone(HumanBone.RightUpperLeg), Bone(HumanBone.RightLowerLeg), Bone(HumanBone.RightFoot));
        (_ltoe, _rtoe) = (Optional(HumanBone.LeftToes) ?? _lfoot, Optional(HumanBone.RightToes) ?? _rfoot);

        _spineOffset = AimOffset(_chest);
        _lshoulderOffset = AimOffset(_lelbow);
        _lelbowOffset = AimOffset(_lhand);
        _rshoulderOffset = AimOffset(_relbow);
        _relbowOffset = AimOffset(_rhand);
        _lhipOffset = AimOffset(_lknee);
        _lkneeOffset = AimOffset(_lfoot);
        _rhipOffset = AimOffset(_rknee);
        _rkneeOffset = AimOffset(_rfoot);

        _bodyInitDir = Vector3.Cross(_rhip.Position - _lhip.Position, Vector3.UnitY);
        _hipsRestOffset = Quaternion.Normalize(Quaternion.Inverse(Quat.LookRotation(_bodyInitDir, Vector3.UnitY)) * _root.Rotation);
        var spineUp = _chest.Position - _spine.Position;
        Vec3.OrthoNormalize(ref spineUp, ref _bodyInitDir);
        _spineForward = InFrame(_spine, _bodyInitDir);

        // Operands swapped on the right, so that both palm normals point the same way: down for hands held out palm down,
        // which is also what a hand without thumb or little finger is taken to do.
        var leftPalm = Optional(HumanBone.LeftThumbProximal) is { } leftThumb && Optional(HumanBone.LeftLittleProximal) is { } leftLittle
            ? Vector3.Cross(leftThumb.Position - _lhand.Position, leftLittle.Position - _lhand.Position)
            : -Vector3.UnitY;
        (_leftUparmDown, _leftLowarmDown) = RestDirections(_lshoulder, _lelbow, _lhand, leftPalm);
        var rightPalm = Optional(HumanBone.RightThumbProximal) is { } rightThumb && Optional(HumanBone.RightLittleProximal) is { } rightLittle
            ? Vector3.Cross(rightLittle.Position - _rhand.Position, rightThumb.Position - _rhand.Position)
            : -Vector3.UnitY;
        (_rightUparmDown, _rightLowarmDown) = RestDirections(_rshoulder, _relbow, _rhand, rightPalm);
        (_leftUplegForward, _leftLowlegForward) = RestDirections(_lhip, _lknee, _lfoot, Toward(_lfoot, _ltoe, _bodyInitDir));
        (_rightUplegForward, _rightLowlegForward) = RestDirections(_rhip, _rknee, _rfoot, Toward(_rfoot, _rtoe, _bodyInitDir));

        float localUpperArm = _lelbow.LocalPosition.Length();
        // The model's world scale, from the left upper arm; a bone on its parent (no length) leaves it at 1.
        float scale = localUpperArm > 1e-6f ? Vector3.Distance(_lelbow.Position, _lshoulder.Position) / localUpperArm : 1f;
        _leftUparmLen = scale * _lelbow.LocalPosition.Length();
        _leftLowarmLen = scale * _lhand.LocalPosition.Length();
        _rightUparmLen = scale * _relbow.LocalPosition.Length();
        _rightLowarmLen = scale * _rhand.LocalPosition.Length();
        _leftUplegLen = scale * _lknee.LocalPosition.Length();
        _leftLowlegLen = scale * _lfoot.LocalPosition.Length();
        _rightUplegLen = scale * _rknee.LocalPosition.Length();
        _rightLowlegLen = scale * _rfoot.LocalPosition.Length();
    }

    /// <summary>World lengths of the upper and lower arms and legs, as measured: left arm, right arm, left leg, right leg.</summary>
    public (float LeftUpperArm, float LeftLowerArm, float RightUpperArm, float RightLowerArm, float LeftUpperLeg, float LeftLowerLeg,
        float RightUpperLeg, float RightLowerLeg) limbLengths =>
        (_leftUparmLen, _leftLowarmLen, _rightUparmLen, _rightLowarmLen, _leftUplegLen, _leftLowlegLen, _rightUplegLen, _rightLowlegLen);

    // The direction from a foot to its toes; the body's facing for a foot without toes.
    private static Vector3 Toward(Node foot, Node toes, Vector3 facing) => toes == foot ? facing : toes.Position - foot.Position;

    // The turn that takes the child's direction in its parent's frame onto the parent's +Z.
    private static Quaternion AimOffset(Node child) => Quat.FromToRotation(child.LocalPosition, Vector3.UnitZ);

    private static Vector3 InFrame(Node bone, Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(bone.Rotation));

    // A reference direction made perpendicular to each of the two bones in turn, in each bone's own frame.
    private static (Vector3 Upper, Vector3 Lower) RestDirections(Node upper, Node lower, Node end, Vector3 reference)
    {
        var u = lower.Position - upper.Position;
        var w = end.Position - lower.Position;
        var t = reference;
        Vec3.OrthoNormalize(ref u, ref t);
        var upperDirection = InFrame(upper, t);
        Vec3.OrthoNormalize(ref w, ref t);
        return (upperDirection, InFrame(lower, t));
    }
}
