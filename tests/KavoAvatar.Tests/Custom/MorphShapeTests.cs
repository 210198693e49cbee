/*
 * Checks how morph templates change the blend shapes and weights of the face and plain meshes. A
 * test calls Build, writes templates and configurations into a bundle, then sets properties
 * through Set, either as a lone key or as a package entry with a type. The outcome is read from
 * the mesh's shape names and offsets, from the binder's weights and from the handler's log. Morphs
 * of different keys can be on together, so several tests keep a second key on to show that
 * changing one leaves the other in place.
 */
using System.Numerics;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>Morph shapes on a model built in code: blend shapes copied from templates, corrections, removal, the blend shape
/// a package entry resets, and the bone tables a morph merges into the face shape.</summary>
public sealed class MorphShapeTests : MorphTest
{
    private static readonly Vector3 Boy = new(0, 0, 0.002f);
    private static readonly Vector3 Girl = new(0, 0.001f, 0);
    /// <summary>
    /// Three times the model's own Smile of 0.01, so a test can tell from the offsets whether the
    /// template's smile or the own one is on the mesh.
    /// </summary>
    private static readonly Vector3 TemplateSmile = new(0, 0.03f, 0);

    /// <summary>A bundle with a boy and a girl morph: templates, configurations, bone tables.</summary>
    private string Morphs(string boyRules = "[]") => WriteAssets("morphs.bundle",
        ("Boy.glb", HeadTemplate(("morph_boy", Boy), ("smile", TemplateSmile))),
        ("Girl.glb", HeadTemplate(("morph_girl", Girl))),
        ("BoyShape.txt", Config("Boy.glb", rules: boyRules)),
        ("GirlShape.txt", Config("Girl.glb")));

    [Fact]
    public void Only_shapeplugin_keys_are_claimed_and_every_one_of_them_is()
    {
        Build();

        Assert.False(Set("faceshape_jaw", "x"));
        Assert.False(Set("", "x"));
        // The bundle does not exist, yet the call answers true: claiming depends on the key's
        // prefix and not on whether the asset loads. The next line shows that the prefix needs no
        // underscore after it.
        Assert.True(Set("shapeplugin_anything", PathOf("none.bundle/Nothing.txt")));
        Assert.True(Set("shapepluginnose", "null"));
        Assert.Equal(OwnShapes, Names(FaceMesh));
    }

    [Fact]
    public void A_second_morph_of_the_key_replaces_the_first_instead_of_stacking()
    {
        Build();
        var bundle = Morphs();

        Set(Key, bundle + "/BoyShape.txt");
        Assert.Equal([.. OwnShapes, "morph_boy"], Names(FaceMesh));
        Set(Key, bundle + "/GirlShape.txt");

        Assert.Equal([.. OwnShapes, "morph_girl"], Names(FaceMesh));
        // The boy template had replaced smile, and the girl template has none, so the own offsets
        // must be back and not the template's 0.03.
        AssertOffsets(Smile, FaceMesh, "smile");
        Assert.Equal(100f, Weight("morph_girl"));
    }

    [Fact]
    public void A_blend_shape_of_an_own_name_replaces_it_in_place_with_its_weight_and_a_new_name_is_appended_fully_on()
    {
        Build();
        // Set before the morph, so the assertions below show that rebuilding the mesh carries
        // weights over by name, even for smile, whose offsets change.
        Binder!.setBlendShapeWeight("smile", 40f);
        Binder.setBlendShapeWeight("jawOpen", 15f);

        Set(Key, Morphs() + "/BoyShape.txt");

        Assert.Equal([.. OwnShapes, "morph_boy"], Names(FaceMesh));
        AssertOffsets(TemplateSmile, FaceMesh, "smile");
        AssertWeights(("smile", 40f), ("jawOpen", 15f), ("morph_boy", 100f), ("nose_round", 0f));
        var debug = Lines(MorphShapeCustom.TAG, HostLevel.Debug);
        Assert.Contains("Replace old bs: smile, mesh: face", debug);
        Assert.Contains("Add new bs: morph_boy, mesh: face", debug);
        // The three own shapes take indices 0 to 2, so the appended one lands at 3.
        Assert.Contains("Apply new blendshape: morph_boy, mesh: face, index: 3", debug);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("NULL")]
    [InlineData("Null")]
    [InlineData(null)]
    public void Removing_a_morph_restores_the_own_blend_shapes_with_the_weights_they_had_just_before(string? removal)
    {
        Build();
        Set(Key, Morphs() + "/BoyShape.txt");
        // Changed while the morph is on: removal has to keep these values and not go back to the
        // weights from before the morph.
        Binder!.setBlendShapeWeight("smile", 70f);
        Binder.setBlendShapeWeight("jawOpen", 30f);

        Assert.True(Set(Key, removal));

        Assert.Equal(OwnShapes, Names(FaceMesh));
        AssertOffsets(Smile, FaceMesh, "smile");
        AssertWeights(("smile", 70f), ("jawOpen", 30f));
        Assert.Equal("HandleProperty finish and remove shape", Lines(MorphShapeCustom.TAG, HostLevel.Debug)[^1]);
    }

