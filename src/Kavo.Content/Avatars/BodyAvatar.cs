/*
 * Assembles the full-body avatar of one gender as an asset bundle: a GLB model plus the textures,
 * materials, clips and shape text that go with it. Build runs the whole sequence, beginning with
 * the skeleton, because the IK targets, skins, hand colliders and bone paths are all looked up in
 * it. The model is serialized only once its nodes and components are complete, and the remaining
 * entries are added after it. Model and entries find each other by name, so the constants here are
 * used on both sides of each reference.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kavo.Content.Bundles;
using Kavo.Engine;
using Kavo.Content.Face;
using Kavo.Content.Geometry;
using Kavo.Content.Gltf;
using Kavo.Content.Shaders;
using Kavo.Content.Textures;
using static Kavo.Content.Gltf.Json;

namespace Kavo.Content.Avatars;

/// <summary>The full-body avatar ("male" or "female"): humanoid skeleton with fingers and toes, IK targets, body and head meshes, animations, clothes.</summary>
internal static class BodyAvatar
{
    public const string ModelEntry = "Body.glb";
    public const string BodyMeshNode = "KAVO_Body_Mesh";
    public const string TorsoMaterial = "Torso";
    public const string ArmMaterial = "KAVO_Arm_Shader_01";
    public const string LegMaterial = "KAVO_Legs_Shader_01";
    public const string HeadSkinMaterial = "Skin";
    public const string UnderwearNode = "KAVO_Underwear";
    public const string UnderwearTexture = "underwear.png";
    public const string BodyShapeEntry = "BodyShape.txt";
    public const string CombineMaskMaterial = "CombineMask.mat";
    public const string IkTargetRoot = "IKTargets";
    /// <summary>
    /// One entry per skin level. Build's loop writes exactly four, reading FaceTextures.SkinTones
    /// at the same index, so a change in length has to be made in all three places.
    /// </summary>
    public static readonly string[] BodySkinLevels = ["body_skin_0.png", "body_skin_1.png", "body_skin_2.png", "body_skin_3.png"];
    /// <summary>
    /// Each name serves as a state in BodyAnimationStates.Controller, as the clip it references
    /// ("Wave" needs "Wave.anim") and as the argument to BodyClips.Clip. The list must keep the
    /// controller's default state, "Idle".
    /// </summary>
    public static readonly string[] States = ["Idle", "Wave", "ArmsUp"];

    public static string BundleFile(bool male) => male ? "kavo_body_male.bundle" : "kavo_body_female.bundle";

    /// <summary>
    /// Only the female look passes HairLength; the male one keeps the parameter's default.
    /// </summary>
    public static HeadLook Look(bool male) => male
        ? new(new(0.30f, 0.22f, 0.14f), new(0.18f, 0.12f, 0.08f), new(0.70f, 0.40f, 0.38f), new(0.16f, 0.11f, 0.07f), new(0.16f, 0.11f, 0.07f), Vector3.One, true)
        : new(new(0.22f, 0.38f, 0.58f), new(0.30f, 0.18f, 0.10f), new(0.80f, 0.30f, 0.36f), new(0.45f, 0.26f, 0.12f), new(0.3f, 0.2f, 0.1f), new(1.0f, 0.98f, 0.97f), false, HairLength: 0.16f);

    public static AssetBundleBuilder Build(HeadModel head, bool male)
    {
        var look = Look(male);
        var skeleton = BodyRig.Build(male);
        var builder = new GltfBuilder(male ? "BodyMale" : "BodyFemale");
        skeleton.Create(builder, builder.Root, Vector3.Zero);
        AddIkTargets(builder, skeleton);

        HeadAssembly.AddMaterials(builder, look, HeadSkinMaterial);
        // The three body materials start with the same two skin levels, 1 and 2, so torso, arms
        // and legs match where they meet.
        foreach (var name in new[] { TorsoMaterial, ArmMaterial, LegMaterial })
            builder.AddMaterial(HeadAssembly.SkinMaterial(name, BodySkinLevels[1], BodySkinLevels[2], null, null));

        var body = new BodyShapes(skeleton, male);
        body.Torso(TorsoMaterial, 1.465f, 0.83f, 0);
        foreach (var side in new[] { "Left", "Right" })
        {
            body.Arm(ArmMaterial, side, 0, 1, 0);
            body.Hand(ArmMaterial, side);
            body.Leg(LegMaterial, side, 0, 1, 0);
            body.Foot(LegMaterial, side, 0);
        }
        var bodyNode = builder.CreateNode(BodyMeshNode, builder.Root);
        // The mesh's joint numbers are positions in this joint list, so the skin must keep the
        // order of JointNames and be created after the last body part is added.
        builder.AddMesh(bodyNode, BodyMeshNode, body.Mesh,
            builder.CreateSkin(BodyMeshNode + "_Skin", body.JointNames.Select(n => skeleton.Nodes[n]).ToArray(), skeleton.Nodes["KAVO1"]));
        AddUnderwear(builder, skeleton, male);

        var binder = HeadAssembly.Binder(male ? "MaleBodyBlendShapeBinder" : "FemaleBodyBlendShapeBinder");
        // The regrouped face, not head.Face, goes to AddMeshes, RootBehaviours and AddAssets
        // alike, so the three agree on its submeshes.
        var face = HeadFace(head.Face);
        HeadAssembly.AddMeshes(builder, skeleton, head, look, binder, face: face);

        // The hands are kinematic and without gravity, so their bones' pose moves them rather than
        // physics; the spheres are triggers and do not push anything.
        foreach (var side in new[] { "Left", "Right" })
            GltfBuilder.SetComponents(skeleton.Nodes[side + "Hand"],
                Component("SphereCollider", ("center", Vec(Vector3.Zero)), ("radius", 0.05f), ("isTrigger", true)),
                Component("Rigidbody", ("isKinematic", true), ("useGravity", false)),
                Component("BodyCollider"));

        // Maps each human bone name to its bone's path as seen from "KAVO1", for the Animator
        // below.
        var humanBones = new JsonObject();
        foreach (var (human, bone) in BodyRig.HumanBones()) humanBones[human] = skeleton.PathOf(bone, "KAVO1");
        var table = FaceShapeTable.ModelTable(skeleton);
        // The IK references are node paths under this root and must match what AddIkTargets
        // creates. The capsule, centred at 0.88 with height 1.75, reaches from about 0.005 to
        // 1.755.
        GltfBuilder.SetComponents(builder.Root,
        [
            Component("BodyComponent", ("isMale", male), ("curViewState", "Half"), ("targetRoot", NodeRef(IkTargetRoot)), ("useIK", true),
                ("UpperBodyOnly", true), ("FingerSmooth", 13f), ("lerpframe", 60f)),
            // Off until body animation switches it on: the landmark posing owns the bones meanwhile.
            Component("Animator", ("enabled", false), ("humanBones", humanBones), ("controller", BodyAnimationStates.Controller()),
                ("speed", 1f)),
            IkSolver(),
            .. HeadAssembly.RootBehaviours(table, HeadAssembly.SkinLevels, look, "ZorOvurAvador", "ZodIzivAvIdizez", HeadAssembly.FaceNode, face, BodySkinLevels),
            Component("BodyClothCustom", ("combineMaterial", AssetRef(CombineMaskMaterial)), ("COMBINE_SIZE", 512)),
            Component("BodyAnimationCustom"),
            Component("CapsuleCollider", ("center", Vec(new Vector3(0, 0.88f, 0))), ("radius", 0.22f), ("height", 1.75f), ("direction", 1), ("isTrigger", false)),
            Component("Rigidbody", ("isKinematic", true), ("useGravity", false)),
        ]);

        var bundle = new AssetBundleBuilder();
        // The GLB is made here from the builder's state, so nodes, materials or components added
        // to the builder after this would be missing from the bundle.
        bundle.Add(ModelEntry, builder.ToGlb());
        HeadAssembly.AddAssets(bundle, head, face, skeleton, "KAVO1", look, withMorphs: true);
        // The body shape the front end's configuration names: the head morph of this gender.
        bundle.AddText(BodyShapeEntry, HeadAssembly.MorphConfiguration(male));
        for (int level = 0; level < 4; level++)
        {
            // The level's tone takes the same tint as the rest of the look. The noise then varies
            // it slightly: a value of 0.5 gives 0.97 of the tone, 0 gives 0.94 and 1 gives 1.00.
            var tone = FaceTextures.SkinTones[level] * look.SkinTint;
            bundle.Add(BodySkinLevels[level], new Image(256, 256).Fill((u, v) => new Vector4(tone * (0.97f + 0.06f * (Noise.Fractal(u, v, 16, 3, 40 + level) - 0.5f)), 1)).ToPng());
        }
        bundle.Add(UnderwearTexture, CommonTextures.Fabric(male ? new Vector3(0.16f, 0.22f, 0.36f) : new Vector3(0.55f, 0.20f, 0.32f), male ? 5 : 6).ToPng());
        // BodyClothCustom's combineMaterial refers to this entry by name. All five slots start
        // with the white resource, so none is left unset.
        var mask = new MaterialSpec("CombineMask") { Shader = ShaderFiles.CombineMaskShaderName };
        foreach (var slot in new[] { "_MainTex", "_MaskTex1", "_MaskTex2", "_MaskTex3", "_MaskTex4" }) mask.Texture(slot, ResourceRef(HeadAssembly.WhiteResource));
        bundle.AddText(CombineMaskMaterial, ToIndentedText(mask.ToMatJson()));
        foreach (var state in States) bundle.AddText(state + ".anim", BodyClips.Clip(state, skeleton));
        return bundle;
    }

    /// <summary>The face mesh with the head's skin material named "Skin" and the neck below the jaw drawn as "Torso".</summary>
    private static MeshData HeadFace(MeshData face)
    {
        // The vertex data is copied whole and in order, so the face's indices, joints and morphs
        // stay valid and only the triangles are regrouped. Triangles on both sides of the neck
        // line keep sharing vertices, which leaves no gap there.
        var mesh = new MeshData();
        mesh.Positions.AddRange(face.Positions);
        mesh.Normals.AddRange(face.Normals);
        mesh.UVs.AddRange(face.UVs);
        mesh.Colors.AddRange(face.Colors);
        mesh.Joints.AddRange(face.Joints);
        mesh.Weights.AddRange(face.Weights);
        mesh.Morphs.AddRange(face.Morphs);
        foreach (var sub in face.SubMeshes)
        {
            bool skin = sub.Material == FaceMesh.SkinMaterial;
            // Steps through whole triangles; an incomplete one at the end is dropped, so 7 indices
            // give two triangles.
            for (int i = 0; i + 2 < sub.Indices.Count; i += 3)
            {
                int a = sub.Indices[i], b = sub.Indices[i + 1], c = sub.Indices[i + 2];
                // All three corners must lie below 1.512: a triangle with heights 1.50, 1.51 and
                // 1.52 stays "Skin". The test matters only for the skin submesh, as other
                // materials keep their name.
                bool neck = face.Positions[a].Y < 1.512f && face.Positions[b].Y < 1.512f && face.Positions[c].Y < 1.512f;
                string material = skin ? (neck ? TorsoMaterial : HeadSkinMaterial) : sub.Material;
                mesh.SubMesh(material).Triangle(a, b, c);
            }
        }
        return mesh;
    }

    /// <summary>Plain underwear over the body's hips (and chest), so the avatar is dressed without any garment package.</summary>
    private static void AddUnderwear(GltfBuilder builder, Skeleton skeleton, bool male)
    {
        const string material = "Underwear";
        builder.AddMaterial(new MaterialSpec(material) { Shader = ShaderFiles.ClothShaderName }.Texture("_MainTex", AssetRef(UnderwearTexture)));
        var shapes = new BodyShapes(skeleton, male);
        // Uses the same shape builders as the bare body over a shorter stretch, with 0.004 as the
        // last argument where the body passes 0, so cloth and skin do not share one surface.
        shapes.Torso(material, 1.01f, 0.83f, 0.004f);
        foreach (var side in new[] { "Left", "Right" }) shapes.Leg(material, side, 0, 0.2f, 0.004f);
        if (!male)
        {
            // A second band for the chest, between 1.34 and 1.20, goes into the same mesh and
            // material as the hips.
            shapes.Torso(material, 1.34f, 1.20f, 0.004f);
        }
        var node = builder.CreateNode(UnderwearNode, builder.Root);
        // This mesh needs a skin of its own: its joint numbers follow the JointNames of these
        // shapes, not those of the body.
        builder.AddMesh(node, UnderwearNode, shapes.Mesh,
            builder.CreateSkin(UnderwearNode + "_Skin", shapes.JointNames.Select(n => skeleton.Nodes[n]).ToArray(), skeleton.Nodes["KAVO1"]));
    }

    /// <summary>The full-body IK solver on the root, wired to the six targets the body role moves; off until the role's
    /// landmark posing switches it on (left on, it would hold the animated limbs on the rest-pose targets).</summary>
    private static JsonObject IkSolver()
    {
        JsonObject Target(string name) => NodeRef(IkTargetRoot + "/" + name);
        return Component("FullBodyIK", ("enabled", false), ("hipsTarget", Target("tHip")), ("headTarget", Target("tHead")), ("leftHandTarget", Target("leftHand")),
            ("rightHandTarget", Target("rightHand")), ("leftFootTarget", Target("leftFoot")), ("rightFootTarget", Target("rightFoot")));
    }

    /// <summary>
    /// The target names in BodyRig.IkTargets must include the six that IkSolver refers to, or its
    /// paths lead nowhere. Each target starts at its bone's position in the skeleton, and their
    /// parent is created without an offset, so these positions hold in the model's space.
    /// </summary>
    private static void AddIkTargets(GltfBuilder builder, Skeleton skeleton)
    {
        var root = builder.CreateNode(IkTargetRoot, builder.Root);
        foreach (var (target, bone) in BodyRig.IkTargets) builder.CreateNode(target, root, skeleton[bone].Position);
    }
}
