/*
 * Sends make-up property keys to a MakeUpCustom behaviour and checks what they change on materials
 * and script controllers, and what is logged. A test first builds its renderers or controllers
 * under Model, since they are searched for when the property is set, then calls Set with a JSON
 * description as the key, and last reads the materials or messages back. Bad input ends in one of
 * two ways: some values are refused with a warning, while text that is not a number throws out of
 * the property call. The static parsers of ScriptController are tested directly, without a model.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>Make-up properties on the materials of a model built in code: which keys are claimed, colours, toggles, textures,
/// floats, whole materials and script controllers.</summary>
public sealed class MakeUpPropertyTests : MakeUpTest
{
    /// <summary>
    /// A key counts as a description by its braces alone: "{not json}" is claimed and then fails to
    /// parse, while a key without the closing brace is left to others. A numeric id fails to parse
    /// too. The last two rows parse but are invalid, one for lacking classify and one for its
    /// unknown type.
    /// </summary>
    public static TheoryData<string, bool, string[]> Keys => new()
    {
        { "", false, [] },
        { "faceshape_eye_size", false, [] },
        { "{\"type\":\"prefab\"", false, [] },
        { "makeup_lip", true, ["handle property error, cannot parse id: makeup_lip"] },
        { "{not json}", true, ["handle property error, cannot parse id: {not json}"] },
        { "{\"type\":\"prefab\",\"id\":5}", true, ["handle property error, cannot parse id: {\"type\":\"prefab\",\"id\":5}"] },
        { "{\"type\":\"mat_property\",\"id\":\"_Color\",\"matName\":\"Hair\"}", true, ["set make up error, property is invalid: "] },
        { "{\"type\":\"sticker\",\"id\":\"Hair\"}", true, ["set make up error, property is invalid: "] },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_is_claimed_when_it_is_a_description_or_begins_with_makeup_and_what_does_not_parse_is_a_warning(string key, bool claimed, string[] warnings)
    {
        // The result of Set tells whether the behaviour claimed the key, not whether anything was
        // applied: keys that fail to parse still answer true.
        Assert.Equal(claimed, Set(key, "value"));

        Assert.Equal(warnings, Lines(HostLevel.Warn));
        if (claimed) Assert.Contains("set make up, id: " + key + ", value: value", Lines(HostLevel.Debug));
    }

    [Fact]
    public void A_key_that_is_not_JSON_logs_why_at_debug_level()
    {
        Set("makeup_lip", "1");

        // The warning carries only the key; the reason goes to the debug log. Only the fixed start
        // is compared, so the wording of the parse failure is left open.
        Assert.Contains(Lines(HostLevel.Debug), l => l.StartsWith("parse ID to item error, parse property error: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Alpha comes first in the text but last in the colour. In the third row 255 is alpha, 0 red,
    /// 51 / 255 = 0.2 green and 102 / 255 = 0.4 blue; the spaces are accepted and the fifth part is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("255,255,0,0", 1f, 0f, 0f, 1f)]
    [InlineData("128,255,0,0", 1f, 0f, 0f, 128 / 255f)]
    [InlineData("255, 0, 51, 102, 9", 0f, 0.2f, 0.4f, 1f)]
    public void A_colour_is_alpha_red_green_blue_from_0_to_255(string value, float r, float g, float b, float a)
    {
        var renderer = Renderer(Model, "Body", Lit, "Body_Skin");

        Set(Key("mat_property", "_Color", "Skin", "color"), value);

        var color = renderer.Materials[0]!.GetColor("_Color");
        // The tuples compare floats exactly, with no tolerance.
        Assert.Equal((r, g, b, a), (color.R, color.G, color.B, color.A));
    }

    [Fact]
    public void A_colour_goes_to_BaseColor_where_the_shader_lacks_the_named_property_and_every_named_material_is_changed()
    {
        var hair = Renderer(Model, "Hair", BaseColorShader, "Hair_Main");
        var skin = Renderer(Model, "Skin", Lit, "Face_Skin");

        // The comma separates two material names, each matched as a part of the full name: Hair
        // finds Hair_Main and Skin finds Face_Skin.
        Set(Key("mat_property", "_Color", "Hair,Skin", "color"), "255,0,255,0");

        Assert.Equal(Color.Green, hair.Materials[0]!.GetColor("_BaseColor"));
        // The colour must not also be stored under the name the shader lacks.
        Assert.False(hair.Materials[0]!.Vectors.ContainsKey("_Color"));
        Assert.Equal(Color.Green, skin.Materials[0]!.GetColor("_Color"));
    }

    /// <summary>
    /// Three parts and an empty value are both refused, each with its own message; the empty one is
    /// reported as null.
    /// </summary>
    [Theory]
    [InlineData("255,0,0", "set makeup color error, rgba.Length < 4 ")]
    [InlineData("", "set makeup color error, value = null ")]
    public void A_colour_without_four_parts_is_refused_and_changes_nothing(string value, string warning)
    {
        var renderer = Renderer(Model, "Body", Lit, "Body_Skin");
        // Blue is set first so that a refused value can be seen to leave the old colour in place.
        renderer.Materials[0]!.SetColor("_Color", Color.Blue);

        Set(Key("mat_property", "_Color", "Skin", "color"), value);

        Assert.Equal([warning], Lines(HostLevel.Warn));
        Assert.Equal(Color.Blue, renderer.Materials[0]!.GetColor("_Color"));
    }

    [Fact]
    public void A_colour_part_that_is_not_a_number_fails_the_property_call_after_the_lookup()
    {
        Renderer(Model, "Body", Lit, "Body_Skin");

        // Unlike a wrong number of parts, a part that is not a number is not turned into a
        // warning: the exception reaches the caller of OnPropertyChanged.
        var failure = Assert.Throws<FormatException>(() => Set(Key("mat_property", "_Color", "Skin", "color"), "255,red,0,0"));

        Assert.Contains("'red'", failure.Message);
        // This message shows that the material was found before the value was parsed. The name
        // ends in "(Instance)" because the renderer works on its own copy.
        Assert.Contains(Host.Messages(MaterialsLoader.TAG, HostLevel.Info), l => l == "set mat name: Body_Skin (Instance)");
    }

    /// <summary>
    /// Each kind has its own wording. The texture row has an empty value, so even clearing a
    /// texture needs a material to be found.
    /// </summary>
    [Theory]
    [InlineData("color", "255,0,0,0", "set makeup color error, mat cannot find: Nowhere")]
    [InlineData("toggle", "true", "set makeup toggle error, mat cannot find: Nowhere")]
    [InlineData("texture", "", "set makeup texture error, mat cannot find: Nowhere")]
    [InlineData("float", "1", "set makeup float error, mat cannot find: Nowhere")]
    public void A_material_that_does_not_exist_is_a_warning_naming_it(string classify, string value, string warning)
    {
        Renderer(Model, "Body", Lit, "Body_Skin");

        Set(Key("mat_property", "_X", "Nowhere", classify), value);

        Assert.Equal([warning], Lines(HostLevel.Warn));
    }

    /// <summary>
    /// "_SHINE" becomes "_SHINE_ON", while an id already ending in "_ON" is used as it is. Only
    /// "true", in any case, switches on; "yes" and an empty value switch off.
    /// </summary>
    [Theory]
    [InlineData("_SHINE", "true", "_SHINE_ON", true)]
    [InlineData("_SHINE_ON", "TRUE", "_SHINE_ON", true)]
    [InlineData("_SHINE", "yes", "_SHINE_ON", false)]
    [InlineData("_SHINE_ON", "", "_SHINE_ON", false)]
    public void A_toggle_switches_the_id_with_ON_appended_unless_it_ends_so(string id, string value, string keyword, bool on)
    {
        var renderer = Renderer(Model, "Hair", BaseColorShader, "Hair_Main");
        // The keyword starts enabled, so the rows that expect false pass only if the call turns it
        // off.
        renderer.Materials[0]!.EnableKeyword("_SHINE_ON");

        Set(Key("mat_property", id, "Hair", "toggle"), value);

        Assert.Equal(on, renderer.Materials[0]!.IsKeywordEnabled(keyword));
        Assert.Equal("set makeup toggle finish, keyword: " + keyword + ", open: " + (on ? "True" : "False"), Lines(HostLevel.Debug)[^1]);
    }

    [Fact]
    public void A_float_with_an_empty_value_sets_0_on_every_material_whose_name_contains_the_name()
    {
        var first = Renderer(Model, "Hair", BaseColorShader, "Hair_Main", "Hair_Tips");
        // Starting from 0.7 makes the 0 read below the work of the call and not a value left
        // untouched.
        foreach (var material in first.Materials) material!.SetFloat("_Gloss", 0.7f);

        Set(Key("mat_property", "_Gloss", "Hair", "float"), "");

        Assert.All(first.Materials, m => Assert.Equal(0f, m!.GetFloat("_Gloss")));
        // Only the empty value stands for 0; other text that is not a number throws.
        Assert.Throws<FormatException>(() => Set(Key("mat_property", "_Gloss", "Hair", "float"), "shiny"));
    }

    [Fact]
    public void Materials_are_searched_below_the_named_node_only()
    {
        var head = new Node("Head", Model);
        var inside = Renderer(head, "Face", Lit, "Face_Skin");
        var outside = Renderer(Model, "Body", Lit, "Body_Skin");

        // Both material names contain "Skin", so matNodeName alone decides which one is painted.
        Set(Key("mat_property", "_Color", "Skin", "color", matNodeName: "Head"), "255,255,0,0");

        Assert.Equal(Color.Red, inside.Materials[0]!.GetColor("_Color"));
        Assert.NotEqual(Color.Red, outside.Materials[0]!.GetColor("_Color"));
    }

    [Fact]
    public void A_texture_is_set_and_an_empty_value_clears_it_while_a_path_that_loads_nothing_leaves_it()
    {
        var bundle = WriteBinaryBundle("paint.bundle", ("violet.png", Png(4, 120, 40, 200)));
        var renderer = Renderer(Model, "Eyes", Lit, "Eye");
        string key = Key("mat_property", "_MainTex", "Eye", "texture");

        Set(key, bundle + "/violet.png");
        var violet = renderer.Materials[0]!.GetTexture("_MainTex");
        // A failed load must keep the old texture, as only an empty value means clearing it.
        Set(key, bundle + "/missing.png");
        var kept = renderer.Materials[0]!.GetTexture("_MainTex");
        Set(key, "");

        Assert.Equal("violet", violet?.Name);
        Assert.Same(violet, kept);
        Assert.Equal(["set makeup texture error, texture cannot load: " + bundle + "/missing.png"], Lines(HostLevel.Warn));
        Assert.Null(renderer.Materials[0]!.GetTexture("_MainTex"));
        // Two release messages for three calls: the missing file stops before the texture is
        // replaced.
        Assert.Equal(["releaseTex id = Eye;newTex = violet (Texture2D)", "releaseTex id = Eye;newTex = null"],
            Lines(HostLevel.Debug).Where(l => l.StartsWith("releaseTex", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_material_replaces_the_named_slot_with_a_copy_of_its_own_and_keeps_the_other_slots()
    {
        var bundle = WriteBundle("eyes.bundle", ("Glow.mat", """{"name": "Glow", "shader": "Kavo/Unlit", "colors": {"_Color": [0, 1, 0, 1]}}"""));
        var renderer = Renderer(Model, "Face", Lit, "Face_Skin", "Eye");
        var face = renderer.Materials[0]!;
        string key = Key("material", "Eyes", "Eye");

        // "Eye" matches only the second slot, so Face_Skin must stay the same living object.
        Set(key, bundle + "/Glow.mat");
        renderer.Materials[1]!.SetColor("_Color", Color.Red);

        Assert.Same(face, renderer.Materials[0]);
        Assert.True(face.IsAlive);
        Assert.Equal("Glow (Instance)", renderer.Materials[1]!.Name);
        // The slot was painted red above, yet the loaded asset is still green, which shows that
        // the renderer got a copy.
        Assert.Equal(Color.Green, Loader.LoadFromFile<Material>(bundle + "/Glow.mat")!.GetColor("_Color"));

        // The slot now holds "Glow (Instance)", so the key has to look for Glow; the earlier name
        // Eye would find nothing.
        Set(Key("material", "Eyes", "Glow"), bundle + "/nothing.mat");
        Assert.Equal(["set makeup material error, not a material: " + bundle + "/nothing.mat"], Lines(HostLevel.Warn));
        Assert.Equal("Glow (Instance)", renderer.Materials[1]!.Name);
    }

    [Fact]
    public void A_script_property_reaches_the_active_controllers_of_that_name_field_by_field()
    {
        var controller = new Node("Paint", Model).AddComponent<PaintController>();
        var other = new Node("Other", Model).AddComponent<OtherController>();

        Set(Key("script", "Paint"), """{"Tint": "255,10,20,30", "Strength": 0.5}""");

        // Each JSON field arrives as text, without quotes for a string and as "0.5" for the
        // number.
        Assert.Equal([("Tint", "255,10,20,30"), ("Strength", "0.5")], controller.Changes);
        Assert.Empty(other.Changes);
        Assert.Equal(["Tint", "Strength"], controller.Fields);
        Set(Key("script", "Paint"), "not json");
        // Data that cannot be read adds no calls, so the count stays at the two from before.
        Assert.Equal(2, controller.Changes.Count);
        Assert.StartsWith("set makeup script error, Paint cannot read its data: ", Assert.Single(Lines(HostLevel.Warn)));
    }

    /// <summary>
    /// The rule is the reverse of the material toggle: a value is on unless it is empty or ends
    /// with "false" in any case, so "on" is true here.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("on", true)]
    [InlineData("isFalse", false)]
    [InlineData("FALSE", false)]
    public void Script_toggles_are_false_for_empty_values_and_values_ending_with_false(string value, bool on)
    {
        Assert.Equal(on, ScriptController.parseToggle(value));
    }

    [Fact]
    public void Script_colours_use_the_colour_order_and_need_four_parts()
    {
        // 51 is the alpha, 51 / 255 = 0.2, and goes last in the constructor.
        Assert.Equal(new Color(1, 0, 0, 0.2f), ScriptController.parseColor("51,255,0,0"));
        // Too few parts throw here, where the material colour path only warns.
        Assert.Throws<FormatException>(() => ScriptController.parseColor("255,0,0"));
    }

    /// <summary>A controller whose data record has two fields; records what it is told.</summary>
    private sealed class PaintController : ScriptController
    {
        public List<(string, string)> Changes { get; } = new();

        public List<string> Fields { get; } = new();

        /// <summary>
        /// This equals the id in the test's script key.
        /// </summary>
        protected override string OnConfigScriptName() => "Paint";

        protected override Type OnConfigJsonDataType() => typeof(PaintData);

        protected override void OnChangeProperty(string field, string value)
        {
            Changes.Add((field, value));
            Fields.Add(field);
        }
    }

    /// <summary>
    /// Uses the same data type as PaintController under another name, so its empty list shows that
    /// controllers are not chosen by data type.
    /// </summary>
    private sealed class OtherController : ScriptController
    {
        public List<string> Changes { get; } = new();

        protected override string OnConfigScriptName() => "Other";

        protected override Type OnConfigJsonDataType() => typeof(PaintData);

        protected override void OnChangeProperty(string field, string value) => Changes.Add(field);
    }

    /// <summary>
    /// The field names match those in the test's JSON, and Strength starts at 1, so the 0.5
    /// reported can only come from the JSON.
    /// </summary>
    private sealed class PaintData
    {
        public string Tint = "";
        public float Strength = 1f;
    }
}
