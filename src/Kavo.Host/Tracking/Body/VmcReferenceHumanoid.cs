using System.Numerics;
using Kavo.Content;
using Kavo.Engine;

namespace Kavo.Host.Tracking.Body;

/// <summary>The humanoid that a tracker's bone rotations are applied to: the sample body's rest skeleton in the pose
/// the protocol's rotations start from (a T-pose: arms out straight to the sides, palms down, fingers along the arms).</summary>
/// <remarks>
/// Tracker bone rotations are local rotations away from that pose, in the engine's frame (left-handed, Y up, facing
/// +Z). Only the proportions are the skeleton's: the arms, which hang at rest, are turned out to the sides. Immutable.
/// </remarks>
internal sealed class VmcReferenceHumanoid
{
    private static readonly Lazy<VmcReferenceHumanoid> s_male = new(() => new VmcReferenceHumanoid(BodyRestPose.HumanBonePositions(male: true)));
    private static readonly Lazy<VmcReferenceHumanoid> s_female = new(() => new VmcReferenceHumanoid(BodyRestPose.HumanBonePositions(male: false)));

    public static string[] Fingers { get; } = ["Thumb", "Index", "Middle", "Ring", "Little"];

    private readonly int[] _parents = new int[VmcBones.HumanBoneCount];
    private readonly Vector3[] _offsets = new Vector3[VmcBones.HumanBoneCount];
    private readonly Vector3[] _tipOffsets = new Vector3[2 * Fingers.Length];

    public static VmcReferenceHumanoid Male => s_male.Value;

    public static VmcReferenceHumanoid Female => s_female.Value;

    /// <summary>Each bone's parent bone (-1 for the hips, whose parent is the root); parents come before children.</summary>
    public ReadOnlySpan<int> Parents => _parents;

    /// <summary>Each bone's position relative to its parent in the T-pose (the hips' relative to the root).</summary>
    public ReadOnlySpan<Vector3> Offsets => _offsets;

    /// <summary>Each finger tip relative to its distal bone, left hand first, thumb to little finger.</summary>
    public ReadOnlySpan<Vector3> TipOffsets => _tipOffsets;

    private VmcReferenceHumanoid(IReadOnlyDictionary<string, Vector3> rest)
    {
        var positions = new Dictionary<string, Vector3>(rest, StringComparer.Ordinal);
        foreach (var side in new[] { "Left", "Right" }) StraightenArm(positions, side);
        for (int bone = 0; bone < VmcBones.HumanBoneCount; bone++)
        {
            string name = VmcBones.Names[bone];
            string? parent = ParentOf(name);
            _parents[bone] = parent is null ? -1 : (int)Enum.Parse<HumanBone>(parent);
            _offsets[bone] = positions[name] - (parent is null ? Vector3.Zero : positions[parent]);
        }
        for (int side = 0; side < 2; side++)
        for (int finger = 0; finger < Fingers.Length; finger++)
        {
            string prefix = (side == 0 ? "Left" : "Right") + Fingers[finger];
            _tipOffsets[side * Fingers.Length + finger] = positions[prefix + "Tip"] - positions[prefix + "Distal"];
        }
    }

    /// <summary>Turns the upper arm, then the lower arm, out along the side's horizontal axis (the avatar's left is -X).</summary>
    private static void StraightenArm(Dictionary<string, Vector3> positions, string side)
    {
        var outward = side == "Left" ? -Vector3.UnitX : Vector3.UnitX;
        foreach (var (joint, next) in new[] { ("UpperArm", "LowerArm"), ("LowerArm", "Hand") })
        {
            var pivot = positions[side + joint];
            var turn = Quat.FromToRotation(positions[side + next] - pivot, outward);
            foreach (var name in positions.Keys.Where(n => n.StartsWith(side, StringComparison.Ordinal) && BelowInArm(n[side.Length..], joint)).ToList())
                positions[name] = pivot + Vector3.Transform(positions[name] - pivot, turn);
        }
    }

    private static bool BelowInArm(string part, string joint) =>
        part == "Hand" || Fingers.Any(f => part.StartsWith(f, StringComparison.Ordinal)) || (joint == "UpperArm" && part == "LowerArm");

    private static string? ParentOf(string name)
    {
        if (name == "Hips") return null;
        string side = name.StartsWith("Left", StringComparison.Ordinal) ? "Left" : name.StartsWith("Right", StringComparison.Ordinal) ? "Right" : "";
        string part = name[side.Length..];
        foreach (var finger in Fingers)
        {
            if (part == finger + "Proximal") return side + "Hand";
            if (part == finger + "Intermediate") return side + finger + "Proximal";
            if (part == finger + "Distal") return side + finger + "Intermediate";
        }
        return part switch
        {
            "Spine" => "Hips",
            "Chest" => "Spine",
            "UpperChest" => "Chest",
            "Neck" => "UpperChest",
            "Head" => "Neck",
            "Shoulder" => "UpperChest",
            "UpperArm" => side + "Shoulder",
            "LowerArm" => side + "UpperArm",
            "Hand" => side + "LowerArm",
            "UpperLeg" => "Hips",
            "LowerLeg" => side + "UpperLeg",
            "Foot" => side + "LowerLeg",
            "Toes" => side + "Foot",
            _ => throw new InvalidOperationException($"no parent known for the humanoid bone {name}"),
        };
    }
}
