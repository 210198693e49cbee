/*
 * Exercises ATPackageProvider.GetPackage, which turns a package configuration file into a
 * description, caches it by path and hands out copies. A typical test writes a file with
 * WritePackage, requests it, then deletes or rewrites the file and requests it again, which tells
 * a cached answer from a fresh read. Failures come in two kinds: some requests answer null, mostly
 * with a warning, while malformed content and a failed read inside the application package throw
 * to the caller. The tests share KavoCache and the provider's size limit as static state.
 */
using System.Text;
using System.Text.Json;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Resources;

public sealed class PackageTests : ResourceTest
{
    /// <summary>
    /// The sample used by most tests, recognised elsewhere by its two properties. The second
    /// property has no extInfo, so the default for an absent record is covered as well.
    /// </summary>
    private const string Hair = """
        {
          "properties": [
            {"property": "hair", "value": "{@builtin_abpath}/hair.bundle/Hair.glb", "type": "prefab", "extInfo": {"images": ["mask.png"]}},
            {"property": "hair_color", "value": "255,10,20,30", "type": "mat_property"}
          ],
          "pendantExt": {
            "attacherBoneGroupHeadPath": "Hips/Spine/Head",
            "meshes": {"keys": ["HairMesh"], "values": [{"rootBonePath": "Hips/Spine/Head", "bonesPaths": ["Hips/Spine/Head", "Hips/Spine/Head/HairRoot"]}]},
            "hiddenMeshes": ["Scalp"]
          }
        }
        """;

