/*
 * Checks how the configuration manager turns a model ID into paths, descriptions and feature maps.
 * Tests of pure path lookups build a configuration in memory with Manager(), while those that read
 * files use the configuration and folder of Files, or a zip archive standing for the Android
 * package. The answers distinguish three cases: no configuration gives null and an error line, a
 * model that is not configured gives an empty or null result, and a configured model whose file
 * does not exist throws. The manager's debug lines serve as a trace of which entries were visited.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Frontend;

public sealed class KavoAvatarConfigMgrTests : FrontendTest
{
    /// <summary>
    /// The nine lookups tested without a configuration log this same text, whichever method was
    /// called.
    /// </summary>
    private const string NoConfiguration = "GetAvatarPrefabPath error,avatarPath is null.";

    /// <summary>
    /// Goes through JSON, so the items keep the order given, on which first-match and last-match
    /// lookups depend.
    /// </summary>
    private static KavoAvatarConfigMgr Manager(string basePath, string packagePath, params JsonObject[] items) =>
        new(KavoJsonUtil.DeserializeObject<KavoAvatarConfig>(new JsonObject
        {
            ["basePath"] = basePath, ["packagePath"] = packagePath, ["config"] = new JsonArray(items),
        }.ToJsonString()));

    private string[] ManagerLines(HostLevel level = HostLevel.Debug) => Lines(KavoAvatarConfigMgr.TAG, level);

    /// <summary>
    /// No separator is inserted: "a", "pkg" and "h1" give "apkgh1", so a configuration has to carry
    /// its own slashes.
    /// </summary>
    [Theory]
    [InlineData("a/", "pkg/", "a/pkg/h1")]
    [InlineData("a", "pkg", "apkgh1")]
    [InlineData("", "", "h1")]
    public void Package_paths_are_plain_concatenations(string basePath, string packagePath, string expected) =>
        Assert.Equal(expected, Manager(basePath, packagePath).GetAvatarPackagePath("h1"));

    [Fact]
    public void A_model_lookup_takes_the_first_entry_of_the_model_and_logs_the_entries_before_it()
    {
        var manager = Manager("base/", "", FrontendFolder.Item("female"), FrontendFolder.Item("male"), FrontendFolder.Item("male", "second.json"));

        Assert.Equal("base/male.bundle/Model.glb", manager.GetAvatarPrefabPath("male"));
        Assert.Equal("base/male.bundle/BodyShape.txt", manager.GetAvatarBodyShapePath("male"));
        // Each of the two lookups passes female, logs it and stops at the first male without
        // logging that one, which also keeps second.json out of play.
        Assert.Equal(["config item id:female", "config item id:female"], ManagerLines());
    }

    /// <summary>
    /// "Male" shows that IDs are compared with case. The answer is an empty text, whereas a manager
    /// without a configuration answers null.
    /// </summary>
    [Theory]
    [InlineData("Male")]
    [InlineData("child")]
    [InlineData("")]
    public void A_model_the_configuration_lacks_has_empty_paths(string modelID)
    {
        var manager = Manager("base/", "", FrontendFolder.Item("male"));

        Assert.Equal("", manager.GetAvatarPrefabPath(modelID));
        Assert.Equal("", manager.GetAvatarBodyShapePath(modelID));
    }

    [Fact]
    public void Without_a_configuration_every_lookup_logs_the_error_and_answers_none()
    {
        var manager = new KavoAvatarConfigMgr();

        Assert.Null(manager.GetAvatarPrefabPath("male"));
        Assert.Null(manager.GetAvatarBodyShapePath("male"));
        Assert.Null(manager.GetAvatarPackagePath("h1"));
        Assert.Null(manager.GetAvatarInfo("male", ""));
        Assert.Null(manager.GetAvatarInfo("male", """{"modelID":"male"}"""));
        Assert.Null(manager.GetPropertyMap("male"));
        Assert.Null(manager.GetAvatarHairColorConfig());
        Assert.Null(manager.GetAvatarSkinColorConfig());
        Assert.Null(manager.GetAvatarAnimationConfig());

        Assert.Equal(Enumerable.Repeat(NoConfiguration, 9), ManagerLines(HostLevel.Error));
        // These two need no configuration and add no error line to the nine above.
        Assert.Equal("female", manager.GetModelID(1));
        Assert.Empty(manager.GetfaceShapeOrder());
    }

    [Fact]
    public void A_description_comes_from_the_text_given_or_else_from_the_last_default_file_of_the_model()
    {
        Files.Write("second.json", """{"modelID":"second"}""");
        var config = Files.Config();
        // Appended behind the entries already there, so male now occurs twice with female between.
        config.config.Add(KavoJsonUtil.DeserializeObject<AvatarConfigItem>(FrontendFolder.Item("male", "second.json").ToJsonString())!);
        var manager = new KavoAvatarConfigMgr(config);

        // A text given is used as it is: its model ID need not match the one asked for, and no
        // entry is visited.
        Assert.Equal("given", manager.GetAvatarInfo("male", """{"modelID":"given"}""")!.modelID);
        Assert.Empty(ManagerLines());
        Assert.Equal("second", manager.GetAvatarInfo("male", "")!.modelID);
        var root = Files.Folder + Path.DirectorySeparatorChar;
        // Unlike the path lookups, this walk does not stop at a match. It logs the path of a
        // matching entry, then the entry's ID, and goes on, so the second male entry replaces the
        // result of the first.
        Assert.Equal(["avatar path:" + root + "default_male.json", "config item id:male", "config item id:female",
            "avatar path:" + root + "second.json", "config item id:male"], ManagerLines());
    }

    [Fact]
    public void A_description_needs_a_model_ID_and_a_missing_default_file_fails_the_read()
    {
        var manager = new KavoAvatarConfigMgr(Files.Config());

        // The model ID is checked before the text, so even a complete description is refused
        // without one.
        Assert.Null(manager.GetAvatarInfo("", """{"modelID":"male"}"""));
        Assert.Equal(["GetAvatarInfo modelID is null or empty"], ManagerLines(HostLevel.Error));
        Assert.Null(manager.GetAvatarInfo("child", null));
        // The female entry exists but its file does not, and the read error reaches the caller
        // instead of becoming null.
        Assert.ThrowsAny<IOException>(() => manager.GetAvatarInfo("female", ""));
    }

    [Fact]
    public void A_feature_map_is_read_for_the_model_and_is_empty_for_a_model_the_configuration_lacks()
    {
        var manager = new KavoAvatarConfigMgr(Files.Config());

        var map = manager.GetPropertyMap("male")!;
        // A model that is not configured gives an object whose sections are null, so callers must
        // check each section and not just the map.
        var empty = manager.GetPropertyMap("child")!;

        Assert.Equal("hair_default", map.hair_detection_map!.default_hair_key);
        Assert.Equal(["hair_short", "hair_tied"], map.hair_detection_map.hair_map.Select(g => g.hair_id));
        Assert.Equal("glasses", map.glass_detection_map!.default_glass_key);
        // The index 3 occurs twice and both entries are kept in file order.
        Assert.Equal([3, 4, 3], map.beard_detection_map!.Select(b => b.index));
        Assert.Equal(["propertyPath:" + Files.Folder + Path.DirectorySeparatorChar + "map_male.json"], ManagerLines());
        Assert.Null(empty.hair_detection_map);
        Assert.Null(empty.glass_detection_map);
        Assert.Null(empty.beard_detection_map);
        Assert.ThrowsAny<IOException>(() => manager.GetPropertyMap("female"));
    }

    [Fact]
    public void On_Android_the_default_description_and_the_feature_map_are_read_inside_the_application_package()
    {
        var zip = Path.Combine(Files.Folder, "base.apk");
        // The block closes the archive before anything reads it, because a zip is complete only
        // once its directory has been written on disposal.
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            foreach (var (entry, text) in new[] { ("assets/fe/default_male.json", """{"modelID":"packaged"}"""), ("assets/fe/map_male.json", """{"glass_detection_map":{"default_glass_key":"g"}}""") })
            {
                // Disposed on each pass, since an archive in create mode allows only one entry to
                // be open for writing at a time.
                using var writer = new StreamWriter(archive.CreateEntry(entry).Open());
                writer.Write(text);
            }
        }
        Engine.Assets.PackagePath = zip;
        Engine.Platform = RuntimePlatform.Android;
        var config = Files.Config();
        // Read only after the package path and the platform are set, so it yields the jar address;
        // "/fe/" behind it leads to the entries under assets/fe/.
        config.basePath = Application.streamingAssetsPath + "/fe/";
        var manager = new KavoAvatarConfigMgr(config);

        Assert.StartsWith("jar:file://", config.basePath);
        Assert.Equal("packaged", manager.GetAvatarInfo("male", "")!.modelID);
        Assert.Equal("g", manager.GetPropertyMap("male")!.glass_detection_map!.default_glass_key);
        // An entry that is not in the archive fails like a file that is not on disk.
        Assert.ThrowsAny<IOException>(() => manager.GetAvatarInfo("female", ""));
    }

    /// <summary>
    /// Only 0 means male; any other index tested, a negative one included, falls to female.
    /// </summary>
    [Theory]
    [InlineData(0, "male")]
    [InlineData(1, "female")]
    [InlineData(2, "female")]
    [InlineData(-1, "female")]
    public void Model_IDs_by_index(int index, string expected) => Assert.Equal(expected, new KavoAvatarConfigMgr().GetModelID(index));
}
