using System.Numerics;
using System.Text.Json.Nodes;
using Kavo.Content.Bundles;
using AssetBundleBuilder = Kavo.Engine.AssetBundleBuilder;
using Kavo.Content.Face;
using Kavo.Content.Geometry;
using Kavo.Content.Gltf;
using Kavo.Content.Shaders;
using Kavo.Content.Textures;
using SharpGLTF.Schema2;
using static Kavo.Content.Gltf.Json;

namespace Kavo.Content.Avatars;

/// <summary>Puts the shared head into a template and its assets into a bundle: meshes, materials, textures, clips, tables.</summary>
internal static class HeadAssembly
{
    public const string FaceNode = "KAVO_Shape";
    public const string HeadMorphNode = "KAVO_Head_Mesh";
    public const string TongueClip = "tongue.anim";
    public const string FaceShapeTableEntry = "FaceShape.txt";
    public const string FurMaterialEntry = "Beard_Fur.mat";
    public const string FurNoiseEntry = "fur_noise.png";
    public const string FurMaskEntry = "fur_mask.png";

    /// <summary>Shell layers of the fur: each is a draw of the beard's triangles; twice as many look much the same at a role's
    /// size and cost twice as much.</summary>
    public const int FurLayers = 8;
    public const string WhiteResource = "framework/basic/white";
    public const string TeethTexture = "teeth.png";

    /// <summary>The binder of eyes, teeth and tongue: the base mapping with the humanlike post-processing every face binder applies.</summary>
    public const string MouthPartBinder = "ZadAduviDaravIdezer";

    public static readonly string[] SkinLevels = ["face_skin_0.png", "face_skin_1.png", "face_skin_2.png", "face_skin_3.png"];

    /// <summary>Skin material of the face (and, renamed, of the beard area).</summary>
    public static MaterialSpec SkinMaterial(string name, string mainTex, string dstTex, string? eyebrow, string? lip)
    {
        // The layers are mixed under the global keyword the texture combiners set, not a keyword of the material.
        var skin = new MaterialSpec(name) { Shader = ShaderFiles.SkinShaderName, BaseColor = Vector4.One };
        skin.Float("_BlendScale", 0).Color("_RimColor", new Vector4(1.0f, 0.85f, 0.8f, 0.18f))
            .Texture("_MainTex", AssetRef(mainTex)).Texture("_DstTex", AssetRef(dstTex)).Texture("_MaskTex", ResourceRef(WhiteResource));
        if (eyebrow is not null) skin.Texture("_Eyebrow", AssetRef(eyebrow));
        if (lip is not null) skin.Texture("_LipTex", AssetRef(lip));
        return skin;
    }

    public static void AddMaterials(GltfBuilder builder, HeadLook look, string skinMaterial = FaceMesh.SkinMaterial)
    {
        builder.AddMaterial(SkinMaterial(skinMaterial, SkinLevels[1], SkinLevels[2], "eyebrow.png", "lip.png"));
        builder.AddMaterial(SkinMaterial(FaceMesh.BeardMaterial, SkinLevels[1], SkinLevels[2], "eyebrow.png", "lip.png"));
        builder.AddMaterial(new MaterialSpec(FaceMesh.MouthMaterial) { Shader = ShaderFiles.MouthShaderName, BaseColor = new Vector4(0.60f, 0.20f, 0.20f, 1) });
        // Flesh, like the inner corner of an eye: where a turned head shows the socket beside the eyeball, it reads as pink
        // skin. Lit as the mouth is, without the shadow map: inside the head everything lies in the head's shadow.
        builder.AddMaterial(new MaterialSpec(FaceParts.EyeSocketMaterial) { Shader = ShaderFiles.MouthShaderName, BaseColor = new Vector4(0.78f, 0.50f, 0.48f, 1) });
        builder.AddMaterial(new MaterialSpec(FaceParts.EyeMaterial) { Shader = ShaderFiles.EyeShaderName }.Texture("_MainTex", AssetRef("eye.png")));
        builder.AddMaterial(new MaterialSpec(FaceParts.TeethMaterial) { Shader = ShaderFiles.MouthShaderName }.Float("_Gloss", 0.35f).Texture("_MainTex", AssetRef(TeethTexture)));
        builder.AddMaterial(new MaterialSpec(FaceParts.TongueMaterial) { Shader = ShaderFiles.MouthShaderName, BaseColor = new Vector4(0.80f, 0.38f, 0.40f, 1) }.Float("_Gloss", 0.5f));
        builder.AddMaterial(HairMaterial("Hair", "hair.png", look.Hair));
    }

