/*
 * Checks that the generated content fits together: a name, path or index written in one file must
 * be found in the file it points to, and text tables must have the shape their readers split them
 * into. The tests get at the content through the shared fixture, which turns relative paths into
 * files, opens bundle entries and loads models. They only read, keep no state of their own and can
 * run in any order. The private helpers at the end hold the format rules of component lists, node
 * paths, animation clips and bone tables; the last two assert while they parse, so a test may call
 * them and drop the result.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavo.Content.Face;
using Kavo.Content.Tests.Support;
using ShaderSource = Kavo.Engine.ShaderSource;
using ComputeShader = Kavo.Engine.ComputeShader;
using Node = SharpGLTF.Schema2.Node;
using SharpGLTF.Schema2;

namespace Kavo.Content.Tests;

[Collection(ContentCollection.Name)]
public sealed class ContentTests(GeneratedContent content)
{
    /// <summary>
    /// Paths are relative to the content root. They are constants because attribute arguments such
    /// as InlineData accept nothing else.
    /// </summary>
    public const string Head = "avatars/head/kavo_head.bundle";
    public const string Male = "avatars/body/kavo_body_male.bundle";
    public const string Female = "avatars/body/kavo_body_female.bundle";
    public const string FaceOnly = "avatars/face/kavo_face.bundle";

    /// <summary>
    /// One row per model: bundle, entry inside it, and the type expected of the first component on
    /// the root node.
    /// </summary>
    public static TheoryData<string, string, string> Models => new()
    {
        { Head, "Head.glb", "DavEdovavedu" },
        { Male, "Body.glb", "BodyComponent" },
        { Female, "Body.glb", "BodyComponent" },
        { FaceOnly, "Face.glb", "ReziViridiComponent" },
    };

    [Fact]
    public void EveryListedFileExistsAndBundlesAreZipsWithoutDirectories()
    {
        // The file list holds relative paths, and the path itself is the failure message, so a
        // missing file is named.
        foreach (var file in content.Summary.Files) Assert.True(File.Exists(content.PathOf(file)), file);
        foreach (var bundle in content.Summary.Files.Where(f => f.EndsWith(".bundle")))
        {
            using var zip = ZipFile.OpenRead(content.PathOf(bundle));
            var names = zip.Entries.Select(e => e.FullName).ToList();
            // Entry names must already stand in ordinal order, where capitals come before small
            // letters: "Head.glb" goes before "face_skin_0.png". A culture-aware sort would order
            // them differently.
            Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal), names);
            // Names are relative, use forward slashes, and no entry stands for a directory alone.
            Assert.DoesNotContain(names, n => n.EndsWith('/') || n.Contains('\\') || n.StartsWith('/'));
        }
        // Bundle file names must be unique across folders, not just within one: "a/x.bundle" and
        // "b/x.bundle" would count 2 against 1 distinct name and fail.
        Assert.Equal(content.Summary.Files.Count(f => f.EndsWith(".bundle")),
            content.Summary.Files.Where(f => f.EndsWith(".bundle")).Select(Path.GetFileName).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void ModelsHaveTheRoleComponentAndTheNodesTheCodeLooksUp(string bundle, string entry, string role)
    {
        var model = content.Model(bundle, entry);
        // The scene must have exactly one root; Assert.Single returns it for the checks below.
        var root = Assert.Single(model.DefaultScene.VisualChildren);
        // Position matters here: the role component has to be the first in the root's list, while
        // the other types below may stand anywhere.
        Assert.Equal(role, Components(root).First()["type"]!.GetValue<string>());
        // LogicalNodes holds the nodes of the whole file whatever their depth, so this proves that
        // a name exists, not where it sits.
        var names = model.LogicalNodes.Select(n => n.Name).ToHashSet();
        foreach (var name in new[] { "KAVO1", "head", "neckUpper", "neckLower", "CenterBrow", "rEar", "jaw", "KAVO_Shape", "KAVO_Eyes", "KAVO_Teeth", "KAVO_Tongue" })
            Assert.Contains(name, names);
        var types = Components(root).Select(c => c["type"]!.GetValue<string>()).ToList();
        Assert.Contains("TongueAnimation", types);
        Assert.Contains("Animation", types);
        Assert.Contains("MorphShapeCustom", types);
        Assert.Contains("BeardController", types);
        foreach (var file in new[] { "HeadBoyShape.txt", "HeadGirlShape.txt", "tongue.anim", "BlendShape.comp", "TextureCombine.comp", "Skin.shader", "FurShell.shader" })
            Assert.NotEmpty(content.Entry(bundle, file));
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void FaceMeshCarriesAll52ExpressionShapesAndThePlacementVertices(string bundle, string entry, string role)
    {
        // The shared rows have three columns, so the parameter must be there even though this test
        // has no use for it.
        _ = role;
        var model = content.Model(bundle, entry);
        var face = model.LogicalNodes.Single(n => n.Name == "KAVO_Shape");
        // The position of a name in "targetNames" is the index of its morph target; the look-ups
        // below rely on that.
        var names = face.Mesh.Extras!["targetNames"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
        // The order is compared as well as the content: the expression names in their table order,
        // then the round nose shape as the last one.
        Assert.Equal([.. ExpressionNames.All, Kavo.Content.Avatars.HeadModel.RoundNoseShape], names);
        var positions = face.Mesh.Primitives[0].GetVertexAccessor("POSITION").AsVector3Array();
        // At least 5444 vertices make the indices up to 5443 valid, among them the fixed ones used
        // below (60, 3892 and 3916).
        Assert.True(positions.Count >= 5444, $"{positions.Count} vertices");
        var points = FaceMesh.PlacementVertices.Select(i => positions[i]).ToList();
        // Starting b at a + 1 compares each pair once and never a vertex with itself. Points
        // closer than 0.012 would be nearly the same place on the face.
        for (int a = 0; a < points.Count; a++)
        for (int b = a + 1; b < points.Count; b++)
            Assert.True(Vector3.Distance(points[a], points[b]) > 0.012f, $"placement vertices {a} and {b} are too close");
        // Distance between neighbours is not enough: the points must also span more than 0.1 in
        // height and 0.06 in width.
        Assert.True(points.Max(p => p.Y) - points.Min(p => p.Y) > 0.1f);
        Assert.True(points.Max(p => p.X) - points.Min(p => p.X) > 0.06f);
        // Every shape moves something, and each does so where its name says.
        for (int s = 0; s < names.Count; s++)
        {
            // Morph target positions are offsets from the base mesh, not absolute positions, so
            // their length is the distance a vertex moves.
            var deltas = face.Mesh.Primitives[0].GetMorphTargetAccessors(s)["POSITION"].AsVector3Array();
            // One vertex moving more than 0.001 is enough; a shape whose offsets are all near zero
            // fails under its own name.
            Assert.True(deltas.Max(d => d.Length()) > 0.001f, names[s]);
        }
        var jaw = face.Mesh.Primitives[0].GetMorphTargetAccessors(names.IndexOf("jawOpen"))["POSITION"].AsVector3Array();
        // Vertex 60 must go down by more than 0.01 at full weight. The index is fixed, so a change
        // in vertex order breaks this check even if the face looks the same.
        Assert.True(jaw[60].Y < -0.01f, "jawOpen drops the chin");
        var smile = face.Mesh.Primitives[0].GetMorphTargetAccessors(names.IndexOf("mouthSmile_L"))["POSITION"].AsVector3Array();
        // The user's left is the avatar's right (3916): the avatar is their mirror image.
        Assert.True(smile[3916].Y > 0.002f && MathF.Abs(smile[3892].Y) < 0.0005f, "mouthSmile_L lifts the avatar's right corner only");
    }

    [Fact]
    public void FaceMeshHasSkinBeardMouthAndSocketSubMeshesAndTheFaceOnlyPlacementComponent()
    {
        var model = content.Model(FaceOnly, "Face.glb");
        var face = model.LogicalNodes.Single(n => n.Name == "KAVO_Shape");
        // The parent is checked by name, so putting another node between "FaceModel" and the mesh
        // fails.
        Assert.Equal("FaceModel", face.VisualParent.Name);
        // Primitives are compared in order, so swapping two sub-meshes fails even when the
        // materials are the same.
        Assert.Equal(["Face_Skin", "Beard_Skin", "Mouth", "Socket"], face.Mesh.Primitives.Select(p => p.Material.Name));
        // This component sits on the mesh node itself, not on the root like the ones checked for
        // the other models.
        Assert.Contains(Components(face), c => c["type"]!.GetValue<string>() == "ReziViridiComputer");
    }

    [Theory]
    [InlineData(Male)]
    [InlineData(Female)]
    public void BodyHasHumanoidBonesIkTargetsAndSkinMaterials(string bundle)
    {
        var model = content.Model(bundle, "Body.glb");
        var root = model.DefaultScene.VisualChildren.Single();
        // Single throws unless the root has exactly one Animator.
        var animator = Components(root).Single(c => c["type"]!.GetValue<string>() == "Animator");
        // Maps a bone name to the path of its node, written relative to the model root.
        var bones = animator["humanBones"]!.AsObject();
        string[] required = ["Hips", "Spine", "Chest", "Neck", "Head", "LeftShoulder", "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightHand",
            "LeftUpperLeg", "RightLowerLeg", "LeftFoot", "RightToes", "LeftThumbProximal", "LeftLittleProximal", "RightIndexDistal"];
        foreach (var bone in required) Assert.True(bones.ContainsKey(bone), bone);
        // The total is exact, 52, so an extra bone fails as well as a missing one. The names above
        // are only a sample from both sides of the body.
        Assert.Equal(22 + 30, bones.Count);
        // Each bone path must lead to a node; an empty path would stand for the root itself.
        foreach (var (_, path) in bones) Assert.NotNull(Find(root, path!.GetValue<string>()));
        var states = animator["controller"]!["states"]!.AsArray().Select(s => s!["name"]!.GetValue<string>()).ToList();
        Assert.Contains("Idle", states);
        Assert.True(states.Count >= 3);
        // A state's name doubles as its clip's file name: "Idle" needs "Idle.anim" in the same
        // bundle. The helper does the asserting, so its result is not kept.
        foreach (var state in states) AnimationClipText(content.EntryText(bundle, state + ".anim"));
        // The targets must be direct children of "IKTargets"; deeper nodes of the same name do not
        // count.
        var targets = Find(root, "IKTargets")!;
        foreach (var name in new[] { "tHip", "spine", "chest", "neck", "tHead", "leftHand", "rightHand", "leftFoot", "rightFoot" })
            Assert.Contains(targets.VisualChildren, c => c.Name == name);
        var body = model.LogicalNodes.Single(n => n.Name == "KAVO_Body_Mesh");
        Assert.Equal(["Torso", "KAVO_Arm_Shader_01", "KAVO_Legs_Shader_01"], body.Mesh.Primitives.Select(p => p.Material.Name));
        // Single throws when a material has no "_MaskTex" slot, so the check is really that the
        // slot exists on each body material.
        foreach (var primitive in body.Mesh.Primitives)
            Assert.Equal("_MaskTex", ((JsonObject)primitive.Material.Extras!)["textures"]!.AsObject().Select(p => p.Key).Single(k => k == "_MaskTex"));
        var head = model.LogicalNodes.Single(n => n.Name == "KAVO_Shape");
        var headMaterials = head.Mesh.Primitives.Select(p => p.Material.Name).ToList();
        Assert.Contains("Torso", headMaterials);
        Assert.Contains("Skin", headMaterials);
        // Bounds are in the mesh's own space and come from its first primitive; node transforms
        // are not applied.
        var top = Bounds(body);
        // The body mesh ends between 1.40 and 1.50 and the head mesh between 1.72 and 1.80, so a
        // change to either height must keep the other in step.
        Assert.InRange(top.Max.Y, 1.40f, 1.50f);
        Assert.InRange(Bounds(head).Max.Y, 1.72f, 1.80f);
    }

    [Fact]
    public void TongueClipAndMorphConfigurationsFitTheirFormats()
    {
        var tongue = AnimationClipText(content.EntryText(Head, "tongue.anim"));
        Assert.Equal("tongue", tongue["name"]!.GetValue<string>());
        var model = content.Model(Head, "Head.glb");
        var root = model.DefaultScene.VisualChildren.Single();
        // Curve paths start below the model root, so renaming or moving a node in the head model
        // breaks the clip.
        foreach (var curve in tongue["curves"]!.AsArray()) Assert.NotNull(Find(root, curve!["path"]!.GetValue<string>()));
        foreach (var stem in new[] { "HeadBoy", "HeadGirl" })
        {
            // The configuration names its template model and its bone table as entries of the same
            // bundle; both are followed from here.
            var config = JsonNode.Parse(content.EntryText(Head, stem + "Shape.txt"))!;
            var morph = ModelRoot.ParseGLB(content.Entry(Head, config["blendshape_prefab_path"]!.GetValue<string>()));
            var node = morph.LogicalNodes.Single(n => n.Name == "KAVO_Head_Mesh");
            // The template must be skinned, not only carry blend shapes.
            Assert.NotNull(node.Skin);
            // Every rule names a blend shape of the template and blend shapes of the head mesh.
            var templateShapes = node.Mesh.Extras!["targetNames"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
            var headShapes = model.LogicalNodes.Single(n => n.Name == "KAVO_Shape").Mesh.Extras!["targetNames"]!.AsArray().Select(n => n!.GetValue<string>()).ToList();
            var rules = config["blendshape_configs"]!.AsArray();
            Assert.NotEmpty(rules);
            foreach (var rule in rules)
            {
                // The rule's own name is looked up in the template, but the shapes it restores are
                // looked up in the head mesh. The two lists must not be mixed up; a rule with
                // nothing to restore passes.
                Assert.Contains(rule!["name"]!.GetValue<string>(), templateShapes);
                Assert.All(rule["restore_blendshapes"]!.AsArray(), r => Assert.Contains(r!.GetValue<string>(), headShapes));
            }
            // Template and head mesh must agree in vertex count, so that one index can serve both.
            // Only the counts of the first primitives are compared, not the positions.
            Assert.Equal(model.LogicalNodes.Single(n => n.Name == "KAVO_Shape").Mesh.Primitives[0].VertexAccessors["POSITION"].Count,
                node.Mesh.Primitives[0].VertexAccessors["POSITION"].Count);
            // Called for its assertions on the table format.
            BoneTable(content.EntryText(Head, config["bone_table_path"]!.GetValue<string>()));
        }
    }

    [Fact]
    public void FaceShapeTableCoversEveryPresetKeyWithThreeKeyframesAndRestInTheMiddle()
    {
        // Each line is a key, a bone name, then numbers in blocks of ten.
        var lines = BoneTable(content.EntryText(Head, "FaceShape.txt"));
        // Several lines may share a key, so they are gathered in a set before the look-up.
        var keys = lines.Select(l => l[0]).ToHashSet();
        foreach (var key in FaceShapeTable.PresetKeys.Append("faceshape_facial")) Assert.Contains(key, keys);
        var model = content.Model(Head, "Head.glb");
        foreach (var line in lines)
        {
            // 32 fields are 2 names plus 3 keyframes of 10 numbers. The keyframes start at fields
            // 2, 12 and 22, so fields 12 and 13 below belong to the middle one.
            Assert.Equal(32, line.Length);
            // Single also demands that the bone's name is unique in the whole model.
            var bone = model.LogicalNodes.Single(n => n.Name == line[1]);
            var rest = bone.LocalTransform.Translation;
            // The table has X mirrored against the glTF file, while Y keeps its sign: a bone
            // resting at X 0.03 must be written as -0.03. Both are compared to four decimals.
            Assert.Equal(-rest.X, float.Parse(line[12], System.Globalization.CultureInfo.InvariantCulture), 4);
            Assert.Equal(rest.Y, float.Parse(line[13], System.Globalization.CultureInfo.InvariantCulture), 4);
        }
        var root = model.DefaultScene.VisualChildren.Single();
        var faceCustom = Components(root).Single(c => c["type"]!.GetValue<string>() == "ZorOvurAvador");
        // The component carries its own copy of the table, which must equal the bundle entry
        // character for character; changing one without the other fails.
        Assert.Equal(content.EntryText(Head, "FaceShape.txt"), faceCustom["faceCustomConfig"]!.GetValue<string>());
    }

    [Fact]
    public void DefaultExpressionRecordingHasTheRecordedFormat()
    {
        var text = File.ReadAllText(content.PathOf("Resources/framework/bundle/data/KADefaultExpression.txt"));
        // A final line break would make Split return an empty last line, which would upset the
        // pairing of lines checked below.
        Assert.False(text.EndsWith('\n'));
        var lines = text.Split('\n');
        // At least 20 s as a role plays it: every second frame, 25 a second.
        Assert.True(lines.Length / 2 >= 2 * 25 * 20, $"{lines.Length / 2} frames");
        // Two lines make one frame, so an odd count means a frame is cut off.
        Assert.Equal(0, lines.Length % 2);
        for (int j = 0; j < lines.Length; j++)
        {
            var fields = lines[j].Split(',');
            Assert.Equal(j % 2 == 0 ? 52 : 3, fields.Length);
            // Parse throws on malformed text. The invariant culture keeps the decimal point valid
            // on machines whose locale uses a comma.
            foreach (var f in fields) float.Parse(f, System.Globalization.CultureInfo.InvariantCulture);
        }
        // A weight's column equals its index in the expression name table.
        int blink = ExpressionNames.IndexOf("eyeBlink_L");
        // The filter keeps the weight lines only; on the others this column need not exist. One
        // frame with the eye nearly closed is enough.
        Assert.Contains(lines.Where((_, j) => j % 2 == 0), l => float.Parse(l.Split(',')[blink], System.Globalization.CultureInfo.InvariantCulture) > 0.9f);
    }

    [Fact]
    public void ResourceFolderHasRoomsCamerasAndPresetsThatParse()
    {
        // Pairs a room's file name with the component type that must come first on its root.
        foreach (var room in new[] { ("Room", "BaseRoom"), ("FBRoom", "ReziViridiRoom") })
        {
            var model = ModelRoot.Load(content.PathOf($"Resources/framework/room/{room.Item1}.glb"));
            var root = model.DefaultScene.VisualChildren.Single();
            Assert.Equal(room.Item2, Components(root)[0]["type"]!.GetValue<string>());
            // The light has to be on a direct child of the root.
            Assert.Contains(root.VisualChildren, c => Components(c).Any(x => x["type"]!.GetValue<string>() == "Light"));
        }
        foreach (var camera in new[] { "HumanCamera", "HumanHalfCamera", "HumanHeadCamera", "EmojiHeadCamera" })
        {
            var root = ModelRoot.Load(content.PathOf($"Resources/framework/basic/prefabs/{camera}.glb")).DefaultScene.VisualChildren.Single();
            var types = Components(root).Select(c => c["type"]!.GetValue<string>()).ToList();
            // Camera must come first in the component list.
            Assert.Equal("Camera", types[0]);
            // Checked both ways: the three human cameras must have a handler, and the emoji camera
            // must not.
            Assert.Equal(camera != "EmojiHeadCamera", types.Contains("CameraHandler"));
            // The camera looks back at an avatar facing +Z.
            var forward = Vector3.Transform(Vector3.UnitZ, root.LocalTransform.Rotation);
            // For a unit vector, Z below -0.9 allows a tilt of about 25 degrees from straight
            // back.
            Assert.True(forward.Z < -0.9f);
        }
        // Ordered from low to high. The medium level only has to parse; the comparison below uses
        // the two ends.
        var levels = new[] { "LowUrpConfig", "MediumUrpConfig", "HighConfig" }
            .Select(n => JsonNode.Parse(File.ReadAllText(content.PathOf($"Resources/framework/PipelineSettings/{n}.json")))!).ToList();
        Assert.True(levels[0]["msaaQuality"]!.GetValue<int>() < levels[2]["msaaQuality"]!.GetValue<int>());
        Assert.False(levels[0]["supportsMainLightShadows"]!.GetValue<bool>());
        Assert.True(File.Exists(content.PathOf("Resources/framework/basic/white.png")));
    }

    [Fact]
    public void PackagesParseAndPointIntoTheirOwnBundles()
    {
        var dirs = System.IO.Directory.GetDirectories(content.PathOf("packages")).Select(Path.GetFileName).ToList();
        // These packages must be present; others may be added, and the loop below checks whatever
        // folder it finds.
        foreach (var id in new[] { "hair_short", "hair_long", "glasses_round", "beard_full", "makeup_party", "cloth_top", "cloth_bottom", "cloth_shoes", "cloth_tanktop", "shape_nose_small" })
            Assert.Contains(id, dirs);
        foreach (var id in dirs)
        {
            var json = JsonNode.Parse(File.ReadAllText(content.PathOf($"packages/{id}/package.json")))!;
            foreach (var property in json["properties"]!.AsArray())
            {
                var value = property!["value"]!.GetValue<string>();
                const string prefix = "{@builtin_abpath}/";
                // Only values with this prefix point into a bundle; other values are taken as they
                // are.
                if (value.StartsWith(prefix))
                {
                    // Splitting at the first slash alone keeps folders in the entry name:
                    // "x.bundle/a/b.png" gives "x.bundle" and "a/b.png". The bundle is looked for
                    // in the package's own folder.
                    var parts = value[prefix.Length..].Split('/', 2);
                    Assert.NotEmpty(content.Entry($"packages/{id}/{parts[0]}", parts[1]));
                }
                var key = property["property"]!.GetValue<string>();
                // A key that opens with a brace is itself JSON text and must parse and name a
                // type.
                if (key.StartsWith('{')) Assert.NotNull(JsonNode.Parse(key)!["type"]);
                // A property without extra information or images yields an empty list here. Images
                // are looked up in the bundle named after the package.
                foreach (var image in property["extInfo"]?["images"]?.AsArray() ?? [])
                    Assert.NotEmpty(content.Entry($"packages/{id}/{id}.bundle", image!.GetValue<string>()));
            }
            if (json["pendantExt"] is JsonNode pendant)
            {
                // Keys and values are two parallel arrays standing for a map, so their lengths
                // must match.
                var keys = pendant["meshes"]!["keys"]!.AsArray();
                Assert.Equal(keys.Count, pendant["meshes"]!["values"]!.AsArray().Count);
            }
        }
        var tank = JsonNode.Parse(File.ReadAllText(content.PathOf("packages/cloth_tanktop/package.json")))!;
        // Holds when the entry is absent and also when it is written as JSON null.
        Assert.Null(tank["pendantExt"]);
        var top = JsonNode.Parse(File.ReadAllText(content.PathOf("packages/cloth_top/package.json")))!;
        var male = content.Model(Male, "Body.glb").DefaultScene.VisualChildren.Single();
        // Bone paths of the garment's first mesh must resolve in the male body, starting below its
        // root.
        foreach (var path in top["pendantExt"]!["meshes"]!["values"]![0]!["bonesPaths"]!.AsArray()) Assert.NotNull(Find(male, path!.GetValue<string>()));
        var shape = JsonNode.Parse(File.ReadAllText(content.PathOf("packages/shape_nose_small/package.json")))!;
        Assert.EndsWith("shape", shape["properties"]![0]!["type"]!.GetValue<string>());
    }

    [Theory]
    [InlineData("frontend/avatar_config.json", new[] { "male", "female" })]
    [InlineData("frontend/head_config.json", new[] { "male" })]
    public void FrontEndConfigurationNamesFilesThatExist(string file, string[] models)
    {
        var config = JsonNode.Parse(File.ReadAllText(content.PathOf(file)))!;
        // The ids must match in number and order, not only be present.
        Assert.Equal(models, config["config"]!.AsArray().Select(c => c!["id"]!.GetValue<string>()));
        foreach (var item in config["config"]!.AsArray())
        {
            var model = item!["prefabPath"]!.GetValue<string>();
            // Cutting at the last slash separates bundle and entry: "a/b.bundle/C.glb" gives
            // "a/b.bundle" and "C.glb". So the entry must lie at the top level of its bundle.
            int split = model.LastIndexOf('/');
            Assert.NotEmpty(content.Entry(model[..split], model[(split + 1)..]));
            var shape = item["bodyShapePath"]!.GetValue<string>();
            Assert.NotEmpty(content.Entry(shape[..shape.LastIndexOf('/')], shape[(shape.LastIndexOf('/') + 1)..]));
            // Unlike the model and the body shape, this is a loose file below the content root.
            var description = JsonNode.Parse(File.ReadAllText(content.PathOf(item["defaultPath"]!.GetValue<string>())))!;
            // The package folder is joined to the id without a separator, so "packagePath" has to
            // end with a slash.
            foreach (var package in description["package"]!["values"]!.AsArray())
                Assert.True(File.Exists(content.PathOf(config["packagePath"]!.GetValue<string>() + package!.GetValue<string>() + "/package.json")));
            var map = JsonNode.Parse(File.ReadAllText(content.PathOf(item["propertyPath"]!.GetValue<string>())))!;
            Assert.NotNull(map["hair_detection_map"]!["default_hair_key"]);
        }
        var order = JsonNode.Parse(File.ReadAllText(content.PathOf("frontend/face_shape_order.json")))!.AsArray();
        // The order list has exactly 21 entries; adding or removing one means changing this number
        // too.
        Assert.Equal(21, order.Count);
    }

    [Fact]
    public void ShadersParseWithTheEngineDirectivesAndKernels()
    {
        foreach (var file in new[] { "Skin.shader", "FurShell.shader", "CombineMask.shader" })
        {
            var source = ShaderSource.Parse(content.EntryText(Male, file), file);
            Assert.StartsWith("Kavo/", source.Name);
        }
        var blend = ComputeShader.FromText(content.EntryText(Head, "BlendShape.comp"), "x");
        // Kernel names are compared in the order in which the shader declares them.
        Assert.Equal(["CSBlendShapeAdd", "CSBlendShapeAddFast", "CSReset", "CSWriteBack"], blend.Kernels.Select(k => k.Name));
        // The space after the name keeps a longer name with the same beginning from passing as a
        // match.
        foreach (var buffer in new[] { "vertices", "tempResultVertices", "normals", "tempResultNormals", "blendShapeVertices", "blendShapeNormals", "vertexIndexs", "resultVertices", "resultNormals" })
            Assert.Contains($"buffer {buffer} ", blend.Code);
        var combine = ComputeShader.FromText(content.EntryText(Head, "TextureCombine.comp"), "x");
        Assert.True(combine.HasKernel("Blend") && combine.HasKernel("BlendScale"));
    }

    [Fact]
    public void ReadmeListsEveryAvatarAndPackageAndMatchesTheCheckedInCopy()
    {
        var readme = File.ReadAllText(content.PathOf("README.md"));
        foreach (var avatar in content.Summary.Avatars) Assert.Contains(avatar.ModelAssetPath, readme);
        foreach (var dir in System.IO.Directory.GetDirectories(content.PathOf("packages")).Select(Path.GetFileName))
            Assert.Contains(dir!, readme);
        // Climbs five levels from the test output folder to the repository root, so it depends on
        // the depth of that folder.
        var repoCopy = Path.Combine(AppContext.BaseDirectory, "../../../../../src/Kavo.Content/README.md");
        // The comparison is exact, line ends included: when the generated text changes, the copy
        // in the source tree must be updated with it.
        Assert.Equal(File.ReadAllText(repoCopy), readme);
    }

    /// <summary>
    /// Reads the component list from a node's extras. A node without one gives an empty list, so
    /// callers that take the first or single element fail there.
    /// </summary>
    private static List<JsonObject> Components(Node node) =>
        node.Extras is JsonObject extras && extras["components"] is JsonArray list ? list.Select(c => c!.AsObject()).ToList() : [];

    /// <summary>
    /// Follows a path of child names below the root, whose own name is not part of it. At each step
    /// the first child of that name is taken, without going back to try a sibling.
    /// </summary>
    private static Node? Find(Node root, string path)
    {
        var node = root;
        // Splitting an empty string still gives one empty segment, which would search for a
        // nameless child; hence the early return.
        if (path.Length == 0) return node;
        foreach (var segment in path.Split('/'))
        {
            node = node.VisualChildren.FirstOrDefault(c => c.Name == segment);
            if (node is null) return null;
        }
        return node;
    }

    /// <summary>
    /// Parses a clip and checks its layout: a positive length, and as many values per curve as its
    /// key times call for.
    /// </summary>
    private static JsonNode AnimationClipText(string text)
    {
        var clip = JsonNode.Parse(text)!;
        Assert.True(clip["length"]!.GetValue<float>() > 0);
        foreach (var curve in clip["curves"]!.AsArray())
        {
            // Rotations are quaternions with 4 numbers per key, other properties have 3: 10 keys
            // need 40 or 30 values.
            int per = curve!["property"]!.GetValue<string>() == "localRotation" ? 4 : 3;
            Assert.Equal(curve["times"]!.AsArray().Count * per, curve["values"]!.AsArray().Count);
        }
        return clip;
    }

    /// <summary>
    /// Splits a bone table into lines of fields and checks its layout; blank lines are dropped, an
    /// empty table fails.
    /// </summary>
    private static List<string[]> BoneTable(string text)
    {
        // Fields are parted by single spaces. A double space gives an empty field, which fails
        // below as a number or shifts the count.
        var lines = text.Split('\n').Where(l => l.Trim().Length > 0).Select(l => l.Split(' ')).ToList();
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            // Two names, then one or more blocks of ten numbers: 12 fields are one keyframe, 32
            // are three.
            Assert.True(line.Length >= 12 && (line.Length - 2) % 10 == 0);
            foreach (var token in line.Skip(2)) float.Parse(token, System.Globalization.CultureInfo.InvariantCulture);
        }
        return lines;
    }

    /// <summary>
    /// Takes the smallest and largest value of each axis separately, so a corner need not be a
    /// vertex. A mesh without vertices throws.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Node node)
    {
        var positions = node.Mesh.Primitives[0].GetVertexAccessor("POSITION").AsVector3Array();
        return (positions.Aggregate(Vector3.Min), positions.Aggregate(Vector3.Max));
    }
}
