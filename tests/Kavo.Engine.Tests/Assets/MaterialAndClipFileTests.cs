/*
 * Checks what comes out of an asset bundle when a JSON material, a JSON clip or shader text is
 * loaded from it. A test packs its entries with Bundle, loads one of them and compares the object
 * with the text behind it. Two kinds of failure are kept apart: a bad member inside a material
 * costs that member and leaves a warning, while a file that breaks its format gives null and
 * exactly one warning. The warnings are read from the list that the fixture fills as the engine
 * logs.
 */
using System.Numerics;
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class MaterialAndClipFileTests : AssetFixture
{
    /// <summary>
    /// The file name is fixed, so a test should call this once and pass all its entries together; a
    /// second call would write to the same path.
    /// </summary>
    private AssetBundle Bundle(params (string, byte[])[] entries) => AssetBundle.LoadFromFile(WriteBundle("m.bundle", entries))!;

    [Fact]
    public void A_material_file_sets_every_member_and_finds_the_bundle_shader_by_name()
    {
        // The mask texture below is named by resource path without an extension, so this file has
        // to exist before the material is loaded.
        WriteResource("framework/basic/white.png", Png(1, 1, 255, 255, 255));
        var bundle = Bundle(
            ("shaders/skin.shader", Utf8(ShaderText("Kavo/Skin", "#queue 2450"))),
            ("face_skin.png", Png(2, 2)),
            ("face.mat", Utf8("""
                {"name": "Face_Skin", "shader": "Kavo/Skin", "renderQueue": -1, "keywords": ["_USE_FRAG_COMBINE"],
                 "floats": {"_BlendScale": 0.5}, "ints": {"_LayerCount": 8}, "colors": {"_Color": [1, 0.5, 0, 0.25]},
                 "vectors": {"_Offset": [1, 2]},
                 "textures": {"_MainTex": {"asset": "face_skin.png"}, "_MaskTex": {"resource": "framework/basic/white"}, "_None": null}}
                """)));

        // The name matches face.mat without its extension and is not confused by face_skin.png,
        // which merely starts with the same letters.
        var material = bundle.LoadAsset<Material>("face")!;

        Assert.Equal("Face_Skin", material.Name);
        // Same instance, not just an equal shader: the lookup by declared name "Kavo/Skin" and the
        // load by entry path must end at one object.
        Assert.Same(bundle.LoadAsset("shaders/skin"), material.Shader);
        // The file says -1, which leaves the choice to the shader, and the shader's #queue line
        // says 2450.
        Assert.Equal(2450, material.RenderQueue);
        Assert.True(material.IsKeywordEnabled("_USE_FRAG_COMBINE"));
        Assert.Equal((0.5f, 8), (material.GetFloat("_BlendScale"), material.GetInt("_LayerCount")));
        Assert.Equal(new Color(1, 0.5f, 0, 0.25f), material.Color);
        // Two numbers were given for a four-part vector; the missing parts are filled with zero,
        // so [1, 2] reads as (1, 2, 0, 0).
        Assert.Equal(new Vector4(1, 2, 0, 0), material.GetVector("_Offset"));
        Assert.Same(bundle.LoadAsset("face_skin"), material.MainTexture);
        Assert.Same(Resources.Load("framework/basic/white"), material.GetTexture("_MaskTex"));
        // A null texture is a valid value: the key is kept and no warning is logged.
        Assert.True(material.Textures.ContainsKey("_None"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Shader_names_fall_back_from_the_bundle_to_the_built_in_ones_then_to_the_resource_folder()
    {
        // No bundle entry declares "Kavo/Toon", so toon.mat can only be resolved through this
        // resource.
        WriteResource("shaders/toon.shader", Utf8(ShaderText("Kavo/Toon")));
        var unlit = Engine.Shaders.Find("Kavo/Unlit")!;
        var bundle = Bundle(
            ("unlit.mat", Utf8("""{"shader": "Kavo/Unlit"}""")),
            ("toon.mat", Utf8("""{"shader": "Kavo/Toon"}""")),
            ("direct.mat", Utf8("""{"shader": {"asset": "own.shader"}}""")),
            ("own.shader", Utf8(ShaderText("Own"))),
            ("plain.mat", Utf8("{}")));

        Assert.Same(unlit, bundle.LoadAsset<Material>("unlit")!.Shader);
        Assert.Equal("Kavo/Toon", bundle.LoadAsset<Material>("toon")!.Shader.Name);
        // The object form names a bundle entry instead of a shader name, so the "Own" declared
        // inside the file plays no part in the lookup.
        Assert.Same(bundle.LoadAsset("own"), bundle.LoadAsset<Material>("direct")!.Shader);
        // An empty object is a complete material: it takes the Lit shader, and its name comes from
        // the entry, plain.mat.
        Assert.Same(Lit, bundle.LoadAsset<Material>("plain")!.Shader);
        Assert.Equal("plain", bundle.LoadAsset<Material>("plain")!.Name);
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_missing_shader_falls_back_to_lit_and_bad_values_are_skipped_with_warnings()
    {
        // Good and bad members sit side by side here, so _B must survive although _A in the same
        // section is a string. The colour has one number where three or four are needed.
        var bundle = Bundle(("odd.mat", Utf8("""
            {"shader": "Kavo/Missing", "floats": {"_A": "x", "_B": 2}, "colors": {"_Color": [1]}, "textures": {"_MainTex": {"asset": "nope.png"}}, "colour": 1}
            """)));

        var material = bundle.LoadAsset<Material>("odd")!;

        Assert.Same(Lit, material.Shader);
        Assert.Equal(2f, material.GetFloat("_B"));
        Assert.False(material.Floats.ContainsKey("_A"));
        // Assert.Collection checks count and order, so this expects exactly five warnings: shader
        // first, then the unknown member, then floats, colors and textures. Reordering those steps
        // in the loader breaks the test even if the messages stay the same.
        Assert.Collection(Warnings,
            w => Assert.Contains("odd.mat: shader 'Kavo/Missing' not found; using 'Kavo/Lit'", w),
            w => Assert.Contains("material has no member 'colour'; ignored", w),
            w => Assert.Contains("material 'odd': floats._A: expected a number; skipped", w),
            w => Assert.Contains("material 'odd': colors._Color: expected an array of 3 to 4 numbers; skipped", w),
            w => Assert.Contains("material 'odd': textures._MainTex: {\"asset\": \"nope.png\"} not found; skipped", w));
    }

    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1, 2]", "a material must be a JSON object")]
    public void A_material_file_that_is_not_a_json_object_answers_none(string text, string problem)
    {
        Assert.Null(Bundle(("bad.mat", Utf8(text))).LoadAsset("bad"));
        Assert.Contains(problem, Assert.Single(Warnings));
    }

    [Fact]
    public void A_material_without_any_shader_answers_none()
    {
        // Must happen before the load: it removes the fallback that an empty material would
        // otherwise receive, as plain.mat does in the shader name test.
        EngineObject.DestroyImmediate(Engine.Shaders.Find("Kavo/Lit"));

        Assert.Null(Bundle(("m.mat", Utf8("{}"))).LoadAsset("m"));
        Assert.Contains("no shader: neither the material's nor 'Kavo/Lit' exists", Assert.Single(Warnings));
    }

    [Fact]
    public void A_clip_file_reads_every_property_interpolation_and_wrap_mode()
    {
        // The number of values is keys times components: three position keys need 9, two rotation
        // keys need 8, one scale key needs 3 and two blend shape keys need 2.
        var clip = Bundle(("tongue.anim", Utf8("""
            {"name": "tongue", "length": 3.0, "wrapMode": "Loop", "curves": [
              {"path": "Tongue", "property": "localPosition", "interpolation": "linear", "times": [0, 0.5, 1.0], "values": [0, 0, 0, 0, 0, 0.02, 0, 0, 0]},
              {"path": "Tongue/Tip", "property": "localRotation", "interpolation": "spherical", "times": [0, 1.0], "values": [0, 0, 0, 1, 0.1, 0, 0, 0.995]},
              {"path": "Tongue", "property": "localScale", "interpolation": "step", "times": [0], "values": [1, 1, 1]},
              {"path": "Face", "property": "blendShape.tongueOut", "times": [0, 1.0], "values": [0, 100]}]}
            """))).LoadAsset<AnimationClip>("tongue")!;

        Assert.Equal(("tongue", 3f, WrapMode.Loop), (clip.Name, clip.Length, clip.WrapMode));
        // Curves keep the order of the file. The fourth one names no interpolation and is expected
        // to be Linear, which pins the default.
        Assert.Equal(
            [(CurveProperty.LocalPosition, CurveInterpolation.Linear), (CurveProperty.LocalRotation, CurveInterpolation.Spherical),
             (CurveProperty.LocalScale, CurveInterpolation.Step), (CurveProperty.BlendShape, CurveInterpolation.Linear)],
            clip.Curves.Select(c => (c.Property, c.Interpolation)));
        // The part of the property after "blendShape." becomes the shape name.
        Assert.Equal("tongueOut", clip.Curves[3].BlendShapeName);
        Assert.Equal("Tongue/Tip", clip.Curves[1].Path);
    }

    /// <summary>
    /// Each row breaks one rule in an otherwise acceptable clip, so the message can be tied to it.
    /// In the third, localScale has three components, so two keys need 6 values and 3 are given; in
    /// the fifth, nothing follows the "blendShape." prefix.
    /// </summary>
    [Theory]
    [InlineData("""{"wrapMode": "Sometimes"}""", "wrapMode: 'Sometimes' is not Once, Loop or ClampForever")]
    [InlineData("""{"curves": [{"property": "colour", "times": [0], "values": [1]}]}""", "curves[0].property: 'colour' is not")]
    [InlineData("""{"curves": [{"property": "localScale", "times": [0, 1], "values": [1, 1, 1]}]}""", "curves[0]: curve '' needs 6 values for 2 keys, got 3")]
    [InlineData("""{"curves": [{"property": "localScale", "times": [1, 0], "values": [1, 1, 1, 1, 1, 1]}]}""", "key times must ascend")]
    [InlineData("""{"curves": [{"property": "blendShape.", "times": [0], "values": [1]}]}""", "curves[0].property")]
    [InlineData("""{"curves": [{"property": "localScale", "interpolation": "cubic", "times": [0], "values": [1, 1, 1]}]}""", "curves[0].interpolation: 'cubic'")]
    [InlineData("""{"curves": {"a": 1}}""", "curves: expected an array")]
    public void A_clip_file_that_breaks_the_format_answers_none_naming_the_member(string text, string problem)
    {
        Assert.Null(Bundle(("bad.anim", Utf8(text))).LoadAsset("bad"));
        Assert.Contains(problem, Assert.Single(Warnings));
    }

    [Theory]
    [InlineData("bad.shader", "#name X\n#blend sometimes\n#vertex\n#fragment\n", "bad #blend value 'sometimes'")]
    [InlineData("bad.comp", "void main() { }\n", "declares no #kernel")]
    public void Shader_text_that_does_not_parse_answers_none(string entry, string text, string problem)
    {
        // The entry is asked for with its extension here. The parse message in the warning shows
        // that the entry was found and that null came from its content, not from a failed lookup.
        Assert.Null(Bundle((entry, Utf8(text))).LoadAsset(entry));
        Assert.Contains(problem, Assert.Single(Warnings));
    }
}
