using System.Text.Json.Nodes;
using Kavo.Content.Bundles;
using Kavo.Engine;
using Kavo.Content.Gltf;

namespace Kavo.Content.Packages;

/// <summary>One package directory: its "package.json" entries, optional skeleton binding, and one bundle of its assets.</summary>
internal sealed class PackageWriter(string id)
{
    /// <summary>The placeholder a package value uses for its own directory.</summary>
    public const string BuiltIn = "{@builtin_abpath}";

    private readonly JsonArray _properties = new();
    private JsonObject? _pendant;

    public string Id { get; } = id;

    /// <summary>The package's bundle.</summary>
    public AssetBundleBuilder Bundle { get; } = new();

    /// <summary>The bundle's file name, unique among all bundles (bundles are cached by file name).</summary>
    public string BundleFile => Id + ".bundle";

    /// <summary>The package-relative asset path of an object of this package's bundle.</summary>
    public string AssetPath(string entry) => BuiltIn + "/" + BundleFile + "/" + entry;

    public PackageWriter Property(string key, string value, string type, IEnumerable<string>? images = null, bool needResetBlendShape = false)
    {
        var entry = new JsonObject { ["property"] = key, ["value"] = value, ["type"] = type };
        if (images is not null || needResetBlendShape)
        {
            entry["extInfo"] = new JsonObject
            {
                ["images"] = Json.Strings(images ?? []),
                ["needResetBlendShape"] = needResetBlendShape,
            };
        }
        _properties.Add(entry);
        return this;
    }

    /// <summary>Skeleton binding: per mesh name its root bone path and bone paths, below the role's model root.</summary>
    public PackageWriter Binding(string headPath, IEnumerable<(string Mesh, string RootBone, IReadOnlyList<string> Bones)> meshes)
    {
        var list = meshes.ToList();
        _pendant = new JsonObject
        {
            ["attacherBoneGroupHeadPath"] = headPath,
            ["meshes"] = new JsonObject
            {
                ["keys"] = Json.Strings(list.Select(m => m.Mesh)),
                ["values"] = new JsonArray(list.Select(m => (JsonNode?)new JsonObject
                {
                    ["rootBonePath"] = m.RootBone,
                    ["bonesPaths"] = Json.Strings(m.Bones),
                }).ToArray()),
            },
            ["hiddenMeshes"] = new JsonArray(),
        };
        return this;
    }

    public string PackageJson()
    {
        var root = new JsonObject { ["properties"] = _properties.DeepClone() };
        if (_pendant is not null) root["pendantExt"] = _pendant.DeepClone();
        return Json.ToIndentedText(root);
    }

    /// <summary>Writes the directory; returns the paths written, relative to <paramref name="packagesRoot"/>'s parent.</summary>
    public IEnumerable<string> WriteTo(string packagesRoot)
    {
        var dir = Path.Combine(packagesRoot, Id);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "package.json"), PackageJson(), new System.Text.UTF8Encoding(false));
        yield return $"packages/{Id}/package.json";
        if (Bundle.EntryNames.Count > 0)
        {
            Bundle.Write(Path.Combine(dir, BundleFile));
            yield return $"packages/{Id}/{BundleFile}";
        }
    }
}
