using System.Text.Json;

namespace Kavo.Engine.Assets;

/// <summary>The expressions of a VRM model with their morph-target binds, by glTF node: <c>VRMC_vrm.expressions</c>
/// (1.0: <c>preset</c> and <c>custom</c> objects of <c>morphTargetBinds</c> {node, index, weight 0..1}) or
/// <c>VRM.blendShapeMaster.blendShapeGroups</c> (0.x: <c>binds</c> {mesh, index, weight 0..100}, on every node of the mesh).</summary>
/// <remarks>
/// Preset expressions are named by the 1.0 preset names; a 0.x group is named by its preset (its name when the preset is
/// "unknown"), both spellings of 0.x ("a", "A", "joy", "Blink_L") taken to their 1.0 names ("aa", "happy", "blinkLeft").
/// Binds that name no node or mesh of the model are skipped with a warning.
/// </remarks>
internal static class VrmExpressions
{
    /// <summary>One bind: the node whose mesh holds the morph target, its index and its weight at the full expression (0..1).</summary>
    public readonly record struct Bind(int Node, int MorphTarget, float Weight);

    /// <summary>One expression as the file gives it.</summary>
    public sealed record Source(string Name, bool IsBinary, IReadOnlyList<Bind> Binds);

    /// <summary>The 1.0 preset names.</summary>
    public static readonly IReadOnlyList<string> Presets =
    [
        "happy", "angry", "sad", "relaxed", "surprised", "aa", "ih", "ou", "ee", "oh",
        "blink", "blinkLeft", "blinkRight", "lookUp", "lookDown", "lookLeft", "lookRight", "neutral",
    ];

    // 0.x preset names (and the names UniVRM gives their groups) to their 1.0 names.
    private static readonly Dictionary<string, string> s_version0 = new(StringComparer.OrdinalIgnoreCase)
    {
        ["a"] = "aa", ["i"] = "ih", ["u"] = "ou", ["e"] = "ee", ["o"] = "oh",
        ["joy"] = "happy", ["angry"] = "angry", ["sorrow"] = "sad", ["fun"] = "relaxed",
        ["blink"] = "blink", ["blink_l"] = "blinkLeft", ["blink_r"] = "blinkRight",
        ["lookup"] = "lookUp", ["lookdown"] = "lookDown", ["lookleft"] = "lookLeft", ["lookright"] = "lookRight",
        ["neutral"] = "neutral",
    };

    public static IReadOnlyList<Source> Read(JsonElement root, Action<string> warn)
    {
        var nodes = VrmJson.Member(root, "nodes", JsonValueKind.Array);
        int nodeCount = nodes?.GetArrayLength() ?? 0;
        if (VrmJson.Extension(root, VrmJson.Vrm1) is { } vrm1)
            return VrmJson.Member(vrm1, "expressions", JsonValueKind.Object) is { } expressions ? Version1(expressions, nodeCount, warn) : [];
        if (VrmJson.Extension(root, VrmJson.Vrm0) is { } vrm0
            && VrmJson.Member(vrm0, "blendShapeMaster", JsonValueKind.Object) is { } master
            && VrmJson.Member(master, "blendShapeGroups", JsonValueKind.Array) is { } groups)
            return Version0(groups, nodes, warn);
        return [];
    }

    /// <summary>The 1.0 name of a 0.x preset or group name, or none when it is neither.</summary>
    public static string? Version1Name(string name)
    {
        if (s_version0.TryGetValue(name, out var renamed)) return renamed;
        foreach (var preset in Presets)
            if (string.Equals(preset, name, StringComparison.OrdinalIgnoreCase)) return preset;
        return null;
    }

    private static List<Source> Version1(JsonElement expressions, int nodeCount, Action<string> warn)
    {
        var result = new List<Source>();
        foreach (var group in (string[])["preset", "custom"])
        {
            if (VrmJson.Member(expressions, group, JsonValueKind.Object) is not { } named) continue;
            foreach (var entry in named.EnumerateObject())
            {
                var binds = new List<Bind>();
                if (VrmJson.Member(entry.Value, "morphTargetBinds", JsonValueKind.Array) is { } list)
                {
                    foreach (var bind in list.EnumerateArray())
                    {
                        if (VrmJson.Index(bind, "node", nodeCount) is not { } node || VrmJson.Index(bind, "index", int.MaxValue) is not { } index)
                        {
                            warn($"VRM expression '{entry.Name}' has a morph-target bind without a node of the model or an index; skipped");
                            continue;
                        }
                        binds.Add(new Bind(node, index, Math.Clamp(VrmJson.Number(bind, "weight", 1f), 0f, 1f)));
                    }
                }
                result.Add(new Source(entry.Name, VrmJson.Boolean(entry.Value, "isBinary", false), binds));
            }
        }
        return result;
    }

    private static List<Source> Version0(JsonElement groups, JsonElement? nodes, Action<string> warn)
    {
        // A 0.x bind names a mesh: it moves every node that draws that mesh.
        var nodesOfMesh = new Dictionary<int, List<int>>();
        int meshCount = 0;
        if (nodes is { } list)
        {
            for (int i = 0; i < list.GetArrayLength(); i++)
            {
                if (VrmJson.Index(list[i], "mesh", int.MaxValue) is not { } mesh) continue;
                if (!nodesOfMesh.TryGetValue(mesh, out var users)) nodesOfMesh[mesh] = users = [];
                users.Add(i);
                meshCount = Math.Max(meshCount, mesh + 1);
            }
        }
        var result = new List<Source>();
        foreach (var group in groups.EnumerateArray())
        {
            var groupName = VrmJson.String(group, "name") ?? "";
            var preset = VrmJson.String(group, "presetName");
            var name = (preset is not null && !preset.Equals("unknown", StringComparison.OrdinalIgnoreCase) ? Version1Name(preset) : null)
                ?? Version1Name(groupName) ?? groupName;
            var binds = new List<Bind>();
            if (VrmJson.Member(group, "binds", JsonValueKind.Array) is { } entries)
            {
                foreach (var bind in entries.EnumerateArray())
                {
                    if (VrmJson.Index(bind, "mesh", meshCount) is not { } mesh || !nodesOfMesh.TryGetValue(mesh, out var users)
                        || VrmJson.Index(bind, "index", int.MaxValue) is not { } index)
                    {
                        warn($"VRM blend-shape group '{groupName}' has a bind without a mesh of the model or an index; skipped");
                        continue;
                    }
                    float weight = Math.Clamp(VrmJson.Number(bind, "weight", 100f) / 100f, 0f, 1f);
                    foreach (var node in users) binds.Add(new Bind(node, index, weight));
                }
            }
            result.Add(new Source(name, VrmJson.Boolean(group, "isBinary", false), binds));
        }
        return result;
    }
}
