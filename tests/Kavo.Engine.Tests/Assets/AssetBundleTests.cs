/*
 * Exercises AssetBundle from opening a zip through loading and caching its entries to unloading
 * it. Most tests write an archive with the fixture's WriteBundle, open it with LoadFromFile and
 * compare the result with the fixture's Warnings, because failures come back as null plus a
 * warning instead of an exception. Damaged archives are made by altering the bytes of a good one,
 * and bad entry names by writing them with ZipArchive directly. Open bundles are shared state: the
 * same path gives the same live bundle until it is unloaded.
 */
using System.IO.Compression;
using System.Text;
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class AssetBundleTests : AssetFixture
{
    /// <summary>
    /// Writes one entry for each row of the extension theory and returns the file's path. Other
    /// tests read the contents back, so keep them in step: a 2 by 3 texture, a red material, a clip
    /// whose last key is at 2 seconds, and a text that begins with a byte order mark. The file name
    /// is fixed, so a test that needs the path twice keeps it in a variable.
    /// </summary>
    private string KindsBundle() => WriteBundle("kinds.bundle",
        ("models/Thing.glb", GlbFactory.WithExtras("{}")),
        ("textures/skin.PNG", Png(2, 3)),
        ("face.mat", Utf8("""{"name": "Face", "colors": {"_Color": [1, 0, 0]}}""")),
        ("tongue.anim", Utf8("""{"curves": [{"path": "Tongue", "property": "localScale", "times": [0, 2], "values": [1, 1, 1, 2, 2, 2]}]}""")),
        ("blend.comp", Utf8("#kernel CSMain 64 1 1\nvoid CSMain() { }\n")),
        ("skin.shader", Utf8(ShaderText("Test/Skin"))),
        ("table.txt", Utf8("\uFEFFhello")),
        ("data.bytes", [0, 1, 2, 255]));

    /// <summary>
    /// Texture, clip, compute shader and text entries are named after the file without folder and
    /// extension, while the material and the shader take their names from their content. The
    /// upper-case .PNG row shows that the extension's case does not matter.
    /// </summary>
    [Theory]
    [InlineData("models/Thing.glb", typeof(Node), "Thing")]
    [InlineData("textures/skin.PNG", typeof(Texture2D), "skin")]
    [InlineData("face.mat", typeof(Material), "Face")]
    [InlineData("tongue.anim", typeof(AnimationClip), "tongue")]
    [InlineData("blend.comp", typeof(ComputeShader), "blend")]
    [InlineData("skin.shader", typeof(Shader), "Test/Skin")]
    [InlineData("table.txt", typeof(TextAsset), "table")]
    [InlineData("data.bytes", typeof(TextAsset), "data")]
    public void The_kind_of_an_entry_follows_its_extension(string entry, Type kind, string name)
    {
        var loaded = AssetBundle.LoadFromFile(KindsBundle())!.LoadAsset(entry);

        Assert.IsType(kind, loaded);
        Assert.Equal(name, loaded!.Name);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Loaded_objects_carry_their_content()
    {
        var bundle = AssetBundle.LoadFromFile(KindsBundle())!;

        var texture = bundle.LoadAsset<Texture2D>("textures/skin")!;
        Assert.Equal((2, 3, TextureWrapMode.Repeat, FilterMode.Bilinear, true), (texture.Width, texture.Height, texture.WrapMode, texture.FilterMode, texture.MipChain));
        // (1, 2) is the last column and row of a 2 by 3 image, so swapped dimensions would show up
        // here.
        Assert.Equal(Color.Red, texture.GetPixel(1, 2));
        Assert.Equal(Color.Red, bundle.LoadAsset<Material>("face")!.Color);
        // The length comes from the last key time, the 2 in "times": [0, 2].
        Assert.Equal(2f, bundle.LoadAsset<AnimationClip>("tongue")!.Length);
        // The entry starts with U+FEFF, which must be gone from Text.
        Assert.Equal("hello", bundle.LoadAsset<TextAsset>("table")!.Text);
        // A byte of 255 cannot occur in valid UTF-8, so Bytes has to be the raw content and not
        // re-encoded text.
        Assert.Equal([0, 1, 2, 255], bundle.LoadAsset<TextAsset>("data")!.Bytes.ToArray());
        // Arguments are evaluated left to right, so the shader is loaded, and thereby registered,
        // before Find looks for it.
        Assert.Same(bundle.LoadAsset("skin.shader"), Shader.Find("Test/Skin"));
    }

    [Fact]
    public void A_name_matches_exactly_or_as_the_one_entry_without_its_extension()
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle("names.bundle",
            ("a.txt", Utf8("a")), ("b.txt", Utf8("b text")), ("b.json", Utf8("b json")), ("dir/c.txt", Utf8("c"))))!;

        Assert.Equal("a", bundle.LoadAsset<TextAsset>("a")!.Text);
        Assert.Equal("b json", bundle.LoadAsset<TextAsset>("b.json")!.Text);
        Assert.Equal("c", bundle.LoadAsset<TextAsset>("dir/c")!.Text);
        // The folder is part of the name: "dir/c" finds the entry but a bare "c" does not. Like a
        // missing name, this gives null without a warning.
        Assert.Null(bundle.LoadAsset("c"));
        Assert.Null(bundle.LoadAsset("missing"));
        Assert.Empty(Warnings);

        // Both b.json and b.txt fit "b", so neither is picked and the warning lists them in sorted
        // order. Contains agrees with LoadAsset and answers false for such a name.
        Assert.Null(bundle.LoadAsset("b"));
        Assert.Contains("'b' matches several entries (b.json, b.txt); none loaded", Assert.Single(Warnings));
        Assert.True(bundle.Contains("a") && !bundle.Contains("b") && bundle.Contains("b.txt"));
        Assert.Equal(["a.txt", "b.json", "b.txt", "dir/c.txt"], bundle.GetAllAssetNames());
    }

    [Fact]
    public void The_same_name_gives_the_same_object_while_it_lives_and_a_destroyed_one_is_loaded_anew()
    {
        var path = KindsBundle();
        var bundle = AssetBundle.LoadFromFile(path)!;
        // A path that is already open gives back the live bundle instead of opening the file a
        // second time.
        Assert.Same(bundle, AssetBundle.LoadFromFile(path));

        var material = bundle.LoadAsset("face")!;
        // The short and the full name lead to the same entry and share one cached object.
        Assert.Same(material, bundle.LoadAsset("face.mat"));
        // The cache still knows this object after it is destroyed, so the next load has to check
        // that it is alive before handing it out.
        EngineObject.DestroyImmediate(material);

        var again = bundle.LoadAsset<Material>("face")!;
        Assert.NotSame(material, again);
        Assert.True(again.IsAlive);
        // The entry exists but holds a Material, so asking for another type gives null.
        Assert.Null(bundle.LoadAsset<Texture2D>("face"));
    }

    [Fact]
    public void Unloading_closes_the_file_and_can_destroy_what_was_loaded()
    {
        var path = KindsBundle();
        var bundle = AssetBundle.LoadFromFile(path)!;
        var model = bundle.LoadAsset<Node>("models/Thing")!;
        var text = bundle.LoadAsset("table")!;

        bundle.Unload(unloadAllLoadedObjects: true);

        Assert.False(model.IsAlive || text.IsAlive || bundle.IsAlive);
        Assert.Empty(Engine.Assets.LoadedBundles);
        // An unloaded bundle can still be called; it answers null with a warning instead of
        // throwing.
        Assert.Null(bundle.LoadAsset("table"));
        Assert.Contains("the bundle has been unloaded", Assert.Single(Warnings));
        // On Windows the delete would throw if the bundle still held the file open.
        File.Delete(path);
    }

    [Fact]
    public void Unloading_without_objects_keeps_them_and_the_file_opens_again()
    {
        var path = KindsBundle();
        var first = AssetBundle.LoadFromFile(path)!;
        var text = first.LoadAsset("table")!;

        first.Unload(unloadAllLoadedObjects: false);
        // Unloading took the first bundle out of the shared list, so the same path now gives a new
        // bundle with its own cache. That is why "table" loads as a second object while the first
        // one lives on.
        var second = AssetBundle.LoadFromFile(path)!;

        Assert.True(text.IsAlive);
        Assert.NotSame(first, second);
        Assert.NotSame(text, second.LoadAsset("table"));
    }

    /// <summary>
    /// Each row holds a case name, a function that turns the bytes of a good bundle into the bad
    /// file, and a part of the expected warning. Cutting the file in half loses the end record that
    /// a zip reader looks for first, so the truncated case is reported as no zip at all.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "missing", _ => [], "no such file" },
        { "empty", _ => [], "not a zip archive" },
        { "text", _ => Encoding.UTF8.GetBytes("just some text, not a zip"), "not a zip archive" },
        { "truncated", good => good[..(good.Length / 2)], "not a zip archive" },
        { "directory damaged", DamageCentralDirectory, "" },
        { "escaping entry", _ => RawZip("../outside.txt"), "entry '../outside.txt' is absolute or leaves the bundle with '..'" },
        { "absolute entry", _ => RawZip("/etc/passwd"), "entry '/etc/passwd' is absolute or leaves the bundle with '..'" },
        { "backslash escape", _ => RawZip("a\\..\\..\\x.txt"), "leaves the bundle" },
        { "drive entry", _ => RawZip("C:/x.txt"), "leaves the bundle" },
        { "repeated entry", _ => RawZip("twice.txt", "twice.txt"), "entry 'twice.txt' appears twice" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_sound_bundle_answers_none_with_a_warning_naming_it(string kind, Func<byte[], byte[]> make, string problem)
    {
        var good = File.ReadAllBytes(KindsBundle());
        var path = Path.Combine(Folder, kind + ".bundle");
        // The "missing" case depends on the file not being there, so its function is never called.
        if (kind != "missing") File.WriteAllBytes(path, make(good));

        Assert.Null(AssetBundle.LoadFromFile(path));

        var warning = Assert.Single(Warnings);
        Assert.StartsWith($"AssetBundle.LoadFromFile: '{path}' is not an asset bundle: ", warning);
        Assert.Contains(problem, warning);
        Assert.Empty(Engine.Assets.LoadedBundles);
    }

    [Theory]
    [InlineData(CompressionLevel.Optimal, 0, 8)]
    [InlineData(CompressionLevel.NoCompression, 100, 1)]
    public void A_damaged_entry_answers_none_with_a_warning_and_the_rest_of_the_bundle_loads(CompressionLevel compression, int at, int flippedBytes)
    {
        var path = Path.Combine(Folder, "damaged.bundle");
        // The block must end before the bytes are read back, because disposing the archive writes
        // its central directory.
        using (var archive = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            foreach (var (name, text) in new[] { ("good.txt", "fine"), ("bad.txt", new string('x', 4000)) })
            {
                using var entry = archive.CreateEntry(name, compression).Open();
                entry.Write(Utf8(text));
            }
        }
        var bytes = File.ReadAllBytes(path);
        // Stored text stays readable text when one byte flips: only the CRC tells.
        int data = IndexOf(bytes, Encoding.ASCII.GetBytes("bad.txt")) + "bad.txt".Length + at;
        // The first "bad.txt" in the file is the name in the entry's local header, and the content
        // follows it. For the stored row, flipping the lowest bit at offset 100 turns an 'x'
        // (0x78) into a 'y' (0x79); the deflated row garbles the first 8 bytes of the compressed
        // stream.
        for (int i = data; i < data + flippedBytes; i++) bytes[i] ^= 0x01;
        File.WriteAllBytes(path, bytes);
        // Opening succeeds because the directory is intact; the damage shows only when the entry
        // itself is read.
        var bundle = AssetBundle.LoadFromFile(path)!;

        Assert.Null(bundle.LoadAsset("bad"));
        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("good")!.Text);
        Assert.StartsWith($"{path}: cannot load 'bad.txt': entry 'bad.txt' is damaged", Assert.Single(Warnings));
    }

    [Fact]
    public void A_texture_that_is_not_an_image_answers_none_with_a_warning()
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle("tex.bundle", ("fake.png", Utf8("not an image"))))!;

        Assert.Null(bundle.LoadAsset("fake"));
        Assert.Contains("cannot load 'fake.png': 'fake' is not a readable PNG or JPEG image", Assert.Single(Warnings));
    }

    /// <summary>
    /// The last row goes down one folder and up two, so it ends outside the bundle although it
    /// starts with a normal name.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("/abs")]
    [InlineData("a/../../b")]
    public void A_name_that_leaves_the_bundle_is_refused_with_a_warning(string name)
    {
        var bundle = AssetBundle.LoadFromFile(KindsBundle())!;

        Assert.Null(bundle.LoadAsset(name));
        Assert.Contains($"cannot load '{name}': name '{name}' is absolute or leaves the container with '..'", Assert.Single(Warnings));
    }

    [Fact]
    public void Models_referring_to_each_other_in_a_cycle_load_with_the_reference_left_empty()
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle("cycle.bundle",
            ("A.glb", GlbFactory.WithExtras("""{"components": [{"type": "TestRig", "prefab": {"asset": "B.glb"}}]}""", "A")),
            ("B.glb", GlbFactory.WithExtras("""{"components": [{"type": "TestRig", "prefab": {"asset": "A.glb"}}]}""", "B"))))!;

        // Loading A loads B, and B's reference back to A arrives while A is still loading. That
        // inner reference stays null with a warning, while A keeps its reference to B.
        var a = bundle.LoadAsset<Node>("A")!;
        var b = a.GetComponent<TestRig>()!.prefab!;

        Assert.Equal("B", b.Name);
        Assert.Null(b.GetComponent<TestRig>()!.prefab);
        Assert.Contains(Warnings, w => w.Contains("cannot load 'A.glb': it refers back to itself through its references"));
    }

    /// <summary>
    /// Overwrites the signature and the next 8 bytes of the last central directory record, found by
    /// its marker "PK" 1 2. The end record behind it stays intact. Works on a clone, so the
    /// caller's array is unchanged.
    /// </summary>
    private static byte[] DamageCentralDirectory(byte[] good)
    {
        var bytes = (byte[])good.Clone();
        int central = LastIndexOf(bytes, [0x50, 0x4B, 0x01, 0x02]);
        for (int i = central; i < central + 12; i++) bytes[i] = 0xEE;
        return bytes;
    }

    /// <summary>
    /// Writes the names with ZipArchive, which accepts rooted, climbing and repeated names that
    /// AssetBundleBuilder.Add refuses. The archive has to be disposed before ToArray, since only
    /// then is the central directory in the stream.
    /// </summary>
    private static byte[] RawZip(params string[] names)
    {
        using var stream = new MemoryStream();
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var name in names)
            {
                using var entry = archive.CreateEntry(name).Open();
                entry.Write("x"u8);
            }
        }
        return stream.ToArray();
    }

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    private static int LastIndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().LastIndexOf(needle);
}