    /// <summary>A hair material: grey strands coloured from a darker root to <paramref name="color"/> by the hair shader.</summary>
    public static MaterialSpec HairMaterial(string name, string strands, Vector3 color) =>
        new MaterialSpec(name) { Shader = ShaderFiles.HairShaderName }
            .Color("_BaseColor", new Vector4(color, 1)).Color("_RootColor", new Vector4(color * 0.55f, 1)).Texture("_MainTex", AssetRef(strands));

    /// <summary>Face, eyes, teeth, tongue and default hair under the template root; returns the face node.</summary>
    public static Node AddMeshes(GltfBuilder builder, Skeleton skeleton, HeadModel head, HeadLook look, JsonObject faceBinder, Node? meshParent = null, MeshData? face = null)
    {
        Node Skinned(string name, MeshData data, string[] joints, JsonObject binder)
        {
            var node = builder.CreateNode(name, meshParent ?? builder.Root);
            var skin = builder.CreateSkin(name + "_Skin", joints.Select(j => skeleton.Nodes[j]).ToArray(), skeleton.Nodes["KAVO1"]);
            builder.AddMesh(node, name, data, skin);
            GltfBuilder.SetComponents(node, binder);
            return node;
        }

        var faceNode = Skinned(FaceNode, face ?? head.Face, HeadRig.FaceJoints, faceBinder);
        GltfBuilder.AddComponent(faceNode, Component("SkinAttachment"));
        Skinned("KAVO_Eyes", head.Eyes, FaceParts.EyeJoints, Component(MouthPartBinder));
        // The face's binder reshapes jawOpen; teeth and tongue take the same reshaping, so the lower teeth stay with the jaw.
        Skinned("KAVO_Teeth", head.Teeth, FaceParts.TeethJoints, Component(MouthPartBinder));
        Skinned("KAVO_Tongue", head.Tongue, FaceParts.TongueJoints, Component(MouthPartBinder));

        // Skinned to the attach node it hangs from, so make-up finds its material like every skinned renderer's.
        var hairNode = builder.CreateNode("Hair_Default", skeleton.Nodes["Hair"]);
        var hair = HairShapes.Shell("Hair", 0.009f, look.HairLength, 0.014f, 1);
        hair.BindAllTo(0);
        builder.AddMesh(hairNode, "Hair_Default", hair, builder.CreateSkin("Hair_Default_Skin", [skeleton.Nodes["Hair"]]));
        // A hair shell's ragged edge only speckles the face through the shadow map; the hair still takes the head's shadow.
        GltfBuilder.CastNoShadows(hairNode);
        return faceNode;
    }

