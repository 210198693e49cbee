/*
 * Builds a small front end on disk for tests to load: the constructor creates a uniquely named
 * folder and fills it through Write and Package, and Config describes the same files in a
 * configuration record. The names made by Item and PackagePath must match the paths written here,
 * or the configuration points at nothing. Tests can add or replace files with Write and Package
 * until Dispose deletes the folder.
 */
using System.Text.Json.Nodes;

namespace KavoAvatar.Tests.Support;

/// <summary>A front end's files in a temporary folder: default descriptions, feature maps and packages, and the
/// configuration record that names them with the folder as its base path.</summary>
public sealed class FrontendFolder : IDisposable
{
    /// <summary>
    /// Config puts these ids and keys into the record, so a test can compare against the constants
    /// instead of repeating the strings.
    /// </summary>
    public const string HairRootId = "hair_root", HairMainId = "hair_main", HairRootKey = "set_hair_root", HairMainKey = "set_hair_main";
    public const string SkinId = "skin", SkinKey = "set_skin";
    public const string PlayKey = "play", EnableKey = "enable";

    public FrontendFolder()
    {
        // The random part gives each instance a folder of its own, so two of them never overwrite
        // or delete each other's files.
        Folder = Path.Combine(Path.GetTempPath(), "kavo-frontend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        // A valid description that sets nothing, with empty key and value lists. The constructor
        // writes the male files; Config also names female ones, which a test has to add with
        // Write.
        Write("default_male.json", """{"modelID":"male","property":{"keys":[],"values":[]},"package":{"keys":[],"values":[]}}""");
        // The map holds the less simple cases: "hair_tied" is reachable through two feature sets,
        // and beard index 3 appears twice, for "beard_chin" and "beard_lip". "hair_default" is
        // named as the default key and is absent from the hair list.
        Write("map_male.json", """
            {"hair_detection_map": {"default_hair_key": "hair_default", "hair_map": [
                {"hair_infos": [{"length": 4, "forehead": 0, "ponytail": 1}], "hair_id": "hair_short"},
                {"hair_infos": [{"length": 0, "forehead": 3, "ponytail": 1}, {"length": 2, "forehead": 1, "ponytail": 0}], "hair_id": "hair_tied"}]},
             "glass_detection_map": {"default_glass_key": "glasses"},
             "beard_detection_map": [{"index": 3, "type": "MALE_BEARD_TOPBOTTOM", "id": "beard_chin"},
                {"index": 4, "type": "MALE_BEARD_ALL", "id": "beard_full"}, {"index": 3, "type": "MALE_BEARD_TOPBOTTOM", "id": "beard_lip"}]}
            """);
        // Two properties of one kind in a package, whereas "outfit" below has two of different
        // kinds.
        Package("hair_two", ("hair_mesh", "mesh", "hair"), ("hair_texture", "texture", "hair"));
        Package("hair_default", ("hair_mesh", "default", "hair"));
        Package("hair_tied", ("hair_mesh", "tied", "hair"));
        Package("hair_short", ("hair_mesh", "short", "hair"));
        Package("glasses", ("glasses_mesh", "round", "glasses"));
        Package("beard_chin", ("beard", "chin", "beard"));
        // Sets "beard_lip" while "beard_chin" sets "beard", so the two packages of index 3 do not
        // overwrite each other's property; "beard_full" shares the key "beard" with the chin.
        Package("beard_lip", ("beard_lip", "lip", "beard"));
        Package("beard_full", ("beard", "full", "beard"));
        Package("outfit", ("cloth_top", "shirt", "top"), ("cloth_bottom", "trousers", "bottom"));
    }

    /// <summary>
    /// Has no trailing separator, so Config appends one. Base path, "packages/" and an id joined as
    /// plain text then give the same string as PackagePath.
    /// </summary>
    public string Folder { get; }

    /// <summary>The configuration with this folder (and a trailing separator) as its base path, "packages/" for packages,
    /// a male and a female model.</summary>
    public KavoAvatarConfig Config() => KavoJsonUtil.DeserializeObject<KavoAvatarConfig>(new JsonObject
    {
        ["basePath"] = Folder + Path.DirectorySeparatorChar,
        ["packagePath"] = "packages/",
        ["config"] = new JsonArray(Item("male"), Item("female")),
        ["hairConfig"] = new JsonObject { ["rootId"] = HairRootId, ["mainId"] = HairMainId, ["rootKey"] = HairRootKey, ["mainKey"] = HairMainKey },
        ["skinConfig"] = new JsonObject { ["skinColorID"] = SkinId, ["skinColorKey"] = SkinKey },
        ["animationConfig"] = new JsonObject { ["playKey"] = PlayKey, ["refreshKey"] = "refresh", ["enableKey"] = EnableKey },
    }.ToJsonString())!;

    /// <summary>
    /// File names derive from the id: "male" gives "default_male.json" and "map_male.json", the two
    /// names the constructor writes. A given defaultPath replaces the first.
    /// </summary>
    public static JsonObject Item(string id, string? defaultPath = null) => new()
    {
        ["id"] = id,
        ["prefabPath"] = $"{id}.bundle/Model.glb",
        ["bodyShapePath"] = $"{id}.bundle/BodyShape.txt",
        ["defaultPath"] = defaultPath ?? $"default_{id}.json",
        ["propertyPath"] = $"map_{id}.json",
    };

    /// <summary>The directory of package <paramref name="id"/>.</summary>
    public string PackagePath(string id) => Path.Combine(Folder, "packages") + "/" + id;

    /// <summary>
    /// Creates missing parent folders and replaces an existing file, so a test can swap a default
    /// file for its own.
    /// </summary>
    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Folder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A package directory whose "package.json" lists the entries (key, value, kind) in order.</summary>
    public void Package(string id, params (string Key, string Value, string Type)[] entries)
    {
        // Keeps the order of the entries; with none, the package is still written, with an empty
        // property list.
        var properties = new JsonArray(entries.Select(e => (JsonNode?)new JsonObject { ["property"] = e.Key, ["value"] = e.Value, ["type"] = e.Type }).ToArray());
        Write($"packages/{id}/package.json", new JsonObject { ["properties"] = properties }.ToJsonString());
    }

    public void Dispose()
    {
        try
        {
            // A folder that is already gone raises a kind of IOException too, so disposing twice
            // does not fail a test.
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
