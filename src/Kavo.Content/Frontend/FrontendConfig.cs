/*
 * Produces the front end's JSON files as pairs of path and text, and writes nothing to disk
 * itself. Files is the entry point: it gathers the avatar entries, wraps them with Config and then
 * yields the default descriptions and feature maps those entries point to. The files refer to each
 * other by plain strings, such as paths, property ids and package ids, so a name changed in one
 * place must change wherever it is repeated. Being an iterator, Files builds each text only as the
 * caller enumerates.
 */
using System.Text.Json.Nodes;
using Kavo.Content.Avatars;
using Kavo.Content.Face;
using Kavo.Content.Packages;
using static Kavo.Content.Gltf.Json;

namespace Kavo.Content.Frontend;

/// <summary>The in-engine front end's configuration record, face-shape order, default avatar descriptions and feature maps.</summary>
internal static class FrontendConfig
{
    /// <summary>
    /// Paths in this class use forward slashes and are relative, since the same form is written
    /// inside the JSON as well as returned to the caller.
    /// </summary>
    public const string ConfigFile = "frontend/avatar_config.json";
    public const string FaceShapeOrderFile = "frontend/face_shape_order.json";

    /// <summary>
    /// These keys come from a method call, so they can't be const; they are computed once and then
    /// shared by both configuration files.
    /// </summary>
    public static readonly string HairMainKey = PackageSet.MakeUpKey("mat_property", "_Color", "Hair", "color");
    public static readonly string HairRootKey = PackageSet.MakeUpKey("mat_property", "_RootColor", "Hair", "color");
    public static readonly string SkinColorKey = PackageSet.MakeUpKey("mat_property", "combinermakeup_skin_color", "Skin", "combiner");

    /// <summary>The head avatar's configuration: the head, which is male, as the "male" model.</summary>
    public const string HeadConfigFile = "frontend/head_config.json";

    /// <summary>File path (relative to the output directory) to text.</summary>
    public static IEnumerable<(string Path, string Text)> Files()
    {
        // Each JsonArray goes into exactly one Config call, because a JsonNode can have only one
        // parent and adding it to a second throws.
        var bodies = new JsonArray();
        foreach (var male in new[] { true, false })
        {
            string id = male ? "male" : "female";
            string bundle = "avatars/body/" + BodyAvatar.BundleFile(male);
            // For the male body this gives frontend/default_male.json and
            // frontend/feature_map_male.json. Those names are typed out again in the yields below,
            // so a new id needs its own two yields or its entry points to files that aren't
            // produced.
            bodies.Add(Item(id, bundle + "/" + BodyAvatar.ModelEntry, bundle + "/" + BodyAvatar.BodyShapeEntry, $"frontend/default_{id}.json", $"frontend/feature_map_{id}.json"));
        }
        string head = "avatars/head/" + HeadAvatar.BundleFile;
        // The id is "male", as in the body list, but the default and feature map paths end in
        // "head", so the head keeps its own settings. The modelID in default_head.json repeats
        // this id.
        var heads = new JsonArray(Item("male", head + "/" + HeadAvatar.ModelEntry, head + "/HeadBoyShape.txt", "frontend/default_head.json", "frontend/feature_map_head.json"));
        yield return (ConfigFile, ToIndentedText(Config(bodies)));
        yield return (HeadConfigFile, ToIndentedText(Config(heads)));
        // The array's order is the content here: moving a key in PresetKeys changes this file,
        // while the bone tables find their rows by key name.
        yield return (FaceShapeOrderFile, ToIndentedText(Strings(FaceShapeTable.PresetKeys)));
        // Garments are modelled on one body each: the female body wears the "_female" ones.
        yield return ("frontend/default_male.json", Description("male",
            [("hair", "hair_short"), ("top", "cloth_top"), ("bottom", "cloth_bottom"), ("shoes", "cloth_shoes")],
            [("faceshape_eye_size", "0.55"), ("faceshape_jaw_all_size_x", "0.6"), ("hair_root_color", "255,30,18,12"), ("hair_main_color", "255,52,32,20"), ("skin_color", "0.4,0.4")]));
        // The shoes are the exception to the "_female" ids: both bodies use the same cloth_shoes
        // package.
        yield return ("frontend/default_female.json", Description("female",
            [("hair", "hair_long"), ("top", "cloth_top_female"), ("bottom", "cloth_bottom_female"), ("shoes", "cloth_shoes")],
            [("faceshape_eye_size", "0.65"), ("faceshape_lip_all_size_y", "0.6"), ("hair_root_color", "255,70,36,16"), ("hair_main_color", "255,110,62,28"), ("skin_color", "0.25,0.3")]));
        // The head wears only hair, so it lists no garments; its property values repeat the male
        // body's apart from the jaw width, which it leaves out.
        yield return ("frontend/default_head.json", Description("male", [("hair", "hair_short")],
            [("faceshape_eye_size", "0.55"), ("hair_root_color", "255,30,18,12"), ("hair_main_color", "255,52,32,20"), ("skin_color", "0.4,0.4")]));
        yield return ("frontend/feature_map_male.json", FeatureMap("hair_short"));
        yield return ("frontend/feature_map_female.json", FeatureMap("hair_long"));
        yield return ("frontend/feature_map_head.json", FeatureMap("hair_short"));
    }