    /// <summary>Components of the template root that every head-bearing avatar has (after its role component).</summary>
    /// <param name="beardNodePath">The node whose mesh carries the beard area.</param>
    /// <param name="beardMesh">That node's mesh, for the index of its beard sub-mesh.</param>
    public static JsonObject[] RootBehaviours(string faceShapeTable, string[] faceTextures, HeadLook look, string faceCustomType, string makeUpType, string beardNodePath,
        MeshData beardMesh, string[]? bodyTextures = null)
    {
        var textures = Array(faceTextures.Select(t => (JsonNode?)AssetRef(t)).ToArray());
        var body = bodyTextures is null ? new JsonArray() : Array(bodyTextures.Select(t => (JsonNode?)AssetRef(t)).ToArray());
        // Every avatar has the fur controller; without a beard of its own it has no noise, so no shell is built (and drawn)
        // until a beard package gives one.
        var beard = new List<(string, JsonNode?)>
        {
            ("BeardObj", NodeRef(beardNodePath)), ("BeardMat", AssetRef(FurMaterialEntry)),
            ("BeardSubMeshIndex", beardMesh.WrittenSubMeshIndex(FaceMesh.BeardMaterial)),
            ("FurColor", Vec4(look.Beard, 1)), ("FurRootColor", Vec4(look.Beard * 0.45f, 1)),
            ("FurSpecularColor", Color(1, 1, 1, 1)), ("FurRimColor", Vec4(look.Beard * 0.8f, 1)),
        };
        if (look.Bearded) beard.Add(("FurNoise", AssetRef(FurNoiseEntry)));
        return
        [
            Component("TongueAnimation", ("tongueAniName", "tongue"), ("enable", true)),
            Component("Animation", ("clips", Array(AssetRef(TongueClip))), ("clip", AssetRef(TongueClip)), ("playAutomatically", false), ("wrapMode", "Once")),
            Component(faceCustomType, ("faceCustomConfig", faceShapeTable), ("faceCustomTextAsset", AssetRef(FaceShapeTableEntry))),
            Component("MorphShapeCustom", ("needResetBlendShape", HeadModel.RoundNoseShape)),
            Component(makeUpType,
                ("faceTextures", textures), ("bodyTextures", body.DeepClone()), ("armTextures", body.DeepClone()), ("legTextures", body.DeepClone()),
                ("eyebrowsTexture", AssetRef("eyebrow.png")), ("lipTexture", AssetRef("lip.png")),
                ("overlayShader", AssetRef(ShaderFiles.TextureCombine)), ("combineShader", AssetRef(ShaderFiles.TextureCombine))),
            Component("BeardController", [.. beard]),
        ];
    }

    /// <summary>A face binder without a blend-shape compute shader: the engine applies its weights on the CPU (sparsely, the
    /// renderers side by side), which on a software rasteriser costs a fraction of a compute dispatch per blend shape.</summary>
    public static JsonObject Binder(string type) => Component(type);

    private static JsonArray Vec4(Vector3 c, float a) => Color(c.X, c.Y, c.Z, a);

