using System.Text.Json;

namespace Kavo.Engine.Assets;

/// <summary>The humanoid bone map of a VRM model: <c>VRMC_vrm.humanoid.humanBones</c> (1.0, an object of bone name to
/// <c>{"node": i}</c>) or <c>VRM.humanoid.humanBones</c> (0.x, an array of <c>{"bone": name, "node": i}</c>).</summary>
/// <remarks>
/// Bone names are the engine's <see cref="HumanBone"/> names in lower camel case. VRM 1.0 names the thumb's bones
/// metacarpal, proximal and distal, where 0.x (and the engine) say proximal, intermediate and distal. Bones the
/// engine has no place for (eyes, jaw) are left out; an entry naming no node of the model is skipped with a warning.
/// </remarks>
internal static class VrmHumanoid
{
    public const string Version1 = "VRM 1.0 humanoid";
    public const string Version0 = "VRM 0.x humanoid";

    public static GltfHumanoid? Read(JsonElement root, int nodeCount, Action<string> warn)
    {
        if (VrmJson.Extension(root, VrmJson.Vrm1) is { } vrm1 && BonesOf(vrm1) is { ValueKind: JsonValueKind.Object } bones1)
        {
            var map = new Dictionary<HumanBone, int>();
            foreach (var entry in bones1.EnumerateObject())
                Add(map, entry.Name, VrmJson.Index(entry.Value, "node", nodeCount), version1: true, warn);
            return new GltfHumanoid(Version1, map);
        }
        if (VrmJson.Extension(root, VrmJson.Vrm0) is { } vrm0 && BonesOf(vrm0) is { ValueKind: JsonValueKind.Array } bones0)
        {
            var map = new Dictionary<HumanBone, int>();
            foreach (var entry in bones0.EnumerateArray())
            {
                if (VrmJson.String(entry, "bone") is not { } name)
                {
                    warn("a VRM humanoid bone entry has no bone name; skipped");
                    continue;
                }
                Add(map, name, VrmJson.Index(entry, "node", nodeCount), version1: false, warn);
            }
            return new GltfHumanoid(Version0, map);
        }
        return null;
    }

    private static JsonElement? BonesOf(JsonElement extension) =>
        VrmJson.Member(extension, "humanoid", JsonValueKind.Object) is { } humanoid && humanoid.TryGetProperty("humanBones", out var bones) ? bones : null;

    private static void Add(Dictionary<HumanBone, int> map, string name, int? node, bool version1, Action<string> warn)
    {
        if (BoneOf(name, version1) is not { } bone) return;
        if (node is not { } index)
        {
            warn($"VRM humanoid bone '{name}' names no node of the model; skipped");
            return;
        }
        map.TryAdd(bone, index);
    }

    /// <summary>The engine bone of a VRM bone name, or none for a bone the engine has no place for.</summary>
    public static HumanBone? BoneOf(string name, bool version1)
    {
        if (name.Length == 0) return null;
        if (version1 && name.Contains("Thumb", StringComparison.Ordinal))
            name = name.Replace("Proximal", "Intermediate", StringComparison.Ordinal).Replace("Metacarpal", "Proximal", StringComparison.Ordinal);
        var engineName = char.ToUpperInvariant(name[0]) + name[1..];
        return Enum.TryParse<HumanBone>(engineName, ignoreCase: false, out var bone) && Enum.IsDefined(bone) && !int.TryParse(engineName, out _) ? bone : null;
    }
}
