using System.Numerics;
using System.Text.Json.Nodes;
using Kavo.Content.Avatars;
using Kavo.Content.Bundles;
using Kavo.Content.Face;
using Kavo.Content.Geometry;
using Kavo.Content.Gltf;
using Kavo.Content.Shaders;
using Kavo.Content.Textures;
using static Kavo.Content.Gltf.Json;

namespace Kavo.Content.Packages;

/// <summary>The sample packages: hair styles, glasses, a cheek sticker, a beard, make-up, garments, nose morphs and a face shape.</summary>
internal static class PackageSet
{
    public static List<PackageWriter> Build(HeadModel head)
    {
        var body = BodyRig.Build(male: true);
        return
        [
            Hair("hair_short", body, volume: 0.008f, length: 0.0f, fringe: 0.018f, new Vector3(0.20f, 0.12f, 0.07f), ownBones: true),
            Hair("hair_long", body, volume: 0.010f, length: 0.16f, fringe: 0.030f, new Vector3(0.42f, 0.24f, 0.10f), ownBones: false),
            Glasses(head),
            Remove("glasses_none", "Glasses", "glasses"),
            StickerPackage.Build(head),
            Beard(),
            MakeUp(),
            SkinTone("skin_fair", "0,0"),
            SkinTone("skin_tan", "0.5,0.5"),
            SkinTone("skin_deep", "1,1"),
            GlowingEyes(),
            .. Garments(male: true),
            .. Garments(male: false),
            Shape(head),
            RoundNose(),
            FaceShape(),
        ];
    }

    /// <summary>The garments of one body, each modelled on that body's own skeleton and shape.</summary>
    /// <remarks>The male ones keep the plain names; the female ones end in "_female". Shoes fit both bodies.</remarks>
    private static IEnumerable<PackageWriter> Garments(bool male)
    {
        string suffix = male ? "" : "_female";
        var body = BodyRig.Build(male);
        yield return Cloth("cloth_top" + suffix, "top", "Top", body, male, bound: true, new Vector3(0.80f, 0.30f, 0.25f), (s, m) =>
        {
            s.Torso(m, 1.44f, 0.90f, 0.012f);
            s.Arm(m, "Left", 0, 0.42f, 0.012f);
            s.Arm(m, "Right", 0, 0.42f, 0.012f);
        }, (u, v) => u < 0.5f ? v > 0.06f && v < 0.88f : u < 0.75f && v < 0.40f);
        yield return Cloth("cloth_bottom" + suffix, "bottom", "Bottom", body, male, bound: true, new Vector3(0.20f, 0.25f, 0.40f), (s, m) =>
        {
            // Down past the underwear's own bottom at 0.83, so that it never shows at the crotch.
            s.Torso(m, 1.00f, 0.82f, 0.014f);
            s.Leg(m, "Left", 0, 0.96f, 0.012f);
            s.Leg(m, "Right", 0, 0.96f, 0.012f);
        }, (u, v) => u < 0.5f ? v > 0.74f : u >= 0.75f && v < 0.93f);
        if (male)
        {
            yield return Cloth("cloth_shoes", "shoes", "Shoes", body, male, bound: true, new Vector3(0.12f, 0.12f, 0.12f), (s, m) =>
            {
                s.Foot(m, "Left", 0.008f);
                s.Foot(m, "Right", 0.008f);
            }, (u, v) => u >= 0.75f && v > 0.945f);
        }
        yield return Cloth("cloth_tanktop" + suffix, "top", "TankTop", body, male, bound: false, new Vector3(0.95f, 0.85f, 0.35f), (s, m) =>
        {
            s.Torso(m, 1.40f, 0.92f, 0.010f);
        }, (u, v) => u < 0.5f && v > 0.10f && v < 0.86f);
    }

    /// <summary>A make-up description (the property key of make-up properties).</summary>
    public static string MakeUpKey(string type, string id, string matName = "", string classify = "", string matNodeName = "") =>
        ToCompactText(new JsonObject { ["type"] = type, ["id"] = id, ["matName"] = matName, ["matNodeName"] = matNodeName, ["classify"] = classify });