    [Fact]
    public void A_rule_takes_the_morph_offsets_out_of_the_own_blend_shapes_it_names_ignores_names_the_mesh_lacks_and_never_adds_up()
    {
        Build();
        // The first rule names tongueOut, which the mesh lacks. The second is for a shape called
        // other, which the template does not carry, so nose_round must stay as it is.
        var bundle = Morphs("""[{"name": "morph_boy", "restore_blendshapes": ["jawOpen", "tongueOut"]}, {"name": "other", "restore_blendshapes": ["nose_round"]}]""");

        Set(Key, bundle + "/BoyShape.txt");
        Set("shapeplugin_other", bundle + "/GirlShape.txt");
        Set(Key, bundle + "/BoyShape.txt");

        // (0, -0.02, 0.004) minus (0, 0, 0.002) leaves z at 0.002. Had the other key's rebuild
        // subtracted the boy offset again, z would be 0.
        AssertOffsets(JawOpen - Boy, FaceMesh, "jawOpen");
        AssertOffsets(RoundNose, FaceMesh, "nose_round");
        Assert.Empty(Lines(MorphShapeCustom.TAG, HostLevel.Warn));
        // The key set again keeps its place before the other key's blend shapes.
        Assert.Equal([.. OwnShapes, "morph_boy", "morph_girl"], Names(FaceMesh));
        // The other key is still on, so the own jawOpen must return from a rebuild that keeps a
        // morph, not just from a bare mesh.
        Set(Key, "null");
        AssertOffsets(JawOpen, FaceMesh, "jawOpen");
    }

    [Theory]
    [InlineData("""{"blendshape_configs": [], "bone_table_path": " ", "blendshape_prefab_path": "  "}""")]
    [InlineData("{}")]
    [InlineData("not json")]
    [InlineData("null")]
    public void A_configuration_that_names_nothing_or_does_not_read_changes_nothing_and_is_still_claimed(string text)
    {
        Build();
        var bundle = WriteAssets("blank.bundle", ("Shape.txt", Text(text)));

        // A configuration that reads but names nothing, one that does not parse and, on the next
        // line, one that is missing are all claimed, without an exception or a warning.
        Assert.True(Set(Key, bundle + "/Shape.txt"));
        Assert.True(Set(Key, bundle + "/Missing.txt"));

        Assert.Equal(OwnShapes, Names(FaceMesh));
        var debug = Lines(MorphShapeCustom.TAG, HostLevel.Debug);
        Assert.Equal("HandleProperty finish", debug[^1]);
        Assert.Contains("Cannot load morphShapeConfig, path: " + bundle + "/Missing.txt, exp: no text asset at " + bundle + "/Missing.txt", debug);
        Assert.Empty(Lines(MorphShapeCustom.TAG, HostLevel.Warn));
    }

    [Fact]
    public void A_shape_entry_flagged_for_it_switches_the_reset_blend_shape_off_and_its_empty_entry_switches_it_back_on()
    {
        Build();
        var bundle = WriteAssets("nose.bundle", ("Nose.glb", HeadTemplate(("morph_nose_small", Girl))));
        // The reset only acts on a shape at full weight, so nose_round has to be at 100 first.
        // Build names it as the shape to reset.
        Binder!.setBlendShapeWeight("nose_round", 100f);

        Set("shapeplugin_nose", bundle + "/Nose.glb", "noseshape", needResetBlendShape: true);
        AssertWeights(("morph_nose_small", 100f), ("nose_round", 0f));
        // An empty value with a type is the package's way to take the entry off. It must remove
        // the morph and also bring nose_round back to 100.
        Set("shapeplugin_nose", "", "noseshape", needResetBlendShape: true);

        Assert.Equal(OwnShapes, Names(FaceMesh));
        Assert.Equal(100f, Weight("nose_round"));
        Assert.Contains("HandleProperty shape : shapeplugin_nose", Lines(MorphShapeCustom.TAG, HostLevel.Debug));
    }