    /// <summary>The tongue-out clip: the tongue slides forward and curls down, 1.25 s, held at the end.</summary>
    public static string TongueClipText(Skeleton skeleton, string rootPath)
    {
        float[] times = [0f, 1.25f];
        var clip = new ClipBuilder("tongue", 1.25f, "Once");
        var moves = new Dictionary<string, Vector3> { ["tongue01"] = new(0, -0.002f, 0.016f), ["tongue02"] = new(0, -0.001f, 0.008f), ["tongue03"] = new(0, 0, 0.008f) };
        foreach (var (bone, move) in moves)
        {
            var rest = skeleton.LocalPosition(bone);
            clip.Position(skeleton.PathOf(bone, rootPath), times, [rest, rest + move]);
        }
        clip.Rotation(skeleton.PathOf("tongue02", rootPath), times, [Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.15f)]);
        clip.Rotation(skeleton.PathOf("tongue03", rootPath), times, [Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f)]);
        return clip.ToText();
    }

    /// <summary>Textures, shaders, tables, clip and morph configurations that go with the head.</summary>
    /// <param name="face">The avatar's face mesh as it is written: morph templates repeat its sub-meshes, so that their meshes
    /// import with the same vertices.</param>
    public static void AddAssets(AssetBundleBuilder bundle, HeadModel head, MeshData face, Skeleton skeleton, string rootPath, HeadLook look, bool withMorphs)
    {
        var paint = new FaceTextures();
        for (int level = 0; level < 4; level++) bundle.Add(SkinLevels[level], paint.Skin(level, look.SkinTint).ToPng());
        bundle.Add("eyebrow.png", paint.Eyebrows(look.Brow).ToPng());
        bundle.Add("lip.png", paint.Lips(look.Lip, 0.8f).ToPng());
        bundle.Add("eye.png", FaceTextures.Eye(look.Iris).ToPng());
        bundle.Add(FurNoiseEntry, CommonTextures.FurNoise().ToPng());
        bundle.Add(FurMaskEntry, paint.FurMask().ToPng());
        bundle.Add("hair.png", CommonTextures.HairStrands(3).ToPng());
        bundle.Add(TeethTexture, CommonTextures.Teeth().ToPng());
        foreach (var file in ShaderFiles.All) bundle.AddText(file, ShaderFiles.Read(file));
        bundle.AddText(TongueClip, TongueClipText(skeleton, rootPath));
        bundle.AddText(FaceShapeTableEntry, FaceShapeTable.ModelTable(skeleton));
        var fur = new MaterialSpec("Beard_Fur") { Shader = ShaderFiles.FurShellShaderName, BaseColor = new Vector4(look.Beard, 1) };
        fur.Int("_LayerCount", FurLayers).Int("_FurTenacity", 2).Float("_FurLength", 0.004f).Float("_FurDensity", 2f)
            .Color("_RootColor", new Vector4(look.Beard * 0.45f, 1)).Color("_Specular", Vector4.One).Color("_RimColor", new Vector4(look.Beard * 0.8f, 1))
            .Texture("_FurNoise", AssetRef(FurNoiseEntry)).Texture("_FurMask", AssetRef(FurMaskEntry));
        bundle.AddText(FurMaterialEntry, ToIndentedText(fur.ToMatJson()));
        if (!withMorphs) return;
        foreach (var male in new[] { true, false })
        {
            string stem = male ? "HeadBoy" : "HeadGirl";
            bundle.AddText(stem + "Shape.txt", MorphConfiguration(male));
            bundle.AddText(stem + "Bones.txt", FaceShapeTable.MorphTable(skeleton, male));
            bundle.Add(stem + "Morph.glb", MorphTemplate(stem + "Morph", face, male ? head.BoyMorphs : head.GirlMorphs, skeleton));
        }
    }

    /// <summary>The morph configuration of one gender's head: its template and bone table next to it, and the rule that the
    /// mouth's own jawOpen, sculpted on the neutral chin, loses the morph's chin as it opens.</summary>
    public static string MorphConfiguration(bool male)
    {
        string stem = male ? "HeadBoy" : "HeadGirl";
        return ToIndentedText(new JsonObject
        {
            ["blendshape_configs"] = new JsonArray(new JsonObject
            {
                ["name"] = male ? "morph_boy_chin" : "morph_girl_chin",
                ["restore_blendshapes"] = new JsonArray("jawOpen"),
            }),
            ["bone_table_path"] = stem + "Bones.txt",
            ["blendshape_prefab_path"] = stem + "Morph.glb",
        });
    }

    /// <summary>A template whose one skinned mesh, named like the head mesh, carries the morph's blend shapes over the
    /// geometry and sub-meshes of <paramref name="face"/>.</summary>
    /// <remarks>Only its blend shapes are used, so its materials are plain and name no texture: it fits in any bundle. Its
    /// sub-meshes share one set of vertex accessors, as the face's do, so it imports with the face's vertex count and order.</remarks>
    public static byte[] MorphTemplate(string name, MeshData face, IEnumerable<MorphTarget> morphs, Skeleton skeleton)
    {
        var mesh = new MeshData();
        mesh.Positions.AddRange(face.Positions);
        mesh.Normals.AddRange(face.Normals);
        mesh.UVs.AddRange(face.UVs);
        foreach (var sub in face.SubMeshes)
        {
            var copy = mesh.SubMesh(sub.Material);
            copy.Indices.AddRange(sub.Indices);
            copy.ShapesNormals = sub.ShapesNormals;
        }
        mesh.BindAllTo(0);
        mesh.Morphs.AddRange(morphs);
        var builder = new GltfBuilder(name);
        foreach (var sub in face.SubMeshes) builder.AddMaterial(new MaterialSpec(sub.Material));
        var bone = builder.CreateNode("head", builder.Root, skeleton["head"].Position);
        var node = builder.CreateNode(HeadMorphNode, builder.Root);
        builder.AddMesh(node, HeadMorphNode, mesh, builder.CreateSkin(HeadMorphNode + "_Skin", [bone]));
        return builder.ToGlb();
    }
}