    /// <summary>A hair style attached under "Hair". With <paramref name="ownBones"/> the template brings its own bone group,
    /// which make-up hangs from the role's "head" (found by the name of the group's parent); otherwise its mesh is bound to
    /// a bone named "head", which make-up swaps for the role's bone of that name. Either way it fits every avatar.</summary>
    private static PackageWriter Hair(string id, Skeleton skeleton, float volume, float length, float fringe, Vector3 color, bool ownBones)
    {
        var package = new PackageWriter(id);
        string mesh = id + "_Mesh";
        var builder = new GltfBuilder(id);
        string material = id + "_Hair";
        builder.AddMaterial(HeadAssembly.HairMaterial(material, id + ".png", color));
        var headBone = builder.CreateNode("head", builder.Root, skeleton["head"].Position);
        var bone = ownBones ? builder.CreateNode(id + "_Bones", headBone) : headBone;
        var data = HairShapes.Shell(material, volume, length, fringe, id.Length);
        data.BindAllTo(0);
        var node = builder.CreateNode(mesh, builder.Root);
        builder.AddMesh(node, mesh, data, builder.CreateSkin(mesh + "_Skin", [bone]));
        GltfBuilder.CastNoShadows(node);
        if (ownBones) GltfBuilder.SetComponents(builder.Root, Component("MakeUpAttacherInfo", ("boneGroupHeader", NodeRef("head/" + bone.Name))));
        package.Bundle.Add(id + ".glb", builder.ToGlb());
        package.Bundle.Add(id + ".png", CommonTextures.HairStrands(id.Length).ToPng());
        package.Bundle.AddText(ShaderFiles.Hair, ShaderFiles.Read(ShaderFiles.Hair));
        package.Property(MakeUpKey("prefab", "Hair"), package.AssetPath(id + ".glb"), "hair");
        if (ownBones) package.Binding("", []);
        return package;
    }

    /// <summary>A package whose one prefab property removes what hangs under an attach node.</summary>
    private static PackageWriter Remove(string id, string attachNode, string type)
    {
        var package = new PackageWriter(id);
        package.Property(MakeUpKey("prefab", attachNode), "NULL", type);
        return package;
    }

    /// <summary>A skin colour position for the face and body combiners.</summary>
    private static PackageWriter SkinTone(string id, string position)
    {
        var package = new PackageWriter(id);
        package.Property(MakeUpKey("mat_property", "combinermakeup_skin_color", "Skin", "combiner"), position, "skin");
        return package;
    }

    /// <summary>A whole replacement of the eye material: glowing, unlit irises.</summary>
    private static PackageWriter GlowingEyes()
    {
        var package = new PackageWriter("eyes_glow");
        package.Bundle.Add("eye_glow.png", FaceTextures.Eye(new Vector3(0.35f, 0.95f, 0.85f)).ToPng());
        var glow = new MaterialSpec("Eye_Glow") { Shader = "Kavo/Unlit" }.Texture("_MainTex", AssetRef("eye_glow.png"));
        package.Bundle.AddText("Eye_Glow.mat", ToIndentedText(glow.ToMatJson()));
        package.Property(MakeUpKey("material", "Eyes", FaceParts.EyeMaterial), package.AssetPath("Eye_Glow.mat"), "eyes");
        return package;
    }

