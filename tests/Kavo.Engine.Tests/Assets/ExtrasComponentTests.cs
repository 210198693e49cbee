/*
 * Checks how the component descriptions in a model's extras JSON become components on the loaded
 * template. Load puts the given JSON into a "components" array, builds a GLB from it, writes that
 * into a bundle and loads the model; Rig shortens this for the fields of a single TestRig. The
 * tests then compare the component's fields with the fixture's Warnings, since a value that does
 * not fit is skipped with a warning while the rest still loads. Node paths are looked up in the
 * template and asset names in the same bundle.
 */
using System.Numerics;
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class ExtrasComponentTests : AssetFixture
{
    /// <summary>
    /// The component text goes into the array as it is, so a caller can pass several components
    /// separated by commas. Entries in more join the model in the bundle, where "asset" references
    /// can find them. The bundle is returned too because its Path begins the warnings.
    /// </summary>
    private (Node Template, AssetBundle Bundle) Load(string component, params (string, byte[])[] more)
    {
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        var extras = $$"""{"components": [{{component}}]}""";
        var bundle = AssetBundle.LoadFromFile(WriteBundle("extras.bundle", [("Thing.glb", GlbFactory.WithExtras(extras)), .. more]))!;
        return (bundle.LoadAsset<Node>("Thing")!, bundle);
    }

    /// <summary>
    /// The fields follow the "type" member and its comma, so pass at least one member and no comma
    /// at the end.
    /// </summary>
    private TestRig Rig(string fields) => Load($$"""{"type": "TestRig", {{fields}}}""").Template.GetComponent<TestRig>()!;

    [Fact]
    public void Values_of_every_kind_are_set_on_their_fields()
    {
        var rig = Rig("""
            "useIK": true, "count": -3, "small": 200, "big": 9000000000, "weight": 0.25, "precise": 0.125, "label": "你好",
            "mode": "Fast", "flags": 3, "uv": [1, 2], "offset": [1, 2, 3], "plane": [1, 2, 3, 4], "turn": [0, 0.5, 0, 0.5],
            "tint": [0.5, 0.25, 1], "numbers": [1, 2, 3], "tags": ["a", "b"],
            "bones": {"Hips": "Root/Hips"}, "speeds": {"Fast": 2.5, "Slow": 0.5},
            "settings": {"weight": 2, "tip": {"node": "Child"}}, "_secret": 42
            """);

        Assert.True(rig.useIK);
        // 9000000000 is above the largest int, 2147483647, so it arrives whole only if it is read
        // as a long.
        Assert.Equal((-3, (byte)200, 9000000000L, 0.25f, 0.125, "你好"), (rig.count, rig.small, rig.big, rig.weight, rig.precise, rig.label));
        // The mode is given by name and the flags by number: 3 is A and B combined.
        Assert.Equal((RigMode.Fast, RigFlags.A | RigFlags.B), (rig.mode, rig.flags));
        Assert.Equal((new Vector2(1, 2), new Vector3(1, 2, 3), new Vector4(1, 2, 3, 4)), (rig.uv, rig.offset, rig.plane));
        // This quaternion has a length of about 0.71 and comes back unchanged, so the reader does
        // not normalise it.
        Assert.Equal(new Quaternion(0, 0.5f, 0, 0.5f), rig.turn);
        // Three numbers are enough for a colour; alpha is then 1.
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), rig.tint);
        Assert.Equal([1, 2, 3], rig.numbers);
        Assert.Equal(["a", "b"], rig.tags);
        Assert.Equal("Root/Hips", rig.bones["Hips"]);
        Assert.Equal(2.5f, rig.speeds[RigMode.Fast]);
        Assert.Equal(2f, rig.settings.weight);
        Assert.Same(rig.Node.Find("Child"), rig.settings.tip);
        // The value set through "_secret" is read back here, whereas "_notSerialised" in
        // Mismatches is refused as a field.
        Assert.Equal(42, rig.Secret);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void An_enum_is_read_by_number_too_and_the_root_is_the_empty_node_path()
    {
        var rig = Rig("""
            "mode": 1, "target": {"node": ""}, "face": null
            """);

        Assert.Equal(RigMode.Fast, rig.mode);
        Assert.Same(rig.Node, rig.target);
        Assert.Null(rig.face);
    }

    /// <summary>
    /// Each row pairs one JSON member with a part of its warning. The warning gives the path down
    /// to the bad value: "numbers": [1, "x"] fails at numbers[1], counted from zero, and a nested
    /// record adds its own field name. A row must cause exactly one warning, so keep anything else
    /// in it valid.
    /// </summary>
    public static TheoryData<string, string> Mismatches => new()
    {
        { "\"count\": 1.5", "TestRig.count: 1.5 is not a whole number for Int32" },
        { "\"small\": 300", "TestRig.small: 300 is outside the range of Byte" },
        { "\"count\": \"seven\"", "TestRig.count: expected a number" },
        { "\"useIK\": 1", "TestRig.useIK: expected true or false" },
        { "\"mode\": \"Medium\"", "TestRig.mode: 'Medium' is not a RigMode (Slow, Fast)" },
        { "\"mode\": 5", "TestRig.mode: 5 is not a RigMode value" },
        { "\"offset\": [1, 2]", "TestRig.offset: expected an array of 3 numbers" },
        { "\"numbers\": [1, \"x\"]", "TestRig.numbers[1]: expected a number" },
        { "\"target\": {\"node\": \"Nowhere\"}", "TestRig.target: the template has no node 'Nowhere'" },
        { "\"face\": {\"node\": \"Child\"}", "TestRig.face: node 'Child' has no SkinnedMeshRenderer" },
        { "\"target\": \"Child\"", "TestRig.target: expected {\"node\": path}, {\"asset\": name} or {\"resource\": path} for Node" },
        { "\"clip\": {\"asset\": \"missing.anim\"}", "TestRig.clip: {\"asset\": \"missing.anim\"} not found" },
        { "\"table\": {\"asset\": \"tex.png\"}", "TestRig.table: {\"asset\": \"tex.png\"} is a Texture2D, not TextAsset" },
        { "\"speeds\": {\"Medium\": 1}", "TestRig.speeds: key 'Medium' is not a RigMode" },
        { "\"nothing\": 1", "TestRig has no serialised field 'nothing'" },
        { "\"enabled\": 1", "TestRig.enabled must be true or false" },
        { "\"_notSerialised\": 1", "TestRig has no serialised field '_notSerialised'" },
        { "\"settings\": {\"weight\": \"heavy\", \"tip\": {\"node\": \"Child\"}}", "TestRig.settings.weight: expected a number" },
        { "\"settings\": {\"colour\": 1}", "TestRig.settings: RigSettings has no serialised field 'colour'" },
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_value_that_does_not_fit_is_a_warning_naming_model_and_node_and_the_rest_loads(string member, string problem)
    {
        // "label" comes after the bad member, so finding "kept" shows that reading went on past
        // it. tex.png is there for the row that refers to an asset of the wrong type; missing.anim
        // is left out on purpose.
        var (template, bundle) = Load($$"""{"type": "TestRig", {{member}}, "label": "kept"}""", ("tex.png", Png(1, 1)));
        var rig = template.GetComponent<TestRig>()!;

        Assert.Equal("kept", rig.label);
        var warning = Assert.Single(Warnings);
        Assert.StartsWith($"{bundle.Path}: Thing.glb: node 'Thing': ", warning);
        Assert.Contains(problem, warning);
        Assert.EndsWith("; skipped", warning);
    }

    [Fact]
    public void A_behaviour_authored_disabled_starts_disabled_in_every_instance()
    {
        var (template, _) = Load("""{"type": "TestRig", "enabled": false}""");

        Assert.False(template.GetComponent<TestRig>()!.Enabled);
        // The disabled state has to be copied with the template, so it is checked on the instance
        // as well.
        var instance = EngineObject.Instantiate(template);
        Assert.False(instance.GetComponent<TestRig>()!.Enabled);
        Assert.False(instance.GetComponent<TestRig>()!.IsActiveAndEnabled);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_bad_member_of_a_nested_record_skips_only_that_member()
    {
        var rig = Rig("""
            "settings": {"weight": "heavy", "tip": {"node": "Child"}}
            """);

        // 1 is the value that weight holds when nothing sets it. The record is still filled in, so
        // tip is set although the member before it was skipped.
        Assert.Equal(1f, rig.settings.weight);
        Assert.Same(rig.Node.Find("Child"), rig.settings.tip);
    }

    /// <summary>
    /// "String" names a real .NET type that is no component, so it is reported as unknown.
    /// "Duplicate" fits more than one component type, and no candidate is chosen.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "NoSuchComponent"}""", "unknown component type 'NoSuchComponent'")]
    [InlineData("""{"type": "Duplicate"}""", "component type 'Duplicate' is ambiguous")]
    [InlineData("""{"type": "String"}""", "unknown component type 'String'")]
    [InlineData("""{"label": "no type"}""", "expected an object with a \"type\" string")]
    [InlineData("\"TestRig\"", "expected an object with a \"type\" string")]
    public void An_unknown_or_unusable_type_is_skipped_with_a_warning_and_the_other_components_load(string component, string problem)
    {
        // The bad component comes first, so finding the marker shows that the rest of the array is
        // still read.
        var (template, _) = Load($$"""{{component}}, {"type": "TestMarker", "label": "second"}""");

        Assert.Equal("second", template.GetComponent<TestMarker>()!.label);
        Assert.Contains(problem, Assert.Single(Warnings));
    }

    [Fact]
    public void A_type_is_found_by_its_full_name()
    {
        // The namespace picks out one of the types that the short name "Duplicate" leaves
        // ambiguous.
        var (template, _) = Load("""{"type": "Kavo.Engine.Tests.Assets.Support.Other.Duplicate"}""");

        Assert.IsType<Kavo.Engine.Tests.Assets.Support.Other.Duplicate>(template.GetComponent<Component>());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Components_reference_resources_and_other_assets_of_the_bundle()
    {
        // The resource has to exist before Load, because references are resolved while the model
        // loads. The JSON names it without its extension.
        WriteResource("framework/basic/white.png", Png(1, 1, 255, 255, 255));
        var (template, bundle) = Load("""{"type": "TestRig", "texture": {"resource": "framework/basic/white"}, "table": {"asset": "notes.txt"}}""",
            ("notes.txt", Utf8("notes")));
        var rig = template.GetComponent<TestRig>()!;

        // Being the same object shows that references share the caches used by direct loads,
        // instead of making copies of their own.
        Assert.Same(Resources.Load("framework/basic/white"), rig.texture);
        Assert.Same(bundle.LoadAsset("notes"), rig.table);
    }
}
