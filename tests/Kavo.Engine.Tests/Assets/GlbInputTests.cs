/*
 * Writes GLB models into bundles on disk, loads them through AssetBundle and checks both the
 * resulting objects and the warnings collected by the fixture. Models that should load must leave
 * the warning list empty, while broken ones must give null and one warning instead of an
 * exception. The broken cases come from BrokenGlbs, whose functions turn a good avatar into a bad
 * file or ignore it and build a new one. Patch damages bytes of the container, and Requiring
 * rewrites the extension lists in the JSON.
 */
using System.Numerics;
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

/// <summary>GLB entries of bundles: external files, and files that are broken in the container or the JSON.</summary>
public sealed class GlbInputTests : AssetFixture
{
    [Fact]
    public void An_image_stored_beside_the_model_in_the_bundle_is_its_texture()
    {
        var png = Png(2, 2, 0, 0, 255);
        var glb = GlbFactory.WithExternalImage(png);

        // The asset is asked for by its entry path without the ".glb" ending. The PNG is an entry
        // of its own, so the importer has to fetch it from the bundle, not from the GLB.
        var panels = AssetBundle.LoadFromFile(WriteBundle("ext.bundle", ("models/Panels.glb", glb), ("models/textures/Panels.png", png)))!
            .LoadAsset<Node>("models/Panels")!;

        var texture = (Texture2D)panels.GetComponent<MeshRenderer>()!.SharedMaterials[0]!.MainTexture!;
        // The PNG is filled with (0, 0, 255), so a blue pixel shows that the stored image was
        // decoded and not replaced by some default texture.
        Assert.Equal(Color.Blue, texture.GetPixel(1, 1));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Morph_targets_in_sparse_accessors_become_mirrored_blend_shape_deltas_with_normals_and_tangents()
    {
        var leaf = AssetBundle.LoadFromFile(WriteBundle("sparse.bundle", ("Leaf.glb", GlbFactory.SparseMorph())))!.LoadAsset<Node>("Leaf")!;

        var renderer = leaf.GetComponent<SkinnedMeshRenderer>()!;
        var frame = renderer.SharedMesh!.GetBlendShapeFrame(0, 0);
        Assert.Equal("shape0", renderer.SharedMesh.GetBlendShapeName(0));
        // A sparse accessor lists just the elements that differ, so vertices 0 and 1 must come out
        // as zero deltas and vertex 2 alone moves.
        Assert.Equal([Vector3.Zero, Vector3.Zero, new(-0.5f, 1, 0)], frame.Vertices.ToArray());
        Assert.Equal(new Vector3(-0.25f, 0, 0), frame.Normals[2]);
        Assert.Equal(new Vector3(0, 0.5f, 0), frame.Tangents[2]);
        Assert.Empty(renderer.Bones);
    }

    /// <summary>
    /// Each row holds a label, a function that breaks the GLB, and text the warning must contain.
    /// The label also becomes the bundle's file name, so it must be valid as one. In the GLB header
    /// the magic is at byte 0, the total length at 8 and the first chunk's length at 12, all
    /// little-endian: FF FF FF 0F reads as 268,435,455, far past the end of the file.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BrokenGlbs => new()
    {
        { "bad magic", glb => Patch(glb, 0, [0x00, 0x11, 0x22, 0x33]), "not a valid glTF 2.0 file" },
        { "chunk length past the end", glb => Patch(glb, 12, [0xFF, 0xFF, 0xFF, 0x0F]), "not a valid glTF 2.0 file" },
        { "total length past the end", glb => Patch(glb, 8, [0xFF, 0xFF, 0xFF, 0x0F]), "not a valid glTF 2.0 file" },
        { "truncated", glb => glb[..40], "not a valid glTF 2.0 file" },
        { "json that is not json", _ => GlbFactory.RawGlb("{ this is not json"), "not a valid glTF 2.0 file" },
        { "json of wrong types", _ => GlbFactory.RawGlb("""{"asset": {"version": "2.0"}, "scenes": {"nodes": 1}}"""), "not a valid glTF 2.0 file" },
        { "node names of wrong type", _ => GlbFactory.RawGlb("""{"asset": {"version": "2.0"}, "scene": 0, "scenes": [{"nodes": [0]}], "nodes": [{"name": 7}]}"""), "'nodes[0].name' must be a string" },
        { "escaping buffer uri", _ => GlbFactory.RawGlb("""{"asset": {"version": "2.0"}, "buffers": [{"uri": "../outside.bin", "byteLength": 4}], "scene": 0, "scenes": [{"nodes": [0]}], "nodes": [{"name": "n"}]}"""), "external file '../outside.bin' is absolute or leaves the bundle" },
        { "a required extension that is not read", glb => Requiring(glb, "KHR_texture_transform", "EXT_texture_webp"),
            "the model requires the glTF extension 'EXT_texture_webp', which is not supported" },
        { "mesh compression required", glb => Requiring(glb, "KHR_draco_mesh_compression"), "requires the glTF extension 'KHR_draco_mesh_compression'" },
        { "missing buffer file", _ => GlbFactory.RawGlb("""{"asset": {"version": "2.0"}, "buffers": [{"uri": "gone.bin", "byteLength": 4}], "scene": 0, "scenes": [{"nodes": [0]}], "nodes": [{"name": "n"}]}"""), "no entry 'gone.bin'" },
    };

    [Theory]
    [MemberData(nameof(BrokenGlbs))]
    public void A_broken_GLB_answers_none_with_a_warning_naming_the_bundle_the_entry_and_the_problem(string kind, Func<byte[], byte[]> breakIt, string problem)
    {
        // The bundle itself must open even though its entry is broken, because the model is not
        // parsed until LoadAsset asks for it below.
        var bundle = AssetBundle.LoadFromFile(WriteBundle(kind + ".bundle", ("Avatar.glb", breakIt(GlbFactory.Avatar()))))!;

        Assert.Null(bundle.LoadAsset("Avatar"));

        // Assert.Single fails on a second warning too, so one broken file may not be reported
        // twice.
        var warning = Assert.Single(Warnings);
        Assert.StartsWith($"{bundle.Path}: cannot load 'Avatar.glb': ", warning);
        Assert.Contains(problem, warning);
    }

    [Fact]
    public void A_model_that_requires_only_extensions_the_importer_reads_loads()
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle("ok.bundle", ("Avatar.glb", Requiring(GlbFactory.Avatar(), "KHR_materials_unlit", "KHR_texture_transform"))))!;

        Assert.NotNull(bundle.LoadAsset<Node>("Avatar"));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Overwrites both extension lists of the GLB's JSON, dropping what was there. The nodes are
    /// created separately for each list because a JsonNode can have just one parent.
    /// </summary>
    private static byte[] Requiring(byte[] glb, params string[] extensions) => GlbFactory.Patched(glb, json =>
    {
        json["extensionsUsed"] = new System.Text.Json.Nodes.JsonArray([.. extensions.Select(e => (System.Text.Json.Nodes.JsonNode?)e)]);
        json["extensionsRequired"] = new System.Text.Json.Nodes.JsonArray([.. extensions.Select(e => (System.Text.Json.Nodes.JsonNode?)e)]);
    });

    /// <summary>
    /// Overwrites bytes in a clone, so the caller's array stays intact and the length does not
    /// change. The patch must fit behind the offset, or CopyTo throws.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int offset, byte[] patch)
    {
        var copy = (byte[])bytes.Clone();
        patch.CopyTo(copy, offset);
        return copy;
    }
}