    /// <summary>Round glasses that follow the nose bridge through a skin-attachment target prepared on the face mesh.</summary>
    private static PackageWriter Glasses(HeadModel head)
    {
        var package = new PackageWriter("glasses_round");
        var builder = new GltfBuilder("Glasses_Round");
        builder.AddMaterial(new MaterialSpec("Glasses_Frame") { BaseColor = new Vector4(0.08f, 0.08f, 0.1f, 1) });
        builder.AddMaterial(new MaterialSpec("Glasses_Lens") { BaseColor = new Vector4(0.7f, 0.85f, 0.95f, 0.25f), Blend = true, DoubleSided = true });
        var bridge = new Vector3(0, 1.652f, 0.104f);
        int closest = 0;
        for (int i = 1; i < head.Face.VertexCount; i++)
            if (Vector3.DistanceSquared(head.Face.Positions[i], bridge) < Vector3.DistanceSquared(head.Face.Positions[closest], bridge)) closest = i;
        var vertex = head.Face.Positions[closest];
        // The template is placed under the "Glasses" attach node, which sits at the head's pivot: the target is
        // authored in that node's space, so that it starts on the nose bridge it is prepared for.
        var target = builder.CreateNode("GlassesTarget", builder.Root, bridge - HeadLayout.HeadPivot);
        var mesh = new MeshData();
        foreach (var side in new[] { 1f, -1f })
        {
            var centre = new Vector3(side * 0.032f, HeadLayout.EyeLine - 0.002f - bridge.Y, LensZ - bridge.Z);
            var ring = Enumerable.Range(0, 25).Select(k => centre + new Vector3(0.017f * MathF.Cos(k * MathF.PI / 12), 0.014f * MathF.Sin(k * MathF.PI / 12), 0)).ToList();
            Shapes.Tube(mesh, "Glasses_Frame", ring, ring.Select(_ => new Vector2(0.0016f)).ToList(), Vector3.UnitZ, 6, caps: false);
            Shapes.Ellipsoid(mesh, "Glasses_Lens", centre, new Vector3(0.017f, 0.014f, 0.0008f), 6, 16);
            var arm = Temple(side).Select(p => p - bridge).Prepend(centre + new Vector3(side * 0.017f, 0, 0)).ToList();
            Shapes.Tube(mesh, "Glasses_Frame", arm, arm.Select(_ => new Vector2(0.0014f)).ToList(), Vector3.UnitY, 6);
        }
        var nose = new List<Vector3> { new(0.015f, HeadLayout.EyeLine - bridge.Y, LensZ - bridge.Z), new(0, HeadLayout.EyeLine + 0.004f - bridge.Y, LensZ + 0.002f - bridge.Z), new(-0.015f, HeadLayout.EyeLine - bridge.Y, LensZ - bridge.Z) };
        Shapes.Tube(mesh, "Glasses_Frame", nose, nose.Select(_ => new Vector2(0.0015f)).ToList(), Vector3.UnitY, 6);
        // Temples spread for wider heads; the blend shape also makes the frame a skinned renderer, which make-up looks at.
        mesh.Morphs.Add(FaceExpressions.Morph(mesh, "Glasses_Wide", i => mesh.Positions[i] + new Vector3(MathF.Sign(mesh.Positions[i].X) * 0.006f * HeadLayout.Smooth(0.03f, 0.07f, MathF.Abs(mesh.Positions[i].X)), 0, 0)));
        var frame = builder.CreateNode("Glasses_Mesh", target);
        builder.AddMesh(frame, "Glasses_Mesh", mesh);
        // Frames a few millimetres thick cast broken stripes at the shadow map's resolution.
        GltfBuilder.CastNoShadows(frame);
        GltfBuilder.SetComponents(target, Component("SkinAttachTarget",
            ("attachmentNode", HeadAssembly.FaceNode), ("closestIndex", closest),
            ("closestIndexDirection", Vec(Handedness.ToEngine(bridge - vertex))),
            ("mAttachmentNodeLocalPos", Vec(Handedness.ToEngine(vertex)))));
        GltfBuilder.SetComponents(builder.Root, Component("SkinAttachTargetHeader", ("self", NodeRef("")), ("shape_node", NodeRef("GlassesTarget"))));
        package.Bundle.Add("Glasses_Round.glb", builder.ToGlb());
        package.Property(MakeUpKey("prefab", "Glasses"), package.AssetPath("Glasses_Round.glb"), "glasses");
        return package;
    }

    /// <summary>Depth of the round glasses' lenses (glTF, head at rest): a little in front of the brows and cheeks.</summary>
    private const float LensZ = 0.106f;

