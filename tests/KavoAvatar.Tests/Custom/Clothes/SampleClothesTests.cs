/*
 * Dresses the sample bodies with the sample garment packages and checks the node tree, bones,
 * masks and log lines that result. Each test places a body, applies packages through the inherited
 * helpers and steps the engine before it looks, because the outcome is read from later frames.
 * Slots are read from the nodes under the cloth rig, while masks and skin materials are read from
 * the body's clothes behaviour, so both views have to agree. Bone checks compare against the
 * body's own skeleton, found by its root bone name.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom.Clothes;

/// <summary>The sample garment packages on instances of the sample bodies, as a role's package walk applies them.</summary>
public sealed class SampleClothesTests(SampleContentTests.Sample sample) : ClothesTest(sample)
{
    public static TheoryData<string> Bodies => new() { "male", "female" };

    /// <summary>The garments made for a body: its top, bottom and tank top, and the shoes both wear.</summary>
    private static string[] Garments(string body)
    {
        // Male packages carry no suffix, so "male" gives "cloth_top" and "female" gives
        // "cloth_top_female". The order of the returned array matters, since the tests pick
        // garments by index: 0 is the top and 3 the tank top.
        string fit = body == "male" ? "" : "_female";
        return ["cloth_top" + fit, "cloth_bottom" + fit, "cloth_shoes", "cloth_tanktop" + fit];
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Every_garment_of_a_body_binds_every_mesh_bone_to_the_body_skeleton_and_masks_the_skin(string body)
    {
        var model = Place(body);
        var skeleton = model.Find(KavoClothManager.ROOT_BONE)!;
        var garments = Garments(body);

        // The tank top at index 3 is left out because it goes into the same "cloth_top" slot and
        // would replace the top.
        foreach (var id in garments[..3]) Apply(model, id);
        Step();

        Assert.Equal([("cloth_top", true), ("cloth_bottom", true), ("cloth_shoes", true)], Slots(model).Select(s => (s.Slot, s.Active)));
        foreach (var renderer in model.Find(KavoClothManager.CLOTH_ROOT_RIG)!.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            // A skinned mesh needs one bone for each bind pose, so a shorter or longer array would
            // pair vertices with the wrong matrices.
            Assert.Equal(renderer.SharedMesh!.BindPoses.Length, renderer.Bones.Length);
            Assert.All(renderer.Bones, b => Assert.True(b!.IsChildOf(skeleton), $"{renderer.Name} keeps its own bone {b.Name}"));
        }
        var clothes = Clothes(model);
        Assert.Equal(3, clothes.maskTextures.Count);
        var (torso, arm, leg) = clothes.skinMaterials;
        Assert.Equal(["Torso (Instance)", "KAVO_Arm_Shader_01 (Instance)", "KAVO_Legs_Shader_01 (Instance)"], new[] { torso!.Name, arm!.Name, leg!.Name });
        Assert.All(new[] { torso, arm, leg }, m => Assert.IsType<RenderTexture>(m.GetTexture(BodyClothCustom.SKIN_MASK_TEXTURE)));
        Assert.Empty(Lines(HostLevel.Warn));
        Assert.Empty(Lines(HostLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public void The_tank_top_replaces_the_top_through_the_slow_path_and_takes_the_body_bones_by_name(string body)
    {
        var model = Place(body);
        var skeleton = model.Find(KavoClothManager.ROOT_BONE)!;
        var tankTop = Garments(body)[3];
        Apply(model, Garments(body)[0]);
        // Counted before the swap, so that a bone added to the skeleton by the tank top shows up
        // as a larger number.
        int bones = CountNodes(skeleton);

        Apply(model, tankTop);
        Step();
        Step();

        Assert.Equal([("cloth_top", true, "TankTop(Clone)")], Slots(model));
        var renderer = model.Find(KavoClothManager.CLOTH_ROOT_RIG)!.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Same(skeleton, renderer.RootBone);
        Assert.All(renderer.Bones, b => Assert.True(b!.IsChildOf(skeleton)));
        Assert.Equal(renderer.SharedMesh!.BindPoses.Length, renderer.Bones.Length);
        var warning = Assert.Single(Lines(HostLevel.Warn));
        Assert.Matches("^Wear cloth .*/" + tankTop + "/" + tankTop + @"\.bundle/TankTop\.glb use low speed path$", warning);
        // Every bone of the tank top is one the body has: nothing moves into the skeleton.
        Assert.Equal(bones, CountNodes(skeleton));
    }

    [Fact]
    public void An_empty_slot_value_takes_the_garment_and_its_mask_off_the_body()
    {
        var model = Place("male");
        var clothes = Clothes(model);
        Apply(model, "cloth_top");
        Apply(model, "cloth_bottom");
        Step();

        Set(model, "cloth_top", "null");
        Step();
        Step();

        Assert.Equal([("cloth_bottom", true)], Slots(model).Select(s => (s.Slot, s.Active)));
        // The mask entry disappears with its garment, while the manager's entry for the slot reads
        // as null.
        Assert.Equal(["cloth_bottom"], clothes.maskTextures.Keys);
        Assert.Null(clothes.manager.clothes["cloth_top"]);
    }
}
