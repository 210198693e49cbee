/*
 * Checks what the make-up packages leave on the placed sample avatars: log lines, material colours
 * and textures, attached glasses nodes, the swapped eye material and the blend between skin
 * levels. Each test places a model, applies packages by id through the base class, then reads the
 * nodes and materials back. The skin tone test works on one avatar, while the others run once for
 * each entry of Avatars.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>Every make-up package of the sample content applied to every sample avatar, as a role's package walk applies it.</summary>
public sealed class SampleMakeUpTests(SampleContentTests.Sample sample) : SampleAvatarTest(sample)
{
    /// <summary>
    /// The order matters, since one model takes them all in turn: glasses_none runs while
    /// glasses_round is on, and each skin tone is laid over the one before.
    /// </summary>
    private static readonly string[] MakeUpPackages =
        ["hair_short", "hair_long", "glasses_round", "glasses_none", "sticker_star", "beard_full", "makeup_party", "skin_fair", "skin_tan", "skin_deep", "eyes_glow"];

    /// <summary>
    /// Assert.Single makes the lookup a check of its own: no matching material, or two of them,
    /// fails the calling test.
    /// </summary>
    private static Material Only(Node model, string name, string node = "") => Assert.Single(MaterialsLoader.loadMaterials(model, [name], node));

    [Theory]
    [MemberData(nameof(Avatars))]
    public void Every_make_up_package_applies_to_every_avatar_without_a_warning(string avatar)
    {
        var model = Place(avatar);
        foreach (var id in MakeUpPackages) Apply(model, id);

        // The log is read once, after the last package, and only under these tags, so a failure
        // shows the offending line but not directly the package that caused it.
        foreach (var tag in new[] { MakeUpCustom.TAG, MakeUpAttacherInfo.TAG, FaceCombiner.TAG, BodyCombiner.TAG, MaterialsLoader.TAG, SkinAttachTarget.TAG })
        {
            Assert.Empty(Lines(tag, HostLevel.Warn));
            Assert.Empty(Lines(tag, HostLevel.Error));
        }
    }

    [Theory]
    [MemberData(nameof(Avatars))]
    public void The_party_make_up_colours_the_hair_lights_it_and_paints_eyes_and_face(string avatar)
    {
        var model = Place(avatar);
        var makeUp = model.GetComponent<ZodIzivAvIdizez>()!;

        Apply(model, "makeup_party");

        var hair = Only(model, "Hair", "Hair");
        Assert.Equal(Color.FromBytes(150, 40, 60), hair.GetColor("_BaseColor"));
        Assert.Equal(Color.FromBytes(60, 12, 30), hair.GetColor("_RootColor"));
        Assert.True(hair.IsKeywordEnabled("_HIGHLIGHT_ON"));
        Assert.Equal(0.12f, hair.GetFloat("_HighlightShift"));
        Assert.Equal("eye_violet", Only(model, "Eye").GetTexture("_MainTex")?.Name);
        var face = makeUp.faceCombiner!.faceMaterial!;
        Assert.Equal(("eyebrow_thick", "lip_red", "facepaint"),
            (face.GetTexture("_Eyebrow")?.Name, face.GetTexture("_LipTex")?.Name, face.GetTexture("_FacepaintTex")?.Name));
        // The alpha is a byte scaled to 0..1, so 80 becomes about 0.3137, compared to six
        // decimals.
        Assert.Equal(80 / 255f, face.GetColor("_RimColor").A, 6);
    }

    [Theory]
    [MemberData(nameof(Avatars))]
    public void Glasses_attach_as_a_skinned_renderer_and_the_removal_package_takes_them_off(string avatar)
    {
        var model = Place(avatar);
        var glasses = Named(model, "Glasses");

        Apply(model, "glasses_round");
        Assert.Equal(["Glasses_Round(Clone)"], glasses.Children.Select(c => c.Name));
        // The glasses must yield two materials under their node, which is why Only can't be used
        // here.
        Assert.Equal(2, MaterialsLoader.loadMaterials(model, ["Glasses_"], "Glasses").Count);

        Apply(model, "glasses_none");
        Assert.Empty(glasses.Children);
    }

    [Theory]
    [MemberData(nameof(Avatars))]
    public void The_glowing_eyes_replace_the_eye_material_and_leave_the_others(string avatar)
    {
        var model = Place(avatar);
        var eyes = Named(model, "KAVO_Eyes").GetComponent<SkinnedMeshRenderer>()!;
        // The reference is taken before the package is applied, so that Assert.Same below also
        // fails if the teeth get a new material with equal content.
        var teeth = Named(model, "KAVO_Teeth").GetComponent<SkinnedMeshRenderer>()!.Materials[0];

        Apply(model, "eyes_glow");

        Assert.Equal("Eye_Glow (Instance)", eyes.Materials[0]!.Name);
        Assert.Equal(BuiltinShaders.UnlitName, eyes.Materials[0]!.Shader.Name);
        Assert.Same(teeth, Named(model, "KAVO_Teeth").GetComponent<SkinnedMeshRenderer>()!.Materials[0]);
    }

    /// <summary>
    /// The scales agree with the positions 0, 50 and 98 in SkinPositionTests: 50 lies 17 past level
    /// 1 at 33, giving 17/33, and 98 lies 32 past level 2 at 66, giving 32/33.
    /// </summary>
    [Theory]
    [InlineData("skin_fair", 0, 1, 0f)]
    [InlineData("skin_tan", 1, 2, 17f / 33)]
    [InlineData("skin_deep", 2, 3, 32f / 33)]
    public void A_skin_tone_package_sets_face_and_body_by_its_position(string id, int source, int destination, float scale)
    {
        var model = Place("female");
        var makeUp = model.GetComponent<ZodIzivAvIdizez>()!;

        Apply(model, id);

        var face = makeUp.faceCombiner!.faceMaterial!;
        var arm = makeUp.bodyCombiner!.materials.Arm!;
        // Face and arm must pick the same two levels, each from its own texture array.
        Assert.Equal((makeUp.faceTextures[source], makeUp.faceTextures[destination]), (face.GetTexture("_MainTex"), face.GetTexture("_DstTex")));
        Assert.Equal((makeUp.armTextures[source], makeUp.armTextures[destination]), (arm.GetTexture("_MainTex"), arm.GetTexture("_DstTex")));
        Assert.Equal(scale, arm.GetFloat("_BlendScale"), 6);
    }
}
