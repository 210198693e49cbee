/*
 * Follows garments through wearing, replacing and removing on a small skeleton, mostly by
 * comparing the list of slots after each frame. A first garment takes its slot at once; a
 * replacement waits under a "_tmp" name, takes over in the next frame while the old slot is hidden
 * under the delete name, and the old one is destroyed a frame later. Garments with mesh bindings
 * use the fast binding path, those without match bones by name. The manager's clothes table
 * records what a slot wears, and masks travel separately to the skin materials.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom.Clothes;

/// <summary>Garments worn, replaced and removed on a small body built in code, frame by frame on the null device.</summary>
public sealed class ClothManagerTests(SampleContentTests.Sample sample) : ClothesTest(sample)
{
    /// <summary>
    /// Adds a bone the role's skeleton does not have, hung on Spine, which the role does have.
    /// </summary>
    private static readonly (string, string?, Vector3)[] WithCape = [.. ClothModels.BodyBones, ("Cape", "Spine", new(0, 0.1f, -0.1f))];

    /// <summary>
    /// Has mesh bindings and a mask, so it takes the fast path and changes the skin; Vest has
    /// neither and takes the slow path.
    /// </summary>
    private string Shirt() => Models.Garment("shirt", Top, ClothModels.BodyBones, ["Hips", "Spine"],
        binding: [("shirt_Mesh", "KAVO1/Hips", ["KAVO1/Hips", "KAVO1/Hips/Spine"])], mask: "mask_shirt.png");

    private string Vest() => Models.Garment("vest", Top, ClothModels.BodyBones, ["Hips", "Spine"]);

    /// <summary>
    /// Single throws when no or several renderers carry the name, so use it only while one copy of
    /// the garment is worn. Inactive slots are searched too.
    /// </summary>
    private static SkinnedMeshRenderer Renderer(Node model, string garment) =>
        model.Find(KavoClothManager.CLOTH_ROOT_RIG)!.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Single(r => r.Name == garment + "_Mesh");

    [Fact]
    public void The_first_garment_shows_in_its_frame_and_a_replacement_shows_one_frame_later_as_the_old_one_goes()
    {
        var model = PlaceBody();
        var (shirt, vest) = (Shirt(), Vest());

        ApplyFrom(model, shirt);
        Assert.Equal([(Top, true, "shirt(Clone)")], Slots(model));
        Assert.Contains("first time wear cloth: True", Lines(HostLevel.Info));

        ApplyFrom(model, vest);
        // Both garments exist for this frame: the old one keeps the slot name and the new one
        // waits beside it, so the body is not bare in between.
        Assert.Equal([(Top, true, "shirt(Clone)"), (Top + "_tmp", true, "(vest(Clone))")], Slots(model));

        Step();
        // The renaming frees the slot name for the new garment before the old node is destroyed.
        Assert.Equal([(KavoClothManager.READY_TO_DELETE, false, "shirt(Clone)"), (Top, true, "vest(Clone)")], Slots(model));
        Assert.Equal(ClothModels.GarmentPath(vest), Clothes(model).manager.clothes[Top]!.path);

        Step();
        Assert.Equal([(Top, true, "vest(Clone)")], Slots(model));
        Assert.Contains("do remove " + Top, Lines(HostLevel.Debug));
        Assert.Empty(Lines(HostLevel.Error));
    }

    [Fact]
    public void The_fast_path_binds_the_role_bones_at_the_package_paths_and_the_slow_path_the_role_bones_of_the_same_names()
    {
        var model = PlaceBody();
        // Taken before any garment is worn, so the comparisons below are with the role's own nodes
        // and not with same-named bones from a garment.
        var role = (Hips: model.Find("KAVO1/Hips")!, Spine: model.Find("KAVO1/Hips/Spine")!, Root: model.Find("KAVO1")!);

        ApplyFrom(model, Shirt());
        var shirt = Renderer(model, "shirt");
        Assert.Equal([role.Hips, role.Spine], shirt.Bones);
        Assert.Same(role.Hips, shirt.RootBone);
        Assert.DoesNotContain(Lines(HostLevel.Warn), l => l.Contains("low speed path"));

        var vest = Vest();
        ApplyFrom(model, vest);
        Step();
        var worn = Renderer(model, "vest");
        Assert.Equal([role.Hips, role.Spine], worn.Bones);
        // The root bone shows which path ran: the shirt's binding names Hips, while the slow path
        // finds the role's KAVO1 node for the vest.
        Assert.Same(role.Root, worn.RootBone);
        Assert.Contains("Wear cloth " + ClothModels.GarmentPath(vest) + " use low speed path", Lines(HostLevel.Warn));
    }

    [Fact]
    public void Garments_take_the_role_layer_down_to_their_meshes()
    {
        var model = PlaceBody();
        LayerUtils.setLayerRecursion(model, 7);

        ApplyFrom(model, Shirt());
        ApplyFrom(model, Vest());
        Step();

        Assert.Equal(7, model.Find(KavoClothManager.CLOTH_ROOT_RIG)!.Layer);
        // Searching from the topmost node covers the body's renderers as well, including inactive
        // ones.
        Assert.All(Renderer(model, "vest").Node.Root.GetComponentsInChildren<SkinnedMeshRenderer>(true), r => Assert.Equal(7, r.Node.Layer));
        Assert.Equal(7, Renderer(model, "vest").Node.Layer);
    }

    [Fact]
    public void The_same_garment_twice_is_skipped_and_after_null_it_is_worn_again()
    {
        var model = PlaceBody();
        var shirt = Shirt();
        ApplyFrom(model, shirt);
        // Counted after the first wear, so a second copy that was loaded and then thrown aside
        // late would show up as extra nodes.
        int nodes = CountNodes(model);

        ApplyFrom(model, shirt);
        Assert.Contains("SetSingleCloth cloth " + Top + ":" + ClothModels.GarmentPath(shirt) + " is same, skip...", Lines(HostLevel.Warn));
        Assert.Equal(nodes, CountNodes(model));
        Step();
        Assert.Equal([(Top, true, "shirt(Clone)")], Slots(model));

        Set(model, Top, BodyClothCustom.EMPTY_CLOTH);
        // The key stays in the table with a null value. That is why the next garment is treated as
        // a replacement and the same path is no longer skipped.
        Assert.Null(Clothes(model).manager.clothes[Top]);
        Step();
        Assert.Equal([(KavoClothManager.READY_TO_DELETE, false, "shirt(Clone)")], Slots(model));
        Assert.Contains("RemoveSingleCloth: " + Top + ", result: True", Lines(HostLevel.Debug));
        Step();
        Assert.Empty(Slots(model));

        // An emptied slot is not a first wear: the garment comes after its frame, like a replacement.
        ApplyFrom(model, shirt);
        Assert.Equal([(Top + "_tmp", true, "(shirt(Clone))")], Slots(model));
        Step();
        Assert.Equal([(Top, true, "shirt(Clone)")], Slots(model));
    }

    /// <summary>
    /// Capital "NULL" is not the removal value: it is handled as a path and fails to load, as the
    /// missing file does.
    /// </summary>
    [Theory]
    [InlineData("NULL")]
    [InlineData("missing.bundle/Shirt.glb")]
    public void A_garment_that_does_not_load_leaves_the_old_one_on(string value)
    {
        var model = PlaceBody();
        var shirt = Shirt();
        ApplyFrom(model, shirt);

        Set(model, Top, value);
        // Two frames are enough for a swap and a deletion, so a removal begun by mistake would be
        // visible.
        Step();
        Step();

        Assert.Contains("Load cloth " + value + ", error", Lines(HostLevel.Error));
        Assert.Equal([(Top, true, "shirt(Clone)")], Slots(model));
        Assert.Equal(ClothModels.GarmentPath(shirt), Clothes(model).manager.clothes[Top]!.path);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removing_while_the_behaviour_is_not_running_clears_the_record_and_leaves_the_garment(bool deactivateNode)
    {
        var model = PlaceBody();
        var shirt = Shirt();
        ApplyFrom(model, shirt);
        var clothes = Clothes(model);
        if (deactivateNode) model.SetActive(false);
        else clothes.Enabled = false;

        // The role's dispatch does not reach an inactive model, so the behaviour is called directly.
        clothes.OnPropertyChanged(Top, new OnePackageProperty { property = Top, value = "" }, null);
        Step();
        Step();

        // The record and the scene disagree from here on: the slot counts as empty although the
        // shirt node is still there.
        Assert.Null(clothes.manager.clothes[Top]);
        Assert.Equal([(Top, true, "shirt(Clone)")], Slots(model));

        // Worn again, the garment replaces the one left behind.
        if (deactivateNode) model.SetActive(true);
        else clothes.Enabled = true;
        // The null record keeps this from being skipped as the same garment. The two frames that
        // follow swap it in and destroy the leftover, which must not remain as a second slot.
        ApplyFrom(model, shirt);
        Step();
        Step();
        Assert.Equal([(Top, true, "shirt(Clone)")], Slots(model));
    }

    [Fact]
    public void A_role_deactivated_in_the_frame_of_a_replacement_wears_the_new_garment_at_once()
    {
        var model = PlaceBody();
        ApplyFrom(model, Shirt());
        ApplyFrom(model, Vest());

        // The vest is still waiting under its "_tmp" name at this point. Deactivation must not
        // strand it: the final list allows no waiting slot and no shirt.
        model.SetActive(false);
        Step();
        model.SetActive(true);
        Step();

        Assert.Equal([(Top, true, "vest(Clone)")], Slots(model));
    }

    [Fact]
    public void The_slow_path_merges_the_garment_bones_the_role_lacks_into_its_skeleton_where_they_stay()
    {
        var model = PlaceBody();
        var cape = Models.Garment("cape", Top, WithCape, ["Hips", "Cape"]);

        ApplyFrom(model, cape);
        var moved = model.Find("KAVO1/Hips/Spine/Cape");
        Assert.NotNull(moved);
        // The cape's offset (0, 0.1, -0.1) is relative to Spine, so a height of 1.3 means it hangs
        // from the role's Spine at 1.2. The tolerance absorbs rounding from the matrix chain.
        Assert.Equal(new Vector3(0, 1.3f, -0.1f), moved.Position, new VectorTolerance());
        Assert.Equal([model.Find("KAVO1/Hips")!, moved], Renderer(model, "cape").Bones);

        Set(model, Top, BodyClothCustom.EMPTY_CLOTH);
        Step();
        Step();
        Assert.Empty(Slots(model));
        // The same node must survive the garment's removal; only the slot goes.
        Assert.Same(moved, model.Find("KAVO1/Hips/Spine/Cape"));
    }

    [Fact]
    public void Mesh_bindings_that_name_bones_the_role_lacks_bring_the_garment_bones_drop_the_rest_and_still_wear_the_garment()
    {
        var model = PlaceBody();
        (string, string?, Vector3)[] bones = [.. WithCape, ("Wing", "Hips", new(0, 0, -0.1f)), ("Tip", "Wing", new(0, 0.1f, 0))];
        // Five paths are bound and three survive. Hips and Spine are the role's own, and Cape is
        // moved in because its parent Spine exists on the role. Tail is in neither skeleton and is
        // dropped without an error line. Tip is in the garment, but its parent Wing is not on the
        // role, so it is dropped with the error below.
        var cape = Models.Garment("cape", Top, bones, ["Hips", "Spine", "Cape", "Tip"], binding:
            [("cape_Mesh", "KAVO1/Hips", ["KAVO1/Hips", "KAVO1/Hips/Spine", "KAVO1/Hips/Spine/Cape", "KAVO1/Hips/Tail", "KAVO1/Hips/Wing/Tip"])]);

        ApplyFrom(model, cape);

        var moved = model.Find("KAVO1/Hips/Spine/Cape");
        Assert.NotNull(moved);
        Assert.Equal([model.Find("KAVO1/Hips")!, model.Find("KAVO1/Hips/Spine")!, moved], Renderer(model, "cape").Bones);
        Assert.Equal(["error!!! can't find parent for KAVO1/Hips/Wing/Tip"], Lines(HostLevel.Error));
        Assert.Equal([(Top, true, "cape(Clone)")], Slots(model));
    }

    [Fact]
    public void A_mesh_the_bindings_do_not_name_keeps_its_own_bones_with_an_error_and_the_garment_is_worn()
    {
        var model = PlaceBody();
        // The binding names other_Mesh while the garment's mesh is cape_Mesh, so the lookup by
        // mesh name finds nothing.
        var cape = Models.Garment("cape", Top, ClothModels.BodyBones, ["Hips", "Spine"], binding: [("other_Mesh", "KAVO1/Hips", ["KAVO1/Hips"])]);

        ApplyFrom(model, cape);

        Assert.Equal(["can't find mesh config for cape_Mesh"], Lines(HostLevel.Error));
        var renderer = Renderer(model, "cape");
        // The bones must lie under the garment's own node: the mesh is worn but not attached to
        // the role's skeleton.
        Assert.All(renderer.Bones, b => Assert.True(b!.IsChildOf(renderer.Node.Parent!)));
        Assert.Equal([(Top, true, "cape(Clone)")], Slots(model));
    }

    [Fact]
    public void A_slow_path_mesh_without_a_root_bone_drops_the_new_garment_and_the_old_one_stays()
    {
        var model = PlaceBody();
        var (shirt, vest) = (Shirt(), Vest());
        ApplyFrom(model, shirt);
        // Changes the loaded template, not a worn copy. This works because the later load of the
        // same path gets its garment from this template.
        KavoResourcesProvider.getResources().LoadFromFile<Node>(ClothModels.GarmentPath(vest))!.GetComponentInChildren<SkinnedMeshRenderer>(true)!.RootBone = null;

        ApplyFrom(model, vest);
        Step();
        Step();

        Assert.Equal(["can't find root bone null for mesh vest_Mesh", "Wear cloth " + ClothModels.GarmentPath(vest) + " error, " + Top + " keeps what it wore"],
            Lines(HostLevel.Error));
        Assert.Equal([(Top, true, "shirt(Clone)")], Slots(model));
        // The record must keep the old path as well; with the vest's path in it, a second try
        // would be skipped as the same garment.
        Assert.Equal(ClothModels.GarmentPath(shirt), Clothes(model).manager.clothes[Top]!.path);
    }

    [Fact]
    public void One_hundred_alternations_with_two_changes_in_some_frames_leave_one_slot_node_and_no_other_node_behind()
    {
        var model = PlaceBody();
        var (shirt, vest) = (Shirt(), Vest());
        ApplyFrom(model, shirt);
        int nodes = CountNodes(model);

        for (int i = 0; i < 100; i++)
        {
            // Even rounds put on the vest and odd ones the shirt. Multiples of ten are even, so
            // those rounds go vest, shirt, vest within one frame. Round 99 is odd, which leaves
            // the shirt on, as when the nodes were counted.
            ApplyFrom(model, i % 2 == 0 ? vest : shirt);
            // Twice in one frame: each delayed swap removes whatever then carries the slot name.
            if (i % 10 == 0) ApplyFrom(model, i % 2 == 0 ? shirt : vest);
            if (i % 10 == 0) ApplyFrom(model, i % 2 == 0 ? vest : shirt);
            Step();
        }
        // The last replaced garment is hidden but not yet destroyed after the loop; this frame
        // removes it.
        Step();

        Assert.Equal([(Top, true, "shirt(Clone)")], Slots(model));
        Assert.Equal(nodes, CountNodes(model));
        Assert.Empty(Lines(HostLevel.Error));
    }

    [Fact]
    public void A_mask_reaches_the_three_skin_materials_after_its_frame_and_an_entry_without_one_takes_it_away()
    {
        var model = PlaceBody();
        var clothes = Clothes(model);
        var shirt = Shirt();
        var (torso, arm, leg) = clothes.skinMaterials;

        ApplyFrom(model, shirt);
        // The mask is in the table as soon as the property is handled, but the materials get it
        // only after the frame.
        var mask = Assert.Single(clothes.maskTextures).Value!;
        Assert.Equal((4, 4), (mask.Width, mask.Height));
        var maskPath = Path.Combine(shirt, "shirt.bundle", "mask_shirt.png");
        Assert.Contains("handleProperty: " + Top + ", set mask : " + maskPath + ", size: 4 x 4", Lines(HostLevel.Debug));
        Step();
        // The skin receives a combined 512 x 512 render texture and not the 4 x 4 mask itself, and
        // the three materials share that one object.
        var combined = Assert.IsType<RenderTexture>(torso!.GetTexture(BodyClothCustom.SKIN_MASK_TEXTURE));
        Assert.Equal((512, 512), (combined.Width, combined.Height));
        Assert.Same(combined, arm!.GetTexture(BodyClothCustom.SKIN_MASK_TEXTURE));
        Assert.Same(combined, leg!.GetTexture(BodyClothCustom.SKIN_MASK_TEXTURE));

        ApplyFrom(model, Vest());
        Assert.Empty(clothes.maskTextures);
        Assert.Contains("handleProperty: " + Top + ", remove mask ", Lines(HostLevel.Debug));
        Step();
        // With no mask left, the skin gets plain white, which hides nothing. The full name is
        // needed because Resources alone would mean the namespace KavoAvatar.Tests.Resources here.
        Assert.Same(Kavo.Engine.Resources.Load<Texture>("framework/basic/white"), torso.GetTexture(BodyClothCustom.SKIN_MASK_TEXTURE));
    }

    [Fact]
    public void A_mask_that_does_not_load_fails_the_property_after_storing_an_empty_mask_and_nothing_is_worn()
    {
        var model = PlaceBody();
        var shirt = Models.Garment("shirt", Top, ClothModels.BodyBones, ["Hips"], mask: "mask_shirt.png", maskMissing: true);

        // The exception reaches the caller here, and it comes before any garment is created, so
        // the slot list stays empty.
        var failure = Assert.Throws<InvalidOperationException>(() => ApplyFrom(model, shirt));

        Assert.Contains("mask_shirt.png", failure.Message);
        Assert.Null(Assert.Single(Clothes(model).maskTextures).Value);
        Assert.Empty(Slots(model));
        // The behaviour goes on: the next garment is worn, and the empty mask counts as nothing hidden.
        ApplyFrom(model, Vest());
        // The failed shirt left no record in the slot, so the vest counts as a first wear and
        // shows without a frame in between.
        Assert.Equal([(Top, true, "vest(Clone)")], Slots(model));
    }

    [Fact]
    public void A_mask_change_while_the_behaviour_is_disabled_reaches_the_skin_when_it_runs_again()
    {
        var model = PlaceBody();
        var clothes = Clothes(model);
        clothes.Enabled = false;

        ApplyFrom(model, Shirt());
        Step();
        // Property changes are still handled while the behaviour is disabled, but the combining
        // waits for its frame update, so the material has no mask texture yet.
        Assert.Null(clothes.skinMaterials.Torso!.GetTexture(BodyClothCustom.SKIN_MASK_TEXTURE));

        clothes.Enabled = true;
        Step();
        Assert.IsType<RenderTexture>(clothes.skinMaterials.Torso!.GetTexture(BodyClothCustom.SKIN_MASK_TEXTURE));
    }

    /// <summary>
    /// The number is an index into the matching materials in renderer order, and null means that no
    /// torso material is found. "Torso_Outer" in the second row also contains the searched name and
    /// wins as the second match.
    /// </summary>
    public static TheoryData<string[], int?> SkinMaterialMatches => new()
    {
        { ["Torso,KAVO_Arm_Shader_01,KAVO_Legs_Shader_01"], 0 },
        { ["Torso,KAVO_Arm_Shader_01,KAVO_Legs_Shader_01", "Torso_Outer"], 1 },
        { ["Skin,KAVO_Arm_Shader_01,KAVO_Legs_Shader_01"], null },
    };

    [Theory]
    [MemberData(nameof(SkinMaterialMatches))]
    public void The_torso_material_is_the_second_of_two_matches_else_the_only_one(string[] renderers, int? expected)
    {
        var model = PlaceBody(renderers);
        var torsos = MaterialsLoader.GetSkinnedMeshRenderers(model, BodyClothCustom.BODY_MESH_NODE)!
            .SelectMany(r => r.Materials).Where(m => m!.Name.Contains(BodyClothCustom.TORSO_MATERIAL)).ToList();

        var torso = Clothes(model).skinMaterials.Torso;

        // For the row without a match both sides are null, so this also checks that no other
        // material is picked instead.
        Assert.Same(expected is { } i ? torsos[i] : null, torso);
    }

    /// <summary>
    /// Equality by distance cannot agree with a hash of the components, since two close vectors may
    /// hash differently. The constant 0 keeps the rule that equal values share a hash.
    /// </summary>
    private sealed class VectorTolerance : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < 1e-4f;

        public int GetHashCode(Vector3 value) => 0;
    }
}