    private static JsonObject Item(string id, string prefabPath, string bodyShapePath, string defaultPath, string propertyPath) => new()
    {
        ["id"] = id,
        ["prefabPath"] = prefabPath,
        ["bodyShapePath"] = bodyShapePath,
        ["defaultPath"] = defaultPath,
        ["propertyPath"] = propertyPath,
    };

    /// <summary>
    /// Builds fresh nodes on every call, so the two configurations share no JSON objects. The ids
    /// under hairConfig and skinConfig are the same strings the default descriptions use as
    /// property keys, such as hair_root_color.
    /// </summary>
    private static JsonObject Config(JsonArray items) => new()
    {
        ["basePath"] = "",
        ["packagePath"] = "packages/",
        ["config"] = items,
        ["hairConfig"] = new JsonObject { ["rootId"] = "hair_root_color", ["mainId"] = "hair_main_color", ["rootKey"] = HairRootKey, ["mainKey"] = HairMainKey },
        ["skinConfig"] = new JsonObject { ["skinColorID"] = "skin_color", ["skinColorKey"] = SkinColorKey },
        ["animationConfig"] = new JsonObject { ["playKey"] = "body_animation", ["refreshKey"] = "refresh_animation", ["enableKey"] = "enable_animation" },
    };

    /// <summary>
    /// Keys and values become parallel arrays in which position i of one belongs to position i of
    /// the other; taking both from the same tuple array keeps them aligned. Values stay strings
    /// because some hold several numbers, such as "0.4,0.4" beside "0.55".
    /// </summary>
    private static string Description(string model, (string Slot, string Id)[] packages, (string Key, string Value)[] properties) =>
        ToCompactText(new JsonObject
        {
            ["modelID"] = model,
            ["property"] = new JsonObject { ["keys"] = Strings(properties.Select(p => p.Key)), ["values"] = Strings(properties.Select(p => p.Value)) },
            ["package"] = new JsonObject { ["keys"] = Strings(packages.Select(p => p.Slot)), ["values"] = Strings(packages.Select(p => p.Id)) },
        });

    /// <summary>
    /// The three maps differ only in defaultHair, which each caller sets to the hair its default
    /// description wears.
    /// </summary>
    private static string FeatureMap(string defaultHair)
    {
        // Inside this method the local function hides the class's own Item, so the calls below
        // build hair descriptors, not avatar entries.
        JsonObject Item(int length, int forehead, int ponytail) => new() { ["length"] = length, ["forehead"] = forehead, ["ponytail"] = ponytail };
        // Several descriptors lead to one hair package: lengths 0 and 1 are listed under
        // hair_long, lengths 2 to 4 under hair_short. For example, length 3, forehead 0, ponytail
        // 1 belongs to hair_short.
        var hairMap = new JsonArray
        {
            new JsonObject { ["hair_infos"] = new JsonArray(Item(0, 0, 1), Item(0, 1, 1), Item(1, 0, 0), Item(1, 1, 1)), ["hair_id"] = "hair_long" },
            new JsonObject { ["hair_infos"] = new JsonArray(Item(2, 0, 1), Item(3, 0, 1), Item(4, 0, 1), Item(2, 1, 1)), ["hair_id"] = "hair_short" },
        };
        var beards = new JsonArray();
        // All four beard types name the same package, so index and type vary while id stays
        // beard_full.
        foreach (var (index, type) in new[] { (1, "MALE_BEARD_TOP"), (2, "MALE_BEARD_BOTTOM"), (3, "MALE_BEARD_TOPBOTTOM"), (4, "MALE_BEARD_ALL") })
            beards.Add(new JsonObject { ["index"] = index, ["type"] = type, ["id"] = "beard_full" });
        return ToIndentedText(new JsonObject
        {
            ["hair_detection_map"] = new JsonObject { ["default_hair_key"] = defaultHair, ["hair_map"] = hairMap },
            ["glass_detection_map"] = new JsonObject { ["default_glass_key"] = "glasses_round" },
            ["beard_detection_map"] = beards,
        });
    }
}
