using System.Numerics;
using Kavo.Content.Bundles;
using Kavo.Engine;
using Kavo.Content.Geometry;
using Kavo.Content.Gltf;
using static Kavo.Content.Gltf.Json;

namespace Kavo.Content.Avatars;

/// <summary>The head avatar for head roles: head on a bust, face rig, tongue, make-up, beard and morphs.</summary>
/// <remarks>Boys and girls share it (the gender morph tells them apart), so it grows no beard of its own: the beard package
/// gives one.</remarks>
internal static class HeadAvatar
{
    public const string BundleFile = "kavo_head.bundle";
    public const string ModelEntry = "Head.glb";

    public static readonly HeadLook Look = new(
        Iris: new(0.25f, 0.45f, 0.30f), Brow: new(0.22f, 0.14f, 0.09f), Lip: new(0.74f, 0.36f, 0.36f),
        Hair: new(0.28f, 0.17f, 0.10f), Beard: new(0.22f, 0.14f, 0.09f), SkinTint: Vector3.One, Bearded: false);

    public static AssetBundleBuilder Build(HeadModel head)
    {
        var skeleton = new Skeleton().Add("KAVO1", null, Vector3.Zero);
        Face.HeadRig.AddTo(skeleton, "KAVO1");
        var builder = new GltfBuilder("Head");
        skeleton.Create(builder, builder.Root, Vector3.Zero);
        HeadAssembly.AddMaterials(builder, Look);
        builder.AddMaterial(new MaterialSpec("Shirt") { Shader = Shaders.ShaderFiles.ClothShaderName }.Texture("_MainTex", AssetRef("shirt.png")));
        HeadAssembly.AddMeshes(builder, skeleton, head, Look, HeadAssembly.Binder("ZadAduviDaravIdezer"));
        AddBust(builder, skeleton);

        var table = Face.FaceShapeTable.ModelTable(skeleton);
        GltfBuilder.SetComponents(builder.Root,
        [
            Component("DavEdovavedu", ("isMale", true), ("curViewState", "Head")),
            .. HeadAssembly.RootBehaviours(table, HeadAssembly.SkinLevels, Look, "ZorOvurAvador", "ZodIzivAvIdizez", HeadAssembly.FaceNode, head.Face),
        ]);

        var bundle = new AssetBundleBuilder();
        bundle.Add(ModelEntry, builder.ToGlb());
        HeadAssembly.AddAssets(bundle, head, head.Face, skeleton, "KAVO1", Look, withMorphs: true);
        bundle.Add("shirt.png", Textures.CommonTextures.Fabric(new Vector3(0.25f, 0.36f, 0.55f), 21).ToPng());
        return bundle;
    }

    /// <summary>Shoulders and upper chest under the neck, so the head does not float: the male body's own, in a shirt.</summary>
    private static void AddBust(GltfBuilder builder, Skeleton skeleton)
    {
        // Seen small at the bottom of a head framing: half the body's rings round and along, a quarter of its triangles.
        var shapes = new BodyShapes(BodyRig.Build(male: true), male: true, detail: 0.5f);
        const float shirt = 0.008f;
        shapes.Torso("Shirt", 1.465f, 1.22f, shirt);
        foreach (var side in new[] { "Left", "Right" }) shapes.Arm("Shirt", side, 0, 0.2f, shirt);
        // It does not move: the head turns on the neck above it.
        var mesh = shapes.Mesh;
        mesh.Joints.Clear();
        mesh.Weights.Clear();
        var node = builder.CreateNode("Bust", skeleton.Nodes["KAVO1"]);
        builder.AddMesh(node, "Bust", mesh);
        // Nothing in a head framing lies below the bust for it to shade.
        GltfBuilder.CastNoShadows(node);
    }
}
