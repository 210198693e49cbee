/*
 * Pins down the JSON form that JsonRecord reads and writes for field-based records. Nested record
 * types supply the cases: inherited, private, skipped and null fields, callbacks, a dictionary
 * subclass and a type that refers to itself. Writing is checked against exact text, so field order
 * and spacing count, and reading is checked by which fields change and which keep their initial
 * values.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kavo.Engine.Tests.Serialization;

public sealed class JsonRecordTests
{
    public sealed class Inner
    {
        public int level = 3;
        public string label = "inner";
    }

    public class Base
    {
        public int baseValue;
    }

    /// <summary>
    /// Each default differs from its type's zero value where possible, so a test can tell a kept
    /// initial value from one that was reset or read.
    /// </summary>
    public sealed class Record : Base
    {
        public string name = "default";
        public bool flag = true;
        public float ratio = 0.5f;
        public List<string> items = new();
        public int[] numbers = [];
        public Inner inner = new();
        public Inner? missing;
        public string? nothing;
        [SerializeField] private int _secret = 7;
        private int _skipped = 9;
        public int Property { get; set; } = 11;
        [NonSerialized] public int ignored = 13;

        public int Secret => _secret;
        public int Skipped => _skipped;
    }

    [Fact]
    public void Fields_are_written_compactly_in_declaration_order_base_first_without_properties()
    {
        var json = JsonRecord.ToJson(new Record());
        // The null Inner is written as a default Inner and the null string as "". Only the private
        // field marked SerializeField appears; the plain private field, the property and the
        // NonSerialized field are left out.
        Assert.Equal(
            """{"baseValue":0,"name":"default","flag":true,"ratio":0.5,"items":[],"numbers":[],"inner":{"level":3,"label":"inner"},"missing":{"level":3,"label":"inner"},"nothing":"","_secret":7}""",
            json);
    }

    [Fact]
    public void Absent_members_keep_defaults_unknown_members_are_ignored_and_nulls_become_empty_values()
    {
        // The input also names the three members that are not serialized, with values unlike their
        // defaults, so a reader that took them would fail the checks for 9, 11 and 13.
        var record = JsonRecord.FromJson<Record>("""{"name":"x","unknown":{"deep":[1,2]},"items":null,"inner":{"level":5},"_secret":1,"_skipped":2,"Property":3,"ignored":4}""")!;
        Assert.Equal("x", record.name);
        Assert.True(record.flag);
        Assert.Equal(0.5f, record.ratio);
        Assert.Empty(record.items);
        Assert.Equal(5, record.inner.level);
        Assert.Equal("inner", record.inner.label);
        Assert.NotNull(record.missing);
        Assert.Equal(3, record.missing!.level);
        Assert.Equal("", record.nothing);
        Assert.Equal(1, record.Secret);
        Assert.Equal(9, record.Skipped);
        Assert.Equal(11, record.Property);
        Assert.Equal(13, record.ignored);
    }

    [Fact]
    public void Chinese_text_stays_readable_and_bad_json_fails_with_a_json_error()
    {
        var json = JsonRecord.ToJson(new Inner { label = "房间已禁用" });
        // System.Text.Json escapes such characters by default, so finding the text unescaped shows
        // that a more lenient encoder is in use.
        Assert.Contains("房间已禁用", json);
        Assert.Throws<JsonException>(() => JsonRecord.FromJson<Inner>("{not json"));
        Assert.Throws<JsonException>(() => JsonRecord.FromJson<Inner>("""{"level":"three"}"""));
    }

    public sealed class CallbackRecord : IJsonOnSerializing, IJsonOnDeserialized
    {
        public int value;
        public List<string> log = new();

        /// <summary>
        /// The change is made to the record itself and not to a copy, so writing the same instance
        /// twice would multiply twice.
        /// </summary>
        public void OnSerializing() => value *= 10;

        public void OnDeserialized() => log.Add("read:" + value);
    }

    /// <summary>A map that presents itself as two parallel lists.</summary>
    public sealed class PairMap : Dictionary<string, int>, IJsonOnSerializing, IJsonOnDeserialized
    {
        public List<string> keys = new();
        public List<int> values = new();

        public void OnSerializing()
        {
            // Keys and Values of an unchanged dictionary enumerate in the same order, so equal
            // indexes in the two lists belong together.
            keys = new List<string>(Keys);
            values = new List<int>(Values);
        }

        public void OnDeserialized()
        {
            Clear();
            // Stops at the shorter list, so a key without a value is dropped: keys a, b, c with
            // the single value 1 leave only a = 1. Add throws on a repeated key.
            for (int i = 0; i < System.Math.Min(keys.Count, values.Count); i++) Add(keys[i], values[i]);
        }
    }

    public sealed class MapHolder
    {
        public PairMap map = new();
    }

    [Fact]
    public void Callbacks_run_before_writing_and_after_reading_also_for_collection_records()
    {
        Assert.Equal("""{"value":20,"log":[]}""", JsonRecord.ToJson(new CallbackRecord { value = 2 }));
        Assert.Equal(["read:4"], JsonRecord.FromJson<CallbackRecord>("""{"value":4}""")!.log);

        var holder = new MapHolder();
        holder.map.Add("a", 1);
        holder.map.Add("b", 2);
        var json = JsonRecord.ToJson(holder);
        Assert.Equal("""{"map":{"keys":["a","b"],"values":[1,2]}}""", json);
        var read = JsonRecord.FromJson<MapHolder>("""{"map":{"keys":["a","b","c"],"values":[1],"extra":true}}""")!;
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, read.map);
    }

    public sealed class SelfReferencing
    {
        public SelfReferencing? next;
        public int value;
    }

    [Fact]
    public void Self_referencing_records_get_bounded_defaults()
    {
        var record = JsonRecord.FromJson<SelfReferencing>("{}")!;
        int depth = 0;
        for (var node = record.next; node is not null; node = node.next) depth++;
        // Null fields are filled with default objects, which for this type would go on for ever,
        // so the chain must stop somewhere from 1 to 12 levels deep.
        Assert.InRange(depth, 1, 12);
    }
}
