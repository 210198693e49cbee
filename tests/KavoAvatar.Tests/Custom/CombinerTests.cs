/*
 * Checks which textures, blend scales and overlays the combiners hand to the skin materials, and
 * how that changes when composition moves from the fragment shader to compute. Tests place an
 * avatar, send combiner properties through Set with a JSON key, and read the result back from the
 * materials. In fragment mode the source textures themselves sit on the materials; in compute mode
 * they are drawn into one composed texture that takes the place of _MainTex. The choice is held
 * statically in CombinerConfig and a shader keyword, so it reaches combiners that already exist as
 * well as those made later.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>The face and body combiners of the sample avatars, driven by "combiner" make-up properties (null device).</summary>
public sealed class CombinerTests(SampleContentTests.Sample sample) : SampleAvatarTest(sample)
{
    /// <summary>
    /// The property key is itself a JSON object. Only the id differs between tests, and "classify"
    /// set to "combiner" is what the tests use to send the value to the combiners.
    /// </summary>
    private static string Key(string id) => "{\"type\":\"mat_property\",\"id\":\"" + id + "\",\"matName\":\"Skin\",\"matNodeName\":\"\",\"classify\":\"combiner\"}";

    private string MakeUpTexture(string entry) => Path.Combine(PackageDirectory("makeup_party"), "makeup_party.bundle", entry);

    private static ZodIzivAvIdizez MakeUpOf(Node model) => model.GetComponent<ZodIzivAvIdizez>()!;

    /// <summary>
    /// With no value set yet, the materials start on textures 1 and 2 at scale 0, which shows
    /// texture 1 alone. The beard material is checked in the same loop because both materials must
    /// carry the same inputs.
    /// </summary>
    [Fact]
    public void The_head_avatar_gets_a_face_combiner_on_its_two_skin_materials_at_level_1_and_no_body_combiner()
    {
        var model = Place("head");
        var makeUp = MakeUpOf(model);
        var face = makeUp.faceCombiner!;

        Assert.Equal(("Face_Skin (Instance)", "Beard_Skin (Instance)"), (face.faceMaterial!.Name, face.faceBeardMaterial!.Name));
        Assert.Null(makeUp.bodyCombiner);
        Assert.Contains("ZodIzivAvIdizez : bodyTextures is empty", Lines(MakeUpCustom.TAG, HostLevel.Info));
        Assert.True(Shader.IsKeywordEnabled(BaseCombiner.FRAG_COMBINE_KEYWORD));
        foreach (var material in new[] { face.faceMaterial, face.faceBeardMaterial! })
        {
            Assert.Same(makeUp.faceTextures[1], material.GetTexture("_MainTex"));
            Assert.Same(makeUp.faceTextures[2], material.GetTexture("_DstTex"));
            Assert.Equal(0f, material.GetFloat("_BlendScale"));
            Assert.Same(makeUp.eyebrowsTexture, material.GetTexture("_Eyebrow"));
            Assert.Same(makeUp.lipTexture, material.GetTexture("_LipTex"));
        }
    }

    /// <summary>
    /// The value picks two neighbouring textures and how far to blend between them, in steps of
    /// 1/33. At 0.5 the position is 1 + 17/33 = 50/33, so textures 1 and 2 are used; at 1 it is 2 +
    /// 32/33 = 98/33, one step short of texture 3. The destination index therefore stays at 3 even
    /// at the top of the range.
    /// </summary>
    [Theory]
    [InlineData("0,0", 0, 1, 0f)]
    [InlineData("0.5,0.5", 1, 2, 17f / 33)]
    [InlineData("1,1", 2, 3, 32f / 33)]
    public void A_skin_value_hands_the_pair_and_scale_to_the_face_materials(string value, int source, int destination, float scale)
    {
        var model = Place("head");
        var makeUp = MakeUpOf(model);

        Set(model, Key("combinermakeup_skin_color"), value);

        var material = makeUp.faceCombiner!.faceMaterial!;
        Assert.Same(makeUp.faceTextures[source], material.GetTexture("_MainTex"));
        Assert.Same(makeUp.faceTextures[destination], material.GetTexture("_DstTex"));
        Assert.Equal(scale, material.GetFloat("_BlendScale"), 6);
    }

    /// <summary>
    /// The default eyebrow is on the material from the start, but setting another one overwrites it
    /// rather than covering it. Removing the key then leaves null on the material, not the default
    /// again.
    /// </summary>
    [Fact]
    public void An_eyebrow_replaces_the_default_for_good_so_Empty_Makeup_Path_leaves_no_eyebrow()
    {
        var model = Place("head");
        var material = MakeUpOf(model).faceCombiner!.faceMaterial!;

        Set(model, Key("combinermakeup_eyebrow"), MakeUpTexture("eyebrow_thick.png"));
        Assert.Equal("eyebrow_thick", material.GetTexture("_Eyebrow")?.Name);

        Set(model, Key("combinermakeup_eyebrow"), "Empty_Makeup_Path");
        Assert.Null(material.GetTexture("_Eyebrow"));
        Assert.Contains("updateCommonData remove key id : combinermakeup_eyebrow", Lines(FaceCombiner.TAG, HostLevel.Debug));
    }

    /// <summary>
    /// The order of overlayPaths is the order in which keys were first added. Setting the face
    /// paint a second time changes its path but keeps its place before the beard; an empty value
    /// removes the entry, so the next set appends it after the beard.
    /// </summary>
    [Fact]
    public void A_face_paint_set_twice_replaces_its_path_and_after_removal_is_added_again_at_the_end()
    {
        var model = Place("head");
        var face = MakeUpOf(model).faceCombiner!;

        Set(model, Key("combinermakeup_facepaint"), MakeUpTexture("lip_red.png"));
        Set(model, Key("combinermakeup_beard"), MakeUpTexture("eyebrow_thick.png"));
        Set(model, Key("combinermakeup_facepaint"), MakeUpTexture("facepaint.png"));
        Assert.Equal(["combinermakeup_facepaint", "combinermakeup_beard"], face.overlayPaths.Keys);
        Assert.Equal(MakeUpTexture("facepaint.png"), face.overlayPaths["combinermakeup_facepaint"]);
        Assert.Equal("facepaint", face.faceMaterial!.GetTexture("_FacepaintTex")?.Name);

        Set(model, Key("combinermakeup_facepaint"), "");
        Assert.Null(face.faceMaterial.GetTexture("_FacepaintTex"));
        Set(model, Key("combinermakeup_facepaint"), MakeUpTexture("facepaint.png"));
        Assert.Equal(["combinermakeup_beard", "combinermakeup_facepaint"], face.overlayPaths.Keys);
    }

    /// <summary>
    /// The male avatar is used because it has both a face and a body combiner, so one property can
    /// be shown to leave each of them untouched.
    /// </summary>
    [Fact]
    public void An_id_the_combiners_do_not_know_reaches_neither()
    {
        var model = Place("male");
        var makeUp = MakeUpOf(model);

        Set(model, Key("combinermakeup_tattoo"), MakeUpTexture("facepaint.png"));

        Assert.Empty(makeUp.faceCombiner!.overlayPaths);
        Assert.Empty(makeUp.bodyCombiner!.overlayPaths);
        Assert.Contains("needUpdateData: False, id :combinermakeup_tattoo", Lines(MakeUpCustom.TAG, HostLevel.Debug));
    }

    [Theory]
    [InlineData("male")]
    [InlineData("female")]
    public void The_body_combiner_finds_its_four_materials_and_gives_each_its_pair(string avatar)
    {
        var model = Place(avatar);
        var makeUp = MakeUpOf(model);
        var (headTorso, bodyTorso, arm, leg) = makeUp.bodyCombiner!.materials;
        // Loading the head node's torso material again has to return the very instance the
        // combiner holds. The body has a torso material too, so the check is by identity and node,
        // not by name.
        Assert.Same(MaterialsLoader.loadMaterials(Named(model, "KAVO_Shape"), ["Torso"], "")[0], headTorso);
        Assert.Equal(("Torso (Instance)", "KAVO_Arm_Shader_01 (Instance)", "KAVO_Legs_Shader_01 (Instance)"), (bodyTorso!.Name, arm!.Name, leg!.Name));

        Set(model, Key("combinermakeup_skin_color"), "0.5,0.5");

        foreach (var material in new[] { headTorso!, bodyTorso, arm, leg })
        {
            Assert.Same(makeUp.bodyTextures[1], material.GetTexture("_MainTex"));
            Assert.Same(makeUp.bodyTextures[2], material.GetTexture("_DstTex"));
            Assert.Equal(17f / 33, material.GetFloat("_BlendScale"), 6);
        }
        Assert.Same(makeUp.faceTextures[1], makeUp.faceCombiner!.faceMaterial!.GetTexture("_MainTex"));
    }

    /// <summary>
    /// The value "0,0" selects texture 0, which differs from the starting texture 1, so the
    /// assertion holds only if the property reached the combiner.
    /// </summary>
    [Fact]
    public void The_face_only_avatar_combines_like_the_head_avatar()
    {
        var model = Place("face");
        var makeUp = model.GetComponent<ReziViridiMakeUpCustom>()!;

        Set(model, Key("combinermakeup_skin_color"), "0,0");

        Assert.Same(makeUp.faceTextures[0], makeUp.faceCombiner!.faceMaterial!.GetTexture("_MainTex"));
        Assert.Equal("Face_Skin (Instance)", makeUp.faceCombiner.faceMaterial.Name);
    }

    /// <summary>
    /// Follows one avatar through fragment, compute, a recomposition and back to fragment. The
    /// overlay is set before the switch so that the first composition has something to draw and
    /// then unload.
    /// </summary>
    [Fact]
    public void The_compute_switch_composes_into_one_texture_per_material_and_switches_back()
    {
        var model = Place("male");
        var makeUp = MakeUpOf(model);
        var face = makeUp.faceCombiner!;
        Set(model, Key("combinermakeup_eyebrow"), MakeUpTexture("eyebrow_thick.png"));
        var eyebrow = face.faceMaterial!.GetTexture("_Eyebrow")!;

        CombinerConfig.setUseComputeShader("true");

        Assert.False(Shader.IsKeywordEnabled(BaseCombiner.FRAG_COMBINE_KEYWORD));
        var composed = Assert.IsType<Texture2D>(face.faceMaterial.GetTexture("_MainTex"));
        Assert.Same(composed, face.combinedTexture);
        // Both face materials share a single composition, so releasing it affects them together.
        Assert.Same(composed, face.faceBeardMaterial!.GetTexture("_MainTex"));
        // The first composition is compressed on upload; the one made by the next skin change is
        // not, as checked further down.
        Assert.Equal((FaceCombiner.FACE_TEXTURE_SIZE, TextureFormat.RGB24, false, true), (composed.Width, composed.Format, composed.MipChain, composed.CompressOnUpload));
        Assert.False(eyebrow.IsAlive, "an overlay is unloaded once drawn");
        Assert.True(makeUp.lipTexture!.IsAlive, "the default lip stays");
        var bodyTorso = makeUp.bodyCombiner!.materials.BodyTorso!;
        Assert.Equal(BodyCombiner.BODY_TEXTURE_SIZE, bodyTorso.GetTexture("_MainTex")!.Width);

        Set(model, Key("combinermakeup_skin_color"), "1,1");
        Assert.False(composed.IsAlive, "the previous composition is released");
        Assert.False(((Texture2D)face.faceMaterial.GetTexture("_MainTex")!).CompressOnUpload);

        // The text is read as a boolean without regard to case, so "False" works as "false" does,
        // while "yes" throws. The skin value "1,1" set during compute mode survives the switch,
        // which is why texture 2 returns to _MainTex.
        CombinerConfig.setUseComputeShader("False");
        Assert.True(Shader.IsKeywordEnabled(BaseCombiner.FRAG_COMBINE_KEYWORD));
        Assert.Same(makeUp.faceTextures[2], face.faceMaterial.GetTexture("_MainTex"));
        Assert.Same(makeUp.bodyTextures[2], bodyTorso.GetTexture("_MainTex"));
        Assert.Throws<FormatException>(() => CombinerConfig.setUseComputeShader("yes"));
    }

    /// <summary>
    /// Compute is selected before the avatar exists, so the composed texture must be there without
    /// any property being set. Destroying the model has to release it, since the combiner made that
    /// texture itself, and switching the mode afterwards must not fail on the destroyed combiner.
    /// </summary>
    [Fact]
    public void A_combiner_made_while_compute_is_selected_composes_at_once_and_a_destroyed_one_releases_its_texture()
    {
        CombinerConfig.setUseComputeShader("true");
        var model = Place("head");
        var face = MakeUpOf(model).faceCombiner!;
        var composed = face.combinedTexture!;
        Assert.Same(composed, face.faceMaterial!.GetTexture("_MainTex"));

        EngineObject.DestroyImmediate(model);
        CombinerConfig.setUseComputeShader("false");

        Assert.False(composed.IsAlive);
        Assert.Contains("OnDestroy, release render texture", Lines(FaceCombiner.TAG, HostLevel.Debug));
    }

    [Fact]
    public void The_host_configuration_key_selects_the_combination()
    {
        var bridgeHost = InProcessHost.Install();
        // The dispatcher and the bridge are set up before the host speaks. The change is sent from
        // the host's thread and takes effect on the engine's, so a frame has to run before the
        // flag is read.
        MainThreadDispatcher.initIfNeed(new Node("Dispatcher"));
        NativeBridge.getInstance().start();

        bridgeHost.OnHostThread(t => t.ConfigChange(CombinerConfig.USE_COMPUTE_SHADER_KEY, "true"));
        Clock.Advance(0.04);
        Engine.Step();

        Assert.True(CombinerConfig.useComputeShader);
    }
}
