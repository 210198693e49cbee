/*
 * Checks how bones and facial expressions are recognised in models that come from different tools.
 * HumanBoneNaming.Map is tested on plain lists of node names, and GltfHumanoid.Read on small JSON
 * texts without any geometry. The expression test needs real meshes, so it patches an extension
 * into the generated avatar with WithExtension and runs the full importer through Import. Problems
 * in the data are expected to end up as text in the fixture's Warnings while the rest is still
 * read.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

/// <summary>The humanoid bones of models from other tools: the VRM humanoid extension (1.0 and 0.x) and the common bone
/// naming conventions; the expressions of the VRM extensions.</summary>
public sealed class HumanoidTests : AssetFixture
{
    /// <summary>
    /// Each row pairs the node names of one rig with the bones some of them must become. The second
    /// list is a sample, but the test also counts the result, so each name in the first list has to
    /// be a bone of its own.
    /// </summary>
    public static TheoryData<string[], (string Name, HumanBone Bone)[]> Conventions => new()
    {
        {
            ["Hips", "Spine", "Spine1", "Spine2", "Neck", "Head", "LeftShoulder", "LeftArm", "LeftForeArm", "LeftHand", "LeftHandThumb1",
             "LeftHandPinky3", "LeftUpLeg", "LeftLeg", "LeftFoot", "LeftToeBase", "RightArm", "RightHandIndex2"],
            [("Spine1", HumanBone.Chest), ("Spine2", HumanBone.UpperChest), ("LeftArm", HumanBone.LeftUpperArm), ("LeftForeArm", HumanBone.LeftLowerArm),
             ("LeftHandThumb1", HumanBone.LeftThumbProximal), ("LeftHandPinky3", HumanBone.LeftLittleDistal), ("LeftUpLeg", HumanBone.LeftUpperLeg),
             ("LeftLeg", HumanBone.LeftLowerLeg), ("LeftToeBase", HumanBone.LeftToes), ("RightHandIndex2", HumanBone.RightIndexIntermediate)]
        },
        {
            // The same rig as a web avatar service or an animation library writes it, namespace and all.
            ["mixamorig:Hips", "mixamorig:Head", "mixamorig:RightForeArm", "Armature|LeftHandMiddle1"],
            [("mixamorig:Hips", HumanBone.Hips), ("mixamorig:Head", HumanBone.Head), ("mixamorig:RightForeArm", HumanBone.RightLowerArm),
             ("Armature|LeftHandMiddle1", HumanBone.LeftMiddleProximal)]
        },
        {
            ["J_Bip_C_Hips", "J_Bip_C_UpperChest", "J_Bip_C_Head", "J_Bip_L_UpperArm", "J_Bip_R_Little3", "J_Bip_L_ToeBase", "j_bip_r_lowerleg"],
            [("J_Bip_C_Hips", HumanBone.Hips), ("J_Bip_C_UpperChest", HumanBone.UpperChest), ("J_Bip_C_Head", HumanBone.Head),
             ("J_Bip_L_UpperArm", HumanBone.LeftUpperArm), ("J_Bip_R_Little3", HumanBone.RightLittleDistal), ("J_Bip_L_ToeBase", HumanBone.LeftToes),
             ("j_bip_r_lowerleg", HumanBone.RightLowerLeg)]
        },
        {
            ["pelvis", "spine_01", "spine_02", "neck_01", "head", "clavicle_l", "upperarm_l", "lowerarm_r", "hand_r", "thumb_01_l", "pinky_03_r",
             "thigh_l", "calf_l", "foot_r", "ball_r"],
            [("pelvis", HumanBone.Hips), ("spine_02", HumanBone.Chest), ("neck_01", HumanBone.Neck), ("clavicle_l", HumanBone.LeftShoulder),
             ("upperarm_l", HumanBone.LeftUpperArm), ("lowerarm_r", HumanBone.RightLowerArm), ("thumb_01_l", HumanBone.LeftThumbProximal),
             ("pinky_03_r", HumanBone.RightLittleDistal), ("thigh_l", HumanBone.LeftUpperLeg), ("calf_l", HumanBone.LeftLowerLeg), ("ball_r", HumanBone.RightToes)]
        },
    };

    [Theory]
    [MemberData(nameof(Conventions))]
    public void Each_naming_convention_maps_its_bone_names(string[] nodes, (string Name, HumanBone Bone)[] expected)
    {
        // Map answers the chosen convention and a lookup from bone to index in the given list,
        // which is why the name is read back through nodes below.
        var (_, bones) = HumanBoneNaming.Map(nodes)!.Value;

        foreach (var (name, bone) in expected) Assert.Equal(name, nodes[bones[bone]]);
        // The counts differ if a name is not recognised or if two names claim the same bone.
        Assert.Equal(nodes.Length, bones.Count);
    }

    [Fact]
    public void The_convention_that_names_most_bones_wins_and_a_rig_without_bone_names_has_none()
    {
        // A VRoid rig: its mesh node is called "Head" too, but the J_Bip names are the bones.
        string?[] nodes = ["Head", "J_Bip_C_Hips", "J_Bip_C_Spine", "J_Bip_C_Head", null];
        // The plain "Head" fits another convention, but that one explains a single node while the
        // J_Bip names explain three. The head bone must therefore be index 3, not the mesh node at
        // index 0. Nameless nodes are passed as null and must be tolerated.
        var (convention, bones) = HumanBoneNaming.Map(nodes)!.Value;

        Assert.Equal("J_Bip_C_Head", convention.Name);
        Assert.Equal(3, bones[HumanBone.Head]);
        // Without a single known name the answer is null, not an empty map.
        Assert.Null(HumanBoneNaming.Map(["Cube", "Light", null]));
    }

    [Fact]
    public void The_vrm_humanoid_of_either_version_comes_before_bone_names()
    {
        var nodes = """[{"name": "Hips"}, {"name": "a"}, {"name": "b"}, {"name": "c"}]""";
        // The extension contradicts the names on purpose: node 0 is called "Hips", yet the
        // extension gives the hips as node 1. Node 9 does not exist among the four nodes, so
        // "head" must be dropped with a warning.
        var version1 = Read("{\"nodes\": " + nodes + """
            , "extensions": {"VRMC_vrm": {"humanoid": {"humanBones": {
              "hips": {"node": 1}, "leftThumbMetacarpal": {"node": 2}, "leftThumbProximal": {"node": 3}, "leftEye": {"node": 0},
              "head": {"node": 9}}}}}}
            """);
        // This version lists its bones as an array, so an entry can lack its bone name, as the
        // last one does.
        var version0 = Read("{\"nodes\": " + nodes + """
            , "extensions": {"VRM": {"humanoid": {"humanBones": [
              {"bone": "hips", "node": 1}, {"bone": "leftThumbProximal", "node": 2}, {"bone": "leftThumbIntermediate", "node": 3},
              {"bone": "jaw", "node": 0}, {"node": 2}]}}}}
            """);

        // 1.0 calls the thumb's bones metacarpal, proximal, distal; 0.x and the engine proximal, intermediate, distal.
        Assert.Equal(("VRM 1.0 humanoid", 1, 2, 3), (version1.Source, version1.Bones[HumanBone.Hips], version1.Bones[HumanBone.LeftThumbProximal], version1.Bones[HumanBone.LeftThumbIntermediate]));
        // Hips and two thumb bones remain: "head" is dropped for its bad index, and "leftEye" adds
        // no bone.
        Assert.Equal(3, version1.Bones.Count);
        Assert.Equal(("VRM 0.x humanoid", 1, 2, 3), (version0.Source, version0.Bones[HumanBone.Hips], version0.Bones[HumanBone.LeftThumbProximal], version0.Bones[HumanBone.LeftThumbIntermediate]));
        // Again three, because "jaw" adds no bone and the nameless entry is skipped.
        Assert.Equal(3, version0.Bones.Count);
        // Both reads report into the same list, so the checks look for a matching entry and not
        // for a position or a total.
        Assert.Contains(Warnings, w => w == "VRM humanoid bone 'head' names no node of the model; skipped");
        Assert.Contains(Warnings, w => w == "a VRM humanoid bone entry has no bone name; skipped");
        // Without an extension the names decide, and "Hips" at index 0 becomes the hips.
        Assert.Equal(0, Read("{\"nodes\": " + nodes + "}").Bones[HumanBone.Hips]);
    }

    /// <summary>
    /// The JSON document is disposed when this returns, so the result must hold values of its own
    /// and not elements of the document. The null-forgiving operator means callers must pass JSON
    /// in which a humanoid can be found.
    /// </summary>
    private GltfHumanoid Read(string json)
    {
        using var document = JsonDocument.Parse(json);
        return GltfHumanoid.Read(document.RootElement, Warnings.Add)!;
    }

    [Fact]
    public void Vrm_expressions_of_either_version_bind_the_blend_shapes_of_their_meshes()
    {
        // The avatar's "Body" (node 3, mesh 0) has the blend shapes "smile" and "blink".
        var version0 = Import(WithExtension("VRM", """
            {"blendShapeMaster": {"blendShapeGroups": [
              {"name": "A", "presetName": "a", "binds": [{"mesh": 0, "index": 0, "weight": 100}]},
              {"name": "Joy", "presetName": "unknown", "binds": [{"mesh": 0, "index": 0, "weight": 40}, {"mesh": 0, "index": 1, "weight": 20}]},
              {"name": "Blink_L", "binds": [{"mesh": 0, "index": 1, "weight": 100}], "isBinary": true},
              {"name": "Squint", "presetName": "unknown", "binds": [{"mesh": 5, "index": 0, "weight": 100}]}]}}
            """));
        // Here binds point to a node and weigh from 0 to 1, whereas the 0.x data above points to a
        // mesh and weighs up to 100. Index 7 is out of range, as the mesh has two shapes.
        var version1 = Import(WithExtension("VRMC_vrm", """
            {"expressions": {
              "preset": {"blink": {"morphTargetBinds": [{"node": 3, "index": 1, "weight": 0.5}]}, "aa": {"morphTargetBinds": [{"node": 3, "index": 7}]}},
              "custom": {"tongue": {"morphTargetBinds": [{"node": 3, "index": 0, "weight": 1}], "isBinary": true}}}}
            """));

        var body = version0.Template.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        // A known preset gives the name, so "a" becomes "aa". With an unknown or missing preset
        // the group's own name is tried: "Joy" becomes "happy" and "Blink_L" becomes "blinkLeft".
        // "Squint" matches nothing and is kept as written.
        Assert.Equal(["aa", "happy", "blinkLeft", "Squint"], version0.Expressions.Select(e => e.Name));
        // Weights are brought to a range of 0 to 1: 40 and 20 become 0.4 and 0.2.
        Assert.Equal([new ImportedMorphBind(body, 0, 0.4f), new ImportedMorphBind(body, 1, 0.2f)], version0.Expressions[1].Binds);
        Assert.True(version0.Expressions[2].IsBinary);
        // A bind to a missing mesh is left out, but its expression stays in the list with no
        // binds.
        Assert.Empty(version0.Expressions[3].Binds);
        // Each import builds its own nodes, so the renderer has to be fetched again before binds
        // are compared with it.
        body = version1.Template.Find("Body")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(["blink", "aa", "tongue"], version1.Expressions.Select(e => e.Name));
        Assert.Equal([new ImportedMorphBind(body, 1, 0.5f)], version1.Expressions[0].Binds);
        Assert.Empty(version1.Expressions[1].Binds);
        Assert.Contains(Warnings, w => w.Contains("VRM blend-shape group 'Squint' has a bind without a mesh of the model"));
        Assert.Contains(Warnings, w => w.Contains("expression 'aa' moves morph target 7 of node 3, which has no such morph target"));
    }

    /// <summary>The test avatar with a root extension of that name and content.</summary>
    private static byte[] WithExtension(string name, string content) => GlbFactory.Patched(GlbFactory.Avatar(), json =>
    {
        // Both values replace what the avatar had at its root, so the named extension is the one
        // root extension left.
        json["extensionsUsed"] = new JsonArray(name);
        json["extensions"] = new JsonObject { [name] = JsonNode.Parse(content) };
    });

    /// <summary>
    /// The importer is given a path, so the bytes are written to the fixture's folder first. The
    /// random name keeps two imports in one test from overwriting each other.
    /// </summary>
    private ImportedModel Import(byte[] glb)
    {
        var path = Path.Combine(Folder, Guid.NewGuid().ToString("N") + ".vrm");
        File.WriteAllBytes(path, glb);
        return GltfImporter.ImportFile(path);
    }
}
