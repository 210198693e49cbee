using System.Text.Json;
using Kavo.Engine.Assets;

namespace Kavo.Engine;

/// <summary>The humanoid bones a glTF model names, as glTF node indices: from its VRM humanoid extension (1.0 or
/// 0.x), else from its node names by <see cref="HumanBoneNaming"/>.</summary>
/// <param name="Source">Where the map comes from, for people: "VRM 1.0 humanoid", "VRM 0.x humanoid" or the naming
/// convention's name.</param>
/// <param name="Bones">Each mapped bone's node index.</param>
public sealed record GltfHumanoid(string Source, IReadOnlyDictionary<HumanBone, int> Bones)
{
    /// <summary>The humanoid of the glTF document <paramref name="root"/>, or none when nothing names a bone.</summary>
    /// <param name="warn">Told about VRM entries that are skipped (an unknown node, a malformed entry).</param>
    /// <remarks>Any thread; reads only the JSON.</remarks>
    public static GltfHumanoid? Read(JsonElement root, Action<string> warn)
    {
        var nodes = VrmJson.Member(root, "nodes", JsonValueKind.Array);
        int nodeCount = nodes?.GetArrayLength() ?? 0;
        if (VrmHumanoid.Read(root, nodeCount, warn) is { } vrm) return vrm;
        var names = new string?[nodeCount];
        for (int i = 0; i < nodeCount; i++) names[i] = VrmJson.String(nodes!.Value[i], "name");
        return HumanBoneNaming.Map(names) is { } named ? new GltfHumanoid(named.Convention.Name + " bone names", named.Bones) : null;
    }

    /// <summary>The humanoid of the glTF or GLB file at <paramref name="path"/>, reading only its JSON, or none.</summary>
    /// <exception cref="AssetFormatException">The file is not glTF, is larger than <paramref name="maxBytes"/>, or cannot be read.</exception>
    /// <remarks>Any thread: a host can ask what a file holds before it enters it as a role.</remarks>
    public static GltfHumanoid? ReadFile(string path, long maxBytes, Action<string> warn)
    {
        using var document = GltfJson.ReadFile(path, maxBytes);
        return Read(document.RootElement, warn);
    }
}