    /// <summary>One temple of the round glasses after its hinge (glTF, head at rest): back along the side of the head a few
    /// millimetres off the skin, over the top of the ear and down behind it.</summary>
    private static IEnumerable<Vector3> Temple(float side)
    {
        float y = HeadLayout.EyeLine - 0.002f;
        return
        [
            new(side * 0.058f, y + 0.002f, 0.090f), new(side * 0.072f, y + 0.006f, 0.045f), new(side * 0.0815f, y + 0.012f, 0.000f),
            new(side * 0.0855f, y + 0.0165f, -0.014f), new(side * 0.0805f, y + 0.004f, -0.029f), new(side * 0.0775f, y - 0.014f, -0.033f),
        ];
    }

    private static PackageWriter Beard()
    {
        var package = new PackageWriter("beard_full");
        var paint = new FaceTextures();
        package.Bundle.Add("beard_shade.png", paint.BeardShade(new Vector3(0.16f, 0.11f, 0.08f)).ToPng());
        package.Bundle.Add("beard_noise.png", CommonTextures.FurNoise().ToPng());
        package.Property(MakeUpKey("mat_property", "combinermakeup_beard", "Skin", "combiner"), package.AssetPath("beard_shade.png"), "beard");
        package.Property(MakeUpKey("script", "Beard"), ToCompactText(new JsonObject
        {
            ["FurNoise"] = package.AssetPath("beard_noise.png"), ["FurColor"] = "255,74,50,33", ["FurRootColor"] = "255,36,24,16",
            ["FurSpecularColor"] = "255,255,240,220", ["FurRimColor"] = "255,110,80,56",
        }), "beard");
        return package;
    }

    private static PackageWriter MakeUp()
    {
        var package = new PackageWriter("makeup_party");
        var paint = new FaceTextures();
        package.Bundle.Add("eyebrow_thick.png", paint.Eyebrows(new Vector3(0.10f, 0.07f, 0.05f)).ToPng());
        package.Bundle.Add("lip_red.png", paint.Lips(new Vector3(0.75f, 0.10f, 0.16f), 0.95f).ToPng());
        package.Bundle.Add("facepaint.png", paint.FacePaint(new Vector3(0.15f, 0.45f, 0.85f)).ToPng());
        package.Bundle.Add("eye_violet.png", FaceTextures.Eye(new Vector3(0.45f, 0.25f, 0.60f)).ToPng());
        string Combiner(string id) => MakeUpKey("mat_property", id, "Skin", "combiner");
        // "_Color" is not a property of the hair shader: the colour lands on its "_BaseColor".
        package.Property(Combiner("combinermakeup_skin_color"), "0.30,0.36", "makeup")
            .Property(Combiner("combinermakeup_eyebrow"), package.AssetPath("eyebrow_thick.png"), "makeup")
            .Property(Combiner("combinermakeup_lip"), package.AssetPath("lip_red.png"), "makeup")
            .Property(Combiner("combinermakeup_facepaint"), package.AssetPath("facepaint.png"), "makeup")
            .Property(MakeUpKey("mat_property", "_Color", "Hair", "color"), "255,150,40,60", "makeup")
            .Property(MakeUpKey("mat_property", "_RootColor", "Hair", "color"), "255,60,12,30", "makeup")
            .Property(MakeUpKey("mat_property", "_MainTex", "Eye", "texture", "KAVO_Eyes"), package.AssetPath("eye_violet.png"), "makeup")
            .Property(MakeUpKey("mat_property", "_RimColor", "Skin", "color"), "80,255,200,200", "makeup")
            .Property(MakeUpKey("mat_property", "_HIGHLIGHT", "Hair", "toggle"), "true", "makeup")
            .Property(MakeUpKey("mat_property", "_HighlightShift", "Hair", "float", "Hair"), "0.12", "makeup");
        return package;
    }

