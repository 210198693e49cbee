/*
 * Attaches make-up templates to a sample avatar and checks the resulting node tree, the bones of
 * the skinned renderers and the logged messages. Each test places an avatar, sends it a template
 * through Apply or Set, then looks nodes up by name to see where things ended up. A template can
 * leave nodes in two places, its clone under the attach node and its bone group under a bone of
 * the avatar, so the tests look at both. Where a package's pendantExt matters, it is filled in
 * before Apply is called.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>Templates attached under attach nodes of a sample avatar: replacement, removal, bone groups and skeleton binding.</summary>
public sealed class MakeUpPrefabTests(SampleContentTests.Sample sample) : SampleAvatarTest(sample)
{
    /// <summary>
    /// Tests append "/Glasses" to reach a child of the head, a target that matching by bone name
    /// would not pick.
    /// </summary>
    private const string HeadPath = "KAVO1/neckLower/neckUpper/head";
    /// <summary>
    /// The id names the attach node. The quoted text "Hair" occurs once in this key, which lets the
    /// layer test turn it into a key for "Hat" by plain replacement.
    /// </summary>
    private static readonly string HairKey = "{\"type\":\"prefab\",\"id\":\"Hair\",\"matName\":\"\",\"matNodeName\":\"\",\"classify\":\"\"}";

    [Fact]
    public void A_second_template_replaces_the_first_and_NULL_leaves_the_attach_node_empty()
    {
        var model = Place("head");
        var hair = Named(model, "Hair");
        var head = Named(model, "head");
        Assert.Equal(["Hair_Default"], hair.Children.Select(c => c.Name));

        Apply(model, "hair_short");
        Assert.Equal(["hair_short(Clone)"], hair.Children.Select(c => c.Name));
        Assert.Contains(head.Children, c => c.Name == "hair_short_Bones");

        Apply(model, "hair_long");
        Assert.Equal(["hair_long(Clone)"], hair.Children.Select(c => c.Name));
        // The bone group hangs from the head and not from Hair, so emptying Hair alone would leave
        // it behind.
        Assert.DoesNotContain(head.Children, c => c.Name == "hair_short_Bones");
        var renderer = hair.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // hair_long ends up bound straight to the avatar's own head, with no bone of its own in
        // the list.
        Assert.Equal([head], renderer.Bones);
        Assert.Same(head, renderer.RootBone);

        // The value "NULL" removes the template but keeps the attach node itself, so a later
        // template still has its place.
        Set(model, HairKey, "NULL");
        Assert.Empty(hair.Children);
        Assert.Same(hair, Named(model, "Hair"));
        Assert.Empty(Lines(MakeUpCustom.TAG, HostLevel.Warn));
        Assert.Empty(Lines(MakeUpCustom.TAG, HostLevel.Error));
    }

    [Theory]
    [MemberData(nameof(Avatars))]
    public void The_bone_group_of_an_attached_template_hangs_from_the_role_bone_named_like_its_parent_on_every_avatar(string avatar)
    {
        var model = Place(avatar);

        Apply(model, "hair_short");

        var bones = Named(model, "hair_short_Bones");
        var head = Named(model, "head");
        Assert.Same(head, bones.Parent);
        // Equal positions show that the group sits on its new parent with no offset left over from
        // the template.
        Assert.Equal(head.Position, bones.Position);
        var renderer = Named(model, "Hair").GetComponentInChildren<SkinnedMeshRenderer>()!;
        // The renderer must follow the very node that was moved under the head, or the mesh would
        // not move with the avatar.
        Assert.Equal([bones], renderer.Bones);
        Assert.Empty(Lines(MakeUpAttacherInfo.TAG, HostLevel.Warn));
    }

    [Fact]
    public void A_bone_group_head_path_places_the_group_under_that_node_and_one_that_does_not_resolve_keeps_the_template_bones()
    {
        var model = Place("head");
        // The same package object serves both calls below; only its pendantExt changes between
        // them.
        var package = Package("hair_short");
        package.pendantExt = new ATPendantExtInfo { attacherBoneGroupHeadPath = HeadPath + "/Glasses" };

        Apply(model, package, PackageDirectory("hair_short"));
        var glasses = Named(model, "Glasses");
        Assert.Same(glasses, Named(model, "hair_short_Bones").Parent);

        package.pendantExt = new ATPendantExtInfo { attacherBoneGroupHeadPath = "KAVO1/nowhere" };
        Apply(model, package, PackageDirectory("hair_short"));
        // The warning names head, the bone the group hangs from in the template, and not the path
        // that failed to resolve.
        Assert.Equal(["attachOnAnotherSkeleton error, cannot find parent on skeleton: head"], Lines(MakeUpAttacherInfo.TAG, HostLevel.Warn));
        var renderer = Named(model, "Hair").GetComponentInChildren<SkinnedMeshRenderer>()!;
        var own = Assert.Single(renderer.Bones);
        Assert.Equal("hair_short_Bones", own!.Name);
        Assert.True(own.IsChildOf(Named(model, "Hair")), "the template's own bone stays with it");
        // The first call put the group here, so an empty node shows that the second call removed
        // it even though its own path failed.
        Assert.Empty(glasses.Children);
    }

    [Fact]
    public void A_mesh_binding_of_the_package_binds_by_path_instead_of_by_name()
    {
        var model = Place("head");
        var package = Package("hair_long");
        var binding = new ATPendantExtInfo();
        // By name this mesh would bind to head, as in the replacement test, so finding Glasses in
        // the renderer proves that the paths were used.
        binding.meshes["hair_long_Mesh"] = new ATPendantExtInfo.MeshBonesInfo { rootBonePath = HeadPath + "/Glasses", bonesPaths = [HeadPath + "/Glasses"] };
        package.pendantExt = binding;

        Apply(model, package, PackageDirectory("hair_long"));

        var renderer = Named(model, "Hair").GetComponentInChildren<SkinnedMeshRenderer>()!;
        var glasses = Named(model, "Glasses");
        Assert.Equal([glasses], renderer.Bones);
        Assert.Same(glasses, renderer.RootBone);
        Assert.Contains("fix mesh with ext finish: hair_long_Mesh", Lines(MakeUpCustom.TAG, HostLevel.Debug));
    }

    [Fact]
    public void A_missing_attach_node_is_made_under_the_model_and_attached_nodes_take_its_layer()
    {
        var model = Place("head");
        // The layer is set before the template is attached, because the new nodes take it over at
        // that moment.
        model.Layer = 7;
        string key = HairKey.Replace("\"Hair\"", "\"Hat\"");

        // The value is the bundle's path followed by the entry's name inside the bundle.
        Set(model, key, Path.Combine(PackageDirectory("hair_long"), "hair_long.bundle", "hair_long.glb"));

        var hat = model.Find("Hat")!;
        Assert.Equal(7, hat.Layer);
        Assert.All(hat.GetComponentsInChildren<SkinnedMeshRenderer>(), r => Assert.Equal(7, r.Node.Layer));
        Assert.Contains("create node: Hat", Lines(MakeUpCustom.TAG, HostLevel.Debug));
    }

    [Fact]
    public void A_template_path_that_loads_nothing_is_an_error_and_the_attach_node_is_emptied()
    {
        var model = Place("head");

        Set(model, HairKey, Path.Combine(PackageDirectory("hair_long"), "hair_long.bundle", "nothing.glb"));

        // This avatar starts with Hair_Default here, so a failed load still costs it the hair it
        // had.
        Assert.Empty(Named(model, "Hair").Children);
        Assert.Equal(["set makeup prefab error, cannot create node from path: " + Path.Combine(PackageDirectory("hair_long"), "hair_long.bundle", "nothing.glb")],
            Lines(MakeUpCustom.TAG, HostLevel.Error));
    }
}
