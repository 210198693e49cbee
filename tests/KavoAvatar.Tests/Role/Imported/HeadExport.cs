using System.IO.Compression;
using System.Text.Json.Nodes;
using KavoAvatar.Tests.Face;

namespace KavoAvatar.Tests.Role.Imported;

/// <summary>The sample head exported as another tool would write it: without our components and material extras, its
/// blend shapes named in the avatar's own sides as perfect-sync avatars name them, or renamed and bound to VRM 1.0
/// expressions instead.</summary>
internal static class HeadExport
{
    /// <summary>The sample head's GLB as the content generator wrote it.</summary>
    public static byte[] Glb()
    {
        using var bundle = ZipFile.OpenRead(Path.Combine(SampleHead.Root, "avatars/head/kavo_head.bundle"));
        using var stream = bundle.GetEntry("Head.glb")!.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Each blend shape named after the side of the avatar it moves: the sample's "eyeBlink_L" closes the avatar's
    /// right eye, so it becomes "eyeBlinkRight"; "jawLeft", towards the avatar's right, becomes "jawRight".</summary>
    public static byte[] PerfectSync() => Strip(json => RenameTargets(json, OwnSideName));

    /// <summary>Blend shapes named "Fcl_0", "Fcl_1", ..., and VRM 1.0 expressions "aa" (the face's, teeth's and tongue's
    /// jawOpen) and "blink" (both eyeBlink shapes), with the humanoid's neck and head.</summary>
    public static byte[] VrmExpressions() => Strip(json =>
    {
        var nodes = json["nodes"]!.AsArray();
        int Node(string name) => nodes.Select((n, i) => (n, i)).First(p => (string)p.n!["name"]! == name).i;
        var binds = new Dictionary<string, JsonArray> { ["aa"] = [], ["blink"] = [] };
        foreach (var mesh in (string[])["KAVO_Shape", "KAVO_Teeth", "KAVO_Tongue"])
        {
            int node = Node(mesh);
            var names = Targets(json, (int)nodes[node]!["mesh"]!);
            foreach (var (expression, shape) in ((string, string)[])[("aa", "jawOpen"), ("blink", "eyeBlink_L"), ("blink", "eyeBlink_R")])
                if (names.IndexOf(shape) is >= 0 and var index) binds[expression].Add(new JsonObject { ["node"] = node, ["index"] = index, ["weight"] = 1.0 });
        }
        RenameTargets(json, (name, index) => "Fcl_" + index);
        json["extensionsUsed"] = new JsonArray("VRMC_vrm");
        json["extensions"] = new JsonObject
        {
            ["VRMC_vrm"] = new JsonObject
            {
                ["specVersion"] = "1.0",
                ["humanoid"] = new JsonObject { ["humanBones"] = new JsonObject { ["neck"] = Bone(Node("neckLower")), ["head"] = Bone(Node("head")) } },
                ["expressions"] = new JsonObject { ["preset"] = new JsonObject
                {
                    ["aa"] = new JsonObject { ["morphTargetBinds"] = binds["aa"] },
                    ["blink"] = new JsonObject { ["morphTargetBinds"] = binds["blink"] },
                } },
            },
        };
    });

    private static JsonObject Bone(int node) => new() { ["node"] = node };

    private static string OwnSideName(string name, int index)
    {
        int k = BlendShapeDefine.IndexOf(name);
        if (k < 0) return name;
        var mover = BlendShapeDefine.EXPRESSION_NAMES[OwnSideBlendShapeNames.Mirrored(k)];
        return mover.EndsWith("_L", StringComparison.Ordinal) ? mover[..^2] + "Left" : mover.EndsWith("_R", StringComparison.Ordinal) ? mover[..^2] + "Right" : mover;
    }

    private static List<string> Targets(JsonObject json, int mesh) =>
        json["meshes"]![mesh]!["extras"]?["targetNames"]?.AsArray().Select(n => (string)n!).ToList() ?? [];

    private static void RenameTargets(JsonObject json, Func<string, int, string> rename)
    {
        foreach (var mesh in json["meshes"]!.AsArray())
            if (mesh!["extras"]?["targetNames"] is JsonArray names)
                for (int i = 0; i < names.Count; i++) names[i] = rename((string)names[i]!, i);
    }

    // Our components and material extras out: what is left is plain glTF.
    private static byte[] Strip(Action<JsonObject> rest) => ModelFileFactory.Patched(Glb(), json =>
    {
        foreach (var node in json["nodes"]!.AsArray()) node!.AsObject().Remove("extras");
        foreach (var material in json["materials"]!.AsArray()) material!.AsObject().Remove("extras");
        rest(json);
    });
}