    private static PackageWriter Cloth(string id, string slot, string name, Skeleton skeleton, bool male, bool bound, Vector3 color,
        Action<BodyShapes, string> shape, Func<float, float, bool> covers)
    {
        var package = new PackageWriter(id);
        var builder = new GltfBuilder(name);
        string material = name + "_Cloth";
        builder.AddMaterial(new MaterialSpec(material) { Shader = ShaderFiles.ClothShaderName }.Texture("_MainTex", AssetRef(id + ".png")));
        skeleton.Nodes.Clear();
        skeleton.Create(builder, builder.Root, Vector3.Zero);
        var shapes = new BodyShapes(skeleton, male);
        shape(shapes, material);
        string mesh = name + "_Mesh";
        var node = builder.CreateNode(mesh, builder.Root);
        builder.AddMesh(node, mesh, shapes.Mesh,
            builder.CreateSkin(mesh + "_Skin", shapes.JointNames.Select(n => skeleton.Nodes[n]).ToArray(), skeleton.Nodes["KAVO1"]));
        package.Bundle.Add(name + ".glb", builder.ToGlb());
        package.Bundle.Add(id + ".png", CommonTextures.Fabric(color, id.Length).ToPng());
        package.Bundle.AddText(ShaderFiles.Cloth, ShaderFiles.Read(ShaderFiles.Cloth));
        string maskFile = "mask_" + id + ".png";
        package.Bundle.Add(maskFile, new Image(256, 256).Fill((u, v) => covers(u, v) ? new Vector4(0, 0, 0, 1) : Vector4.One).ToPng());
        package.Property("cloth_" + slot, package.AssetPath(name + ".glb"), slot, images: [maskFile]);
        if (bound)
            package.Binding("", [(mesh, skeleton.PathOf("Hips", "KAVO1"), shapes.JointNames.Select(n => skeleton.PathOf(n, "KAVO1")).ToList())]);
        return package;
    }

    /// <summary>A morph-shape package of the "noseshape" kind: a smaller, turned-up nose as a blend shape template, which
    /// switches the face's own round nose off while it is on.</summary>
    private static PackageWriter Shape(HeadModel head)
    {
        var package = new PackageWriter("shape_nose_small");
        var face = head.Face;
        var nose = FaceExpressions.Morph(face, "morph_nose_small", i =>
        {
            var p = face.Positions[i];
            float m = HeadLayout.Gauss2(p.X, 0.014f, p.Y - 1.612f, 0.016f) * HeadLayout.Smooth(0.085f, 0.10f, p.Z);
            return p + new Vector3(-p.X * 0.15f * m, 0.002f * m, -0.005f * m);
        });
        var skeleton = new Skeleton().Add("KAVO1", null, Vector3.Zero);
        HeadRig.AddTo(skeleton, "KAVO1");
        // Laid out like the head's face: the body avatars' face has a sub-mesh more, so the template does not fit them.
        package.Bundle.Add("NoseMorph.glb", HeadAssembly.MorphTemplate("NoseMorph", face, [nose], skeleton));
        package.Property(NoseMorphKey, package.AssetPath("NoseMorph.glb"), "noseshape", needResetBlendShape: true);
        return package;
    }

    private const string NoseMorphKey = "shapeplugin_nose";

    /// <summary>An empty "noseshape" entry: takes the nose morph off and switches the face's own round nose on.</summary>
    private static PackageWriter RoundNose()
    {
        var package = new PackageWriter("shape_nose_round");
        package.Property(NoseMorphKey, "", "noseshape", needResetBlendShape: true);
        return package;
    }

    /// <summary>Face shape by bones, several keys at once: a broad jaw set lower, a higher nose, smaller eyes, lower brows.</summary>
    private static PackageWriter FaceShape()
    {
        var package = new PackageWriter("faceshape_strong");
        foreach (var (key, value) in new[]
                 {
                     ("faceshape_jaw_all_size_x", "0.85"), ("faceshape_jaw_y", "0.8"), ("faceshape_nose_all_y", "0.75"), ("faceshape_nose_all_x", "0.7"),
                     ("faceshape_eye_size", "0.3"), ("faceshape_brow_all_y", "0.25"), ("faceshape_cheekbone_z", "0.8"),
                 })
            package.Property(key, value, "faceshape");
        return package;
    }
}
