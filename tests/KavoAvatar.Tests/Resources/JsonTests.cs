/*
 * Exercises KavoJsonUtil in both directions, from objects to JSON text and back, and
 * ReflectionUtil's setting of members by name. The dictionary tests pin the text form of
 * KavoDictionary, which package files also use for their mesh map, and the rules for uneven, null
 * or repeated keys. Two nested types serve as subjects: Settings for reflection, and FailsOnce for
 * the retry after a failure. FailsOnce counts its calls in static fields and the retry test
 * redirects the console, so both touch state that belongs to the whole process.
 */
using System.Text.Json;

namespace KavoAvatar.Tests.Resources;

public sealed class JsonTests
{
    [Fact]
    public void A_dictionary_is_written_as_parallel_key_and_value_lists_and_reads_back_equal()
    {
        var map = new KavoDictionary<string, string> { ["a"] = "1", ["b"] = "2" };

        var json = KavoJsonUtil.SerializeObject(map);

        // Comparing the exact text pins the format: two lists of equal length in insertion order,
        // without white space.
        Assert.Equal("{\"keys\":[\"a\",\"b\"],\"values\":[\"1\",\"2\"]}", json);
        Assert.Equal(map, KavoJsonUtil.DeserializeObject<KavoDictionary<string, string>>(json));
    }

    [Fact]
    public void A_dictionary_inside_a_record_keeps_records_as_values()
    {
        var pendant = new ATPendantExtInfo();
        pendant.meshes["Shirt"] = new ATPendantExtInfo.MeshBonesInfo { rootBonePath = "Hips", bonesPaths = ["Hips", "Hips/Spine"] };

        // The round trip covers the nested case, where the dictionary is a field of a record and
        // its values are records rather than strings.
        var read = KavoJsonUtil.DeserializeObject<ATPendantExtInfo>(KavoJsonUtil.SerializeObject(pendant))!;

        var shirt = Assert.Single(read.meshes);
        Assert.Equal("Shirt", shirt.Key);
        Assert.Equal("Hips", shirt.Value.rootBonePath);
        Assert.Equal(["Hips", "Hips/Spine"], shirt.Value.bonesPaths);
    }

    /// <summary>
    /// Pairs are formed by index until the shorter list ends: three keys against one value leave
    /// only a=1, and a surplus value is dropped. A null or absent list counts as length zero, so
    /// nothing is joined and the result is the empty string.
    /// </summary>
    [Theory]
    [InlineData("{\"keys\":[\"a\",\"b\",\"c\"],\"values\":[\"1\"]}", "a=1")]
    [InlineData("{\"keys\":[\"a\"],\"values\":[\"1\",\"2\"]}", "a=1")]
    [InlineData("{\"keys\":[\"a\"]}", "")]
    [InlineData("{\"keys\":null,\"values\":[\"1\"]}", "")]
    [InlineData("{}", "")]
    public void Reading_keeps_the_pairs_up_to_the_shorter_list(string json, string expected)
    {
        var map = KavoJsonUtil.DeserializeObject<KavoDictionary<string, string>>(json)!;

        Assert.Equal(expected, string.Join(",", map.Select(e => e.Key + "=" + e.Value)));
    }

    /// <summary>
    /// In the first row 'a' stands at indexes 0 and 2 and both have a value, so the repeat lies
    /// within the paired range. It must fail rather than let "3" replace "1".
    /// </summary>
    [Theory]
    [InlineData("{\"keys\":[\"a\",\"b\",\"a\"],\"values\":[\"1\",\"2\",\"3\"]}", "'a' occurs twice")]
    [InlineData("{\"keys\":[null],\"values\":[\"1\"]}", "keys[0] is null")]
    public void A_key_that_occurs_twice_or_is_absent_fails_the_read(string json, string reason)
    {
        var failure = Assert.Throws<JsonException>(() => KavoJsonUtil.DeserializeObject<KavoDictionary<string, string>>(json));

        Assert.Contains(reason, failure.Message);
    }

    /// <summary>
    /// An empty string is not valid JSON, so handing it to the parser would throw. It has to be
    /// answered with null beforehand, just like a null reference.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_text_gives_none_without_parsing(string? content) =>
        Assert.Null(KavoJsonUtil.DeserializeObject<ATPackage>(content));