    [Fact]
    public void Without_the_flag_or_below_full_weight_the_reset_blend_shape_keeps_its_weight()
    {
        Build();
        var bundle = WriteAssets("nose.bundle", ("Nose.glb", HeadTemplate(("morph_nose_small", Girl))));
        Binder!.setBlendShapeWeight("nose_round", 100f);

        Set("shapeplugin_nose", bundle + "/Nose.glb", "noseshape");
        Assert.Equal(100f, Weight("nose_round"));
        // Below 100 the flag has no effect, neither when the entry is set nor when it is taken
        // off: a removal that restored full weight would leave 100 here instead of 60.
        Binder.setBlendShapeWeight("nose_round", 60f);
        Set("shapeplugin_nose", bundle + "/Nose.glb", "noseshape", needResetBlendShape: true);
        AssertWeights(("nose_round", 60f));
        Set("shapeplugin_nose", "", "noseshape", needResetBlendShape: true);

        AssertWeights(("nose_round", 60f));
    }

    [Fact]
    public void A_template_that_does_not_load_fails_the_call_and_one_without_meshes_is_a_warning()
    {
        Build();
        var bundle = WriteAssets("broken.bundle", ("Empty.glb", MorphTemplates.Empty()), ("Lost.txt", Config("Nowhere.glb")));

        // A missing template throws, whether a configuration or a package entry names it, while a
        // missing configuration is only logged.
        Assert.Throws<FileNotFoundException>(() => Set(Key, bundle + "/Lost.txt"));
        Assert.Throws<FileNotFoundException>(() => Set("shapeplugin_nose", bundle + "/Nowhere.glb", "noseshape"));
        Set("shapeplugin_nose", bundle + "/Empty.glb", "noseshape");

        // The whole list is compared, so the two calls that threw must have logged no warning of
        // their own.
        Assert.Equal(["Handle shape error, cannot get blendshape from target!"], Lines(MorphShapeCustom.TAG, HostLevel.Warn));
        Assert.Equal(OwnShapes, Names(FaceMesh));
    }

    [Fact]
    public void A_template_mesh_the_role_lacks_or_whose_vertices_do_not_fit_is_skipped_and_the_others_still_apply()
    {
        Build();
        // The head node comes last, so morph_boy arrives only if the handler carries on after both
        // meshes it has to skip. The model has no Hat, and its Plain has four vertices against
        // three here.
        var template = MorphTemplates.Glb(
            new MorphTemplates.MeshNode("Hat", VertexCount, ("hat_big", Boy)),
            new MorphTemplates.MeshNode("Plain", 3, ("plain_wide", Boy)),
            new MorphTemplates.MeshNode(MorphBlendShapeHandler.TEMPLATE_HEAD_NODE, VertexCount, ("morph_boy", Boy)));
        var bundle = WriteAssets("parts.bundle", ("Parts.glb", template));

        Set("shapeplugin_parts", bundle + "/Parts.glb", "partsshape");

        Assert.Equal(["Handle shape error, cannot find node: Hat", "Handle shape error, mesh Plain has 3 vertices, node Plain has 4"],
            Lines(MorphShapeCustom.TAG, HostLevel.Warn));
        Assert.Equal([.. OwnShapes, "morph_boy"], Names(FaceMesh));
        Assert.Empty(Names(PlainRenderer.SharedMesh!));
    }

    [Fact]
    public void A_mesh_without_blend_shapes_of_its_own_loses_every_morph_again()
    {
        Build();
        var bundle = WriteAssets("plain.bundle",
            ("A.glb", MorphTemplates.Glb(new MorphTemplates.MeshNode("Plain", VertexCount, ("wide", Boy)))),
            ("B.glb", MorphTemplates.Glb(new MorphTemplates.MeshNode("Plain", VertexCount, ("tall", Girl)))));

        // Two keys share one mesh, so removing the first must leave tall alone, and removing the
        // second must leave a mesh with no blend shapes at all.
        Set("shapeplugin_a", bundle + "/A.glb", "ashape");
        Set("shapeplugin_b", bundle + "/B.glb", "bshape");
        Assert.Equal(["wide", "tall"], Names(PlainRenderer.SharedMesh!));
        Set("shapeplugin_a", "null");
        Assert.Equal(["tall"], Names(PlainRenderer.SharedMesh!));
        Set("shapeplugin_b", "null");

        Assert.Empty(Names(PlainRenderer.SharedMesh!));
    }

