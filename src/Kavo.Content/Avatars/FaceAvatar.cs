using System.Numerics;
using Kavo.Content.Bundles;
using Kavo.Engine;
using Kavo.Content.Gltf;
using Kavo.Content.Resources;
using static Kavo.Content.Gltf.Json;

namespace Kavo.Content.Avatars;

/// <summary>The face-only avatar for the face-only room: the head alone, placed over the user's face by nine face points.</summary>
internal static class FaceAvatar
{
    public const string BundleFile = "kavo_face.bundle";
    public const string ModelEntry = "Face.glb";

    /// <summary>The meshes sit one level below the role node, so the camera the role owns is found from the face node's grandparent.</summary>
    public const string ModelNode = "FaceModel";

    public static readonly HeadLook Look = new(new(0.45f, 0.28f, 0.15f), new(0.25f, 0.15f, 0.09f), new(0.82f, 0.35f, 0.40f),
        new(0.12f, 0.10f, 0.10f), new(0.2f, 0.15f, 0.1f), new(1.0f, 0.97f, 0.95f), false, HairLength: 0.08f);

    public static AssetBundleBuilder Build(HeadModel head)
    {
        var skeleton = new Skeleton().Add("KAVO1", null, Vector3.Zero);
        Face.HeadRig.AddTo(skeleton, "KAVO1");
        var builder = new GltfBuilder("FaceAvatar");
        skeleton.Create(builder, builder.Root, Vector3.Zero);
        var model = builder.CreateNode(ModelNode, builder.Root);
        HeadAssembly.AddMaterials(builder, Look);
        var face = HeadAssembly.AddMeshes(builder, skeleton, head, Look, HeadAssembly.Binder("ZadAduviDaravIdezer"), model);
        GltfBuilder.AddComponent(face, Component("ReziViridiComputer"));

        var table = Face.FaceShapeTable.ModelTable(skeleton);
        GltfBuilder.SetComponents(builder.Root,
        [
            // Size 0 of "cmd_updateCameraPosition" is the framing of the role's default camera.
            Component("ReziViridiComponent", ("isMale", false), ("curViewState", "Head"), ("changeViewState", "None"),
                ("mCameraPostionY", CameraTemplates.EmojiHead.Position.Y), ("mCameraForcalLength", CameraTemplates.EmojiHead.FocalLength)),
            .. HeadAssembly.RootBehaviours(table, HeadAssembly.SkinLevels, Look, "ReziViridiFaceCustom", "ReziViridiMakeUpCustom",
                ModelNode + "/" + HeadAssembly.FaceNode, head.Face),
        ]);

        var bundle = new AssetBundleBuilder();
        bundle.Add(ModelEntry, builder.ToGlb());
        HeadAssembly.AddAssets(bundle, head, head.Face, skeleton, "KAVO1", Look, withMorphs: true);
        return bundle;
    }
}