    [Fact]
    public void A_failure_is_written_to_standard_output_retried_once_and_passed_on()
    {
        var output = new StringWriter();
        var previous = Console.Out;
        // Console.Out is shared by the process, so it is swapped only around the calls and put
        // back in the finally block even if one of them throws.
        Console.SetOut(output);
        FailsOnce? read;
        string written;
        try
        {
            // The first attempt throws from OnDeserialized and the second succeeds, so the caller
            // gets a value and sees no exception.
            read = KavoJsonUtil.DeserializeObject<FailsOnce>("{\"name\": \"x\"}");
            written = KavoJsonUtil.SerializeObject(new FailsOnce { name = "y" });
            // Malformed text fails on the retry as well, so this exception does reach the caller.
            Assert.Throws<JsonException>(() => KavoJsonUtil.DeserializeObject<ATPackage>("{not json"));
        }
        finally
        {
            Console.SetOut(previous);
        }

        Assert.Equal("x", read?.name);
        Assert.Equal("{\"name\":\"y\"}", written);
        // Two calls each way mean one failed attempt and exactly one retry. The counts hold only
        // while no other test reads or writes a FailsOnce.
        Assert.Equal((2, 2), (FailsOnce.Reads, FailsOnce.Writes));
        Assert.Contains("first read fails", output.ToString());
        Assert.Contains("first write fails", output.ToString());
        Assert.Contains("JsonException", output.ToString());
    }

    [Fact]
    public void Members_the_record_lacks_are_ignored_and_absent_fields_keep_their_defaults()
    {
        var package = KavoJsonUtil.DeserializeObject<KavoAvatarPackage>("{\"unknown\": 1, \"properties\": [{\"property\": \"k\"}]}")!;

        var entry = Assert.Single(package.properties);
        // Only "property" is in the text, so the other two values come from the record's own
        // initial values, empty strings rather than null.
        Assert.Equal(("k", "", ""), (entry.property, entry.value, entry.type));
        Assert.Empty(entry.extInfo.images);
        Assert.False(entry.extInfo.needResetBlendShape);
        Assert.Equal("", package.pendantExt.attacherBoneGroupHeadPath);
        Assert.Empty(package.pendantExt.meshes);
    }

    [Fact]
    public void Serialising_writes_fields_in_declaration_order_and_nothing_for_none()
    {
        var entry = new OnePackageProperty("v") { property = "k" };

        Assert.Equal(
            "{\"property\":\"k\",\"value\":\"v\",\"type\":\"\",\"extInfo\":{\"images\":[],\"needResetBlendShape\":false}}",
            KavoJsonUtil.SerializeObject(entry));
        // The type argument is written out because it cannot be inferred from null. The result is
        // empty text, not the JSON literal null, which matches how empty text reads back as null.
        Assert.Equal("", KavoJsonUtil.SerializeObject<OnePackageProperty>(null));
    }

    [Fact]
    public void Named_fields_and_properties_are_set_public_or_not_and_unknown_names_are_ignored()
    {
        var settings = new Settings();

        // The three known names cover a private field, a public property with a private setter and
        // a wholly private property. The two calls with "missing" must return without throwing.
        ReflectionUtil.SetPrivateField(settings, "_msaa", 4);
        ReflectionUtil.SetPublicProperty(settings, "RenderScale", 0.5f);
        ReflectionUtil.SetPublicProperty(settings, "Hidden", true);
        ReflectionUtil.SetPrivateField(settings, "missing", 1);
        ReflectionUtil.SetPublicProperty(settings, "missing", 1);

        Assert.Equal((4, 0.5f, true), (settings.Msaa, settings.RenderScale, settings.HiddenValue));
    }

    private sealed class Settings
    {
        /// <summary>
        /// The initial value differs from the 4 that the test sets, so a write that did nothing
        /// would show.
        /// </summary>
        private int _msaa = 1;

        public int Msaa => _msaa;

        public float RenderScale { get; private set; } = 1f;

        private bool Hidden { get; set; }

        public bool HiddenValue => Hidden;
    }

    /// <summary>A record whose first read and first write fail, as a passing fault of the serialiser would.</summary>
    private sealed class FailsOnce : System.Text.Json.Serialization.IJsonOnDeserialized, System.Text.Json.Serialization.IJsonOnSerializing
    {
        /// <summary>
        /// Static because each read attempt creates a new instance. An instance counter would start
        /// from zero again and make the retry fail too.
        /// </summary>
        public static int Reads;
        public static int Writes;

        public string name = "";

        public void OnDeserialized()
        {
            // Increment returns the new value, so 1 identifies the first call in the process, and
            // later calls pass.
            if (Interlocked.Increment(ref Reads) == 1) throw new JsonException("first read fails");
        }

        public void OnSerializing()
        {
            if (Interlocked.Increment(ref Writes) == 1) throw new JsonException("first write fails");
        }
    }
}