    [Fact]
    public void Applying_and_removing_a_morph_a_hundred_times_leaves_the_mesh_as_it_was()
    {
        Build();
        var bundle = Morphs("""[{"name": "morph_boy", "restore_blendshapes": ["jawOpen"]}]""");
        // Kept on throughout, so each of the two hundred calls has to preserve another key's morph
        // as well.
        Set("shapeplugin_nose", bundle + "/Girl.glb", "noseshape");
        var start = MeshContent.Of(FaceMesh);

        for (int i = 0; i < 100; i++)
        {
            Set(Key, bundle + "/BoyShape.txt");
            Set(Key, "null");
        }

        // The comparison has no tolerance, so even a small rounding drift from taking the boy
        // offset out of jawOpen and putting it back would fail.
        MeshContent.Of(FaceMesh).AssertEqual(start);
        Assert.Equal([.. OwnShapes, "morph_girl"], Names(FaceMesh));
    }

    [Fact]
    public void The_configuration_the_key_has_set_again_rebuilds_nothing_until_its_meshes_changed()
    {
        Build();
        var bundle = Morphs();
        Set(Key, bundle + "/BoyShape.txt");
        // The version number shows whether the blend shapes were rebuilt: equal means the call was
        // skipped.
        int built = FaceMesh.BlendShapeVersion;

        Set(Key, bundle + "/BoyShape.txt");
        Assert.Equal(built, FaceMesh.BlendShapeVersion);
        Assert.Equal("HandleProperty unchanged, id: " + Key, Lines(MorphShapeCustom.TAG, HostLevel.Debug)[^1]);

        // Another key's rebuild keeps this morph as it was, so it is still skipped.
        Set("shapeplugin_other", bundle + "/GirlShape.txt");
        // Read again because the other key's morph did rebuild the mesh.
        built = FaceMesh.BlendShapeVersion;
        Set(Key, bundle + "/BoyShape.txt");
        Assert.Equal(built, FaceMesh.BlendShapeVersion);

        // A blend shape the morph added turned down, or the mesh changed by other means: the key is applied again.
        Binder!.setBlendShapeWeight("morph_boy", 30f);
        Set(Key, bundle + "/BoyShape.txt");
        Assert.NotEqual(built, FaceMesh.BlendShapeVersion);
        AssertWeights(("morph_boy", 100f));
        // Changes the mesh without the morph's knowledge. The names expected below lack extra, so
        // applying the key again starts from the own shapes and not from the mesh as found.
        FaceMesh.AddBlendShapeFrame("extra", 100f, new Vector3[VertexCount], null, null);
        Set(Key, bundle + "/BoyShape.txt");
        Assert.Equal([.. OwnShapes, "morph_boy", "morph_girl"], Names(FaceMesh));

        // Taken off and set again, it is applied again.
        Set(Key, "null");
        Set(Key, bundle + "/BoyShape.txt");
        // morph_boy still comes first, although its key was taken off while the other one stayed
        // on.
        Assert.Equal([.. OwnShapes, "morph_boy", "morph_girl"], Names(FaceMesh));
        Assert.Equal("HandleProperty finish", Lines(MorphShapeCustom.TAG, HostLevel.Debug)[^1]);
    }

    [Fact]
    public void Without_a_binder_the_blend_shapes_are_copied_and_no_weight_is_set()
    {
        Build(binder: false);
        // With no binder, Binder is null, so weights are set and read on the renderer.
        FaceRenderer.SetBlendShapeWeight(0, 25f);

        Set(Key, Morphs() + "/BoyShape.txt");

        Assert.Equal([.. OwnShapes, "morph_boy"], Names(FaceMesh));
        // The weight of smile survives the rebuild, and morph_boy stays at 0 where a binder would
        // have put it at 100.
        Assert.Equal([25f, 0f, 0f, 0f], FaceRenderer.BlendShapeWeights.ToArray());
    }
}