    /// <summary>
    /// Writes the text as the configuration file of package id, replacing an earlier one, and
    /// returns the full path, which is also what the cache key is built from.
    /// </summary>
    private string WritePackage(string id, string json)
    {
        var dir = PathOf(id);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, ATPackage.PACKAGE_CONFIG), json);
        return Path.Combine(dir, ATPackage.PACKAGE_CONFIG);
    }

    /// <summary>
    /// Fetched anew at each access, so it reflects the warnings logged up to that moment.
    /// </summary>
    private string[] ProviderWarnings => Host.Messages(ATPackageProvider.TAG, HostLevel.Warn);

    [Fact]
    public void A_package_file_reads_with_every_field()
    {
        var package = ATPackageProvider.GetPackage<KavoAvatarPackage>(WritePackage("hair", Hair))!;

        Assert.Equal(["hair", "hair_color"], package.properties.Select(p => p.property));
        Assert.Equal("{@builtin_abpath}/hair.bundle/Hair.glb", package.properties[0].value);
        Assert.Equal("prefab", package.properties[0].type);
        Assert.Equal(["mask.png"], package.properties[0].extInfo.images);
        Assert.Empty(package.properties[1].extInfo.images);
        Assert.Equal("Hips/Spine/Head", package.pendantExt.attacherBoneGroupHeadPath);
        var mesh = Assert.Single(package.pendantExt.meshes);
        Assert.Equal("HairMesh", mesh.Key);
        Assert.Equal(["Hips/Spine/Head", "Hips/Spine/Head/HairRoot"], mesh.Value.bonesPaths);
        Assert.Equal(["Scalp"], package.pendantExt.hiddenMeshes);
    }

    [Fact]
    public void Every_request_gets_its_own_copy_and_the_cached_description_keeps_the_placeholder()
    {
        var dir = PathOf("hair");
        var file = WritePackage("hair", Hair);
        var first = ATPackageProvider.GetPackage<KavoAvatarPackage>(file)!;

        // As the role does before handing the entries on.
        foreach (var entry in first.properties) entry.value = entry.value.Replace(ATPackage.BUILT_IN_VALUE_PATH, dir);
        // Requested after the first copy was changed, so a placeholder that is still present
        // proves that the change did not reach the cached description.
        var second = ATPackageProvider.GetPackage<KavoAvatarPackage>(file)!;

        Assert.Equal(dir + "/hair.bundle/Hair.glb", first.properties[0].value);
        Assert.Equal("{@builtin_abpath}/hair.bundle/Hair.glb", second.properties[0].value);
        Assert.NotSame(first, second);
        Assert.NotSame(first.properties, second.properties);
        Assert.NotSame(first.properties[0], second.properties[0]);
        // The copy goes only as deep as the property entries. extInfo and pendantExt are the same
        // objects in each copy, so code that changes them through one copy changes them for other
        // holders too.
        Assert.Same(first.properties[0].extInfo, second.properties[0].extInfo);
        Assert.Same(first.pendantExt, second.pendantExt);
        Assert.Equal(first.properties.Select(p => (p.property, p.type)), second.properties.Select(p => (p.property, p.type)));
    }

    [Fact]
    public void A_description_is_read_once_while_it_stays_cached()
    {
        var file = WritePackage("hair", Hair);
        ATPackageProvider.GetPackage<KavoAvatarPackage>(file);

        // With the file gone, a second read could only warn and answer null, so a result must come
        // from the cache.
        File.Delete(file);

        Assert.Equal(2, ATPackageProvider.GetPackage<KavoAvatarPackage>(file)?.properties.Count);
    }

    [Fact]
    public void A_file_without_skeleton_binding_reads_with_an_empty_mesh_map()
    {
        var package = ATPackageProvider.GetPackage<KavoAvatarPackage>(WritePackage("top", "{\"properties\": [{\"property\": \"cloth_top\"}]}"))!;

        Assert.Empty(package.pendantExt.meshes);
        Assert.Empty(package.pendantExt.hiddenMeshes);
        Assert.Equal("", package.pendantExt.attacherBoneGroupHeadPath);
    }

    [Fact]
    public void A_mesh_map_with_more_keys_than_values_keeps_the_pairs_up_to_the_shorter_length()
    {
        // Three keys meet one value, so only the pair at index 0 survives and "B" and "C" are
        // dropped without an error.
        const string json = """{"pendantExt": {"meshes": {"keys": ["A", "B", "C"], "values": [{"rootBonePath": "r"}]}}}""";

        var package = ATPackageProvider.GetPackage<KavoAvatarPackage>(WritePackage("top", json))!;

        Assert.Equal(["A"], package.pendantExt.meshes.Keys);
        Assert.Equal("r", package.pendantExt.meshes["A"].rootBonePath);
    }

    [Fact]
    public void A_missing_file_warns_and_answers_none()
    {
        var file = PathOf("nowhere/package.json");

        // For an ordinary path a missing file is answered with null and a warning, whereas inside
        // the application package it throws an IOException.
        Assert.Null(ATPackageProvider.GetPackage<KavoAvatarPackage>(file));

        Assert.Equal(["ReadFromFile error, config file not exist: " + file], ProviderWarnings);
    }

    /// <summary>
    /// Each text must fail as JSON or by its shape: broken syntax, an array for an object, a wrong
    /// value type, a null entry or a repeated key. The blank text belongs here because it is not
    /// empty and so reaches the parser, while a truly empty file answers null.
    /// </summary>
    public static TheoryData<string> NotADescription => new()
    {
        "{not json",
        "[1, 2]",
        "{\"properties\": 5}",
        "{\"properties\": [null]}",
        "{\"properties\": [{\"property\": 1}]}",
        "{\"pendantExt\": {\"meshes\": {\"keys\": [\"A\", \"A\"], \"values\": [{}, {}]}}}",
        "{\"pendantExt\": {\"meshes\": []}}",
        "   ",
    };

    [Theory]
    [MemberData(nameof(NotADescription))]
    public void A_file_that_is_not_a_description_fails_to_the_caller_and_nothing_is_cached(string json)
    {
        var file = WritePackage("bad", json);

        Assert.Throws<JsonException>(() => ATPackageProvider.GetPackage<KavoAvatarPackage>(file));

        // A valid file at the same path now reads normally, which it could not do if the failed
        // attempt had left an entry in the cache.
        File.WriteAllText(file, Hair);
        Assert.Equal(2, ATPackageProvider.GetPackage<KavoAvatarPackage>(file)?.properties.Count);
    }

    /// <summary>
    /// JSON permits null inside lists even where the records expect a value, so the holes are
    /// looked for after parsing. The reported path uses zero-based indexes for lists and the quoted
    /// key for the mesh map: the null in ["mask.png", null] is images[1].
    /// </summary>
    [Theory]
    [InlineData("""{"properties": [{"property": "a"}, null]}""", "properties[1]")]
    [InlineData("""{"properties": [{"extInfo": {"images": ["mask.png", null]}}]}""", "properties[0].extInfo.images[1]")]
    [InlineData("""{"pendantExt": {"meshes": {"keys": ["Shirt"], "values": [null]}}}""", "pendantExt.meshes[\"Shirt\"]")]
    [InlineData("""{"pendantExt": {"meshes": {"keys": ["Shirt"], "values": [{"bonesPaths": ["Hips", null]}]}}}""", "pendantExt.meshes[\"Shirt\"].bonesPaths[1]")]
    [InlineData("""{"pendantExt": {"hiddenMeshes": [null]}}""", "pendantExt.hiddenMeshes[0]")]
    public void A_null_entry_in_any_list_fails_the_read_naming_the_package_and_the_field(string json, string field)
    {
        var file = WritePackage("holes", json);

        var failure = Assert.Throws<JsonException>(() => ATPackageProvider.GetPackage<KavoAvatarPackage>(file));

        Assert.Equal($"package file '{file}': {field} is null", failure.Message);
        // The key is the prefix followed by the file path, so this looks directly at the entry
        // that a successful read would have made.
        Assert.Null(KavoCache.Instance.Get(ATPackageProvider.CACHE_PREFIX + file));
    }

    [SkippableFact]
    public void A_configuration_file_that_is_a_pipe_or_a_device_is_refused_at_once_with_a_warning()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "needs a named pipe (mkfifo) and /dev/zero");
        var fifo = PathOf("pipe/package.json");
        Directory.CreateDirectory(PathOf("pipe"));
        // The pipe must exist before the provider looks at it, hence the wait for mkfifo to
        // finish.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        // Should the pipe be opened after all, a writer comes after a while, so the test fails instead of hanging.
        using var rescue = new Timer(_ => new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite).Dispose(), null, 5000, Timeout.Infinite);

        // Opening a pipe for reading blocks until a writer appears, so its kind has to be checked
        // before it is opened.
        Assert.Null(ATPackageProvider.GetPackage<KavoAvatarPackage>(fifo));
        // This device delivers zero bytes without end, so a read to the end of the file would not
        // finish.
        Assert.Null(ATPackageProvider.GetPackage<KavoAvatarPackage>("/dev/zero"));

        Assert.Equal(
            ["ReadFromFile error, config file is not a regular file: " + fifo, "ReadFromFile error, config file is not a regular file: /dev/zero"],
            ProviderWarnings);
    }

    [Fact]
    public void A_configuration_file_larger_than_the_limit_is_refused_with_a_warning()
    {
        var file = WritePackage("big", Hair);
        long size = new FileInfo(file).Length;
        // The limit is inclusive: a file of exactly this many bytes is still read, and lowering
        // the limit by one refuses it.
        ATPackageProvider.MaxConfigFileBytes = size;
        Assert.NotNull(ATPackageProvider.GetPackage<KavoAvatarPackage>(file));
        // Without emptying the cache the second request would be answered from it and the lower
        // limit would not be tested.
        KavoCache.ResetForTests();

        ATPackageProvider.MaxConfigFileBytes = size - 1;

        Assert.Null(ATPackageProvider.GetPackage<KavoAvatarPackage>(file));
        Assert.Equal([$"ReadFromFile error, '{file}' holds {size} bytes, more than the limit of {size - 1}"], ProviderWarnings);
    }

    [Fact]
    public void A_request_off_the_main_thread_is_refused_with_the_main_thread_warning_even_when_cached()
    {
        var file = WritePackage("hair", Hair);
        Assert.NotNull(ATPackageProvider.GetPackage<KavoAvatarPackage>(file));
        // Starts as an object, so the null found afterwards must have come from the call on the
        // worker thread.
        KavoAvatarPackage? offMain = new();

        var worker = new Thread(() => offMain = ATPackageProvider.GetPackage<KavoAvatarPackage>(file));
        worker.Start();
        worker.Join();

        // The same path had just been answered on the main thread, so the thread check has to come
        // before the cache lookup.
        Assert.Null(offMain);
        Assert.Equal(["GetPackage error: GetPackage must be called on the engine's main thread, path: " + file], ProviderWarnings);
    }

    /// <summary>
    /// A file without content and one holding the JSON literal null both yield no description.
    /// Neither result may be cached, or the corrected file would stay unread.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void An_empty_file_answers_none_and_nothing_is_cached(string json)
    {
        var file = WritePackage("empty", json);

        Assert.Null(ATPackageProvider.GetPackage<KavoAvatarPackage>(file));

        File.WriteAllText(file, Hair);
        Assert.NotNull(ATPackageProvider.GetPackage<KavoAvatarPackage>(file));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_reads()
    {
        // The first write only creates the directory and yields the path. The next line replaces
        // the content with text that starts with a byte order mark, which must be dropped before
        // parsing because JSON does not allow it there.
        var file = WritePackage("bom", "");
        File.WriteAllText(file, Hair, new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(2, ATPackageProvider.GetPackage<KavoAvatarPackage>(file)?.properties.Count);
    }

    [Fact]
    public void A_description_cached_as_the_base_class_answers_none_to_the_role_reader()
    {
        var file = WritePackage("hair", Hair);

        var plain = ATPackageProvider.GetPackage<ATPackage>(file);

        Assert.IsNotType<KavoAvatarPackage>(plain);
        // The cache key holds the path but not the type. The entry is a plain ATPackage, which is
        // not a KavoAvatarPackage, so the answer is null although the file could be read as one.
        Assert.Null(ATPackageProvider.GetPackage<KavoAvatarPackage>(file));
    }

    [Fact]
    public void A_description_cached_for_the_role_answers_the_front_end_reader_with_a_role_copy()
    {
        var file = WritePackage("hair", Hair);
        var forRole = ATPackageProvider.GetPackage<KavoAvatarPackage>(file)!;

        var forFrontEnd = ATPackageProvider.GetPackage<ATPackage>(file);

        // The copy takes the type of the cached object rather than the requested one, so the
        // fields of the derived class survive a request for the base class.
        var copy = Assert.IsType<KavoAvatarPackage>(forFrontEnd);
        Assert.Same(forRole.pendantExt, copy.pendantExt);
    }

    [Fact]
    public void A_description_leaves_the_shared_cache_after_fifty_newer_entries()
    {
        var file = WritePackage("hair", Hair);
        ATPackageProvider.GetPackage<KavoAvatarPackage>(file);
        // The cache is shared with other kinds of objects, so entries that have nothing to do with
        // packages can push a description out.
        for (int i = 0; i < 50; i++) KavoCache.Instance.Put("other_" + i, new object());

        File.Delete(file);

        // The entry is gone and so is the file, so this request goes to the disk and gives the
        // single warning of a missing file.
        Assert.Null(ATPackageProvider.GetPackage<KavoAvatarPackage>(file));
        Assert.Single(ProviderWarnings);
    }

    [Fact]
    public void A_package_inside_the_application_package_reads_by_url()
    {
        // The archive entry lies under assets/, which is what streamingAssetsPath stands for here,
        // so the path below it is packages/hair/package.json in both places.
        UseAndroidPackage(("assets/packages/hair/package.json", Encoding.UTF8.GetBytes(Hair)));
        var file = Application.streamingAssetsPath + "/packages/hair/" + ATPackage.PACKAGE_CONFIG;

        var package = ATPackageProvider.GetPackage<KavoAvatarPackage>(file);

        Assert.Equal(2, package?.properties.Count);
        // These messages come from the web request reader and show that the file was not opened
        // through the file system.
        Assert.Equal(["GetHandlerForStreamingAssets: path:" + file, "request.downloadHandler.isDone"], Host.Messages(KavoWWWResource.TAG, HostLevel.Debug));
    }

    [Fact]
    public void A_package_file_missing_inside_the_application_package_fails_to_the_caller_after_the_reader_warning()
    {
        // An application package without entries, so the request for any path in it fails.
        UseAndroidPackage();
        var file = Application.streamingAssetsPath + "/packages/none/" + ATPackage.PACKAGE_CONFIG;

        var failure = Assert.Throws<IOException>(() => ATPackageProvider.GetPackage<KavoAvatarPackage>(file));

        Assert.Contains(file, failure.Message);
        Assert.StartsWith("GetHandlerForStreamingAssets: request.error:", Assert.Single(Host.Messages(KavoWWWResource.TAG, HostLevel.Warn)));
    }
}
