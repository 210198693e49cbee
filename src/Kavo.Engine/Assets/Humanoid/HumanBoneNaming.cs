namespace Kavo.Engine;

/// <summary>The bone-naming conventions of humanoid rigs made with common tools, each a table from node name to
/// <see cref="HumanBone"/>: "Hips, Spine1, LeftArm, LeftForeArm, LeftUpLeg" rigs, the "J_Bip_C_Head" family, and
/// lower-case "upperarm_l" rigs.</summary>
/// <remarks>
/// Names match without regard to case, after any namespace prefix up to a ':' or '|' ("mixamorig:Hips"). "Left" and
/// "Right" are the character's own sides, as in <see cref="HumanBone"/>. A rig follows one convention: the one that
/// names most bones is used, and within it the first node of a name, in the order given, takes the bone.
/// </remarks>
public static class HumanBoneNaming
{
    /// <summary>One convention: a name for people and its table.</summary>
    public sealed record Convention(string Name, IReadOnlyDictionary<string, HumanBone> Bones);

    // Before the tables that are built from it.
    private static readonly string[] Fingers = ["Thumb", "Index", "Middle", "Ring", "Little"];

    /// <summary>The conventions, in the order a tie between them is decided.</summary>
    public static readonly IReadOnlyList<Convention> Conventions = [Spine1Style(), BipStyle(), SuffixStyle()];

    /// <summary>The bones the best-matching convention finds among <paramref name="nodeNames"/>, as indices into it;
    /// none when no convention names a bone.</summary>
    public static (Convention Convention, IReadOnlyDictionary<HumanBone, int> Bones)? Map(IReadOnlyList<string?> nodeNames)
    {
        (Convention, IReadOnlyDictionary<HumanBone, int>)? best = null;
        foreach (var convention in Conventions)
        {
            var bones = new Dictionary<HumanBone, int>();
            for (int i = 0; i < nodeNames.Count; i++)
                if (nodeNames[i] is { } name && convention.Bones.TryGetValue(Unprefixed(name), out var bone)) bones.TryAdd(bone, i);
            if (bones.Count > 0 && (best is null || bones.Count > best.Value.Item2.Count)) best = (convention, bones);
        }
        return best;
    }

    private static string Unprefixed(string name) => name[(name.LastIndexOfAny([':', '|']) + 1)..];

    // Proximal, intermediate and distal bone of a finger of one side.
    private static HumanBone Finger(string side, string finger, int joint) =>
        Enum.Parse<HumanBone>(side + finger + (joint switch { 1 => "Proximal", 2 => "Intermediate", _ => "Distal" }));

    private static Dictionary<string, HumanBone> Table() => new(StringComparer.OrdinalIgnoreCase);

    private static Convention Spine1Style()
    {
        var t = Table();
        t["Hips"] = HumanBone.Hips;
        t["Spine"] = HumanBone.Spine;
        t["Spine1"] = HumanBone.Chest;
        t["Spine2"] = HumanBone.UpperChest;
        t["Neck"] = HumanBone.Neck;
        t["Head"] = HumanBone.Head;
        foreach (var side in (string[])["Left", "Right"])
        {
            t[side + "Shoulder"] = Enum.Parse<HumanBone>(side + "Shoulder");
            t[side + "Arm"] = Enum.Parse<HumanBone>(side + "UpperArm");
            t[side + "ForeArm"] = Enum.Parse<HumanBone>(side + "LowerArm");
            t[side + "Hand"] = Enum.Parse<HumanBone>(side + "Hand");
            t[side + "UpLeg"] = Enum.Parse<HumanBone>(side + "UpperLeg");
            t[side + "Leg"] = Enum.Parse<HumanBone>(side + "LowerLeg");
            t[side + "Foot"] = Enum.Parse<HumanBone>(side + "Foot");
            t[side + "ToeBase"] = Enum.Parse<HumanBone>(side + "Toes");
            foreach (var finger in Fingers)
                for (int joint = 1; joint <= 3; joint++)
                    t[side + "Hand" + (finger == "Little" ? "Pinky" : finger) + joint] = Finger(side, finger, joint);
        }
        return new Convention("Hips, Spine1, LeftArm, LeftForeArm, LeftUpLeg", t);
    }

    private static Convention BipStyle()
    {
        var t = Table();
        foreach (var bone in (string[])["Hips", "Spine", "Chest", "UpperChest", "Neck", "Head"]) t["J_Bip_C_" + bone] = Enum.Parse<HumanBone>(bone);
        foreach (var (side, letter) in ((string, char)[])[("Left", 'L'), ("Right", 'R')])
        {
            var prefix = $"J_Bip_{letter}_";
            foreach (var bone in (string[])["Shoulder", "UpperArm", "LowerArm", "Hand", "UpperLeg", "LowerLeg", "Foot"])
                t[prefix + bone] = Enum.Parse<HumanBone>(side + bone);
            t[prefix + "ToeBase"] = Enum.Parse<HumanBone>(side + "Toes");
            foreach (var finger in Fingers)
                for (int joint = 1; joint <= 3; joint++)
                    t[prefix + finger + joint] = Finger(side, finger, joint);
        }
        return new Convention("J_Bip_C_Head", t);
    }

    private static Convention SuffixStyle()
    {
        var t = Table();
        t["pelvis"] = HumanBone.Hips;
        t["spine_01"] = HumanBone.Spine;
        t["spine_02"] = HumanBone.Chest;
        t["spine_03"] = HumanBone.UpperChest;
        t["neck_01"] = HumanBone.Neck;
        t["head"] = HumanBone.Head;
        foreach (var (side, letter) in ((string, char)[])[("Left", 'l'), ("Right", 'r')])
        {
            foreach (var (name, bone) in ((string, string)[])[("clavicle", "Shoulder"), ("upperarm", "UpperArm"), ("lowerarm", "LowerArm"), ("hand", "Hand"),
                         ("thigh", "UpperLeg"), ("calf", "LowerLeg"), ("foot", "Foot"), ("ball", "Toes")])
                t[$"{name}_{letter}"] = Enum.Parse<HumanBone>(side + bone);
            foreach (var finger in Fingers)
                for (int joint = 1; joint <= 3; joint++)
                    t[$"{(finger == "Little" ? "pinky" : finger.ToLowerInvariant())}_0{joint}_{letter}"] = Finger(side, finger, joint);
        }
        return new Convention("upperarm_l", t);
    }
}
