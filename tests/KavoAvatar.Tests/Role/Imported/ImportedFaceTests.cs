using Kavo.Engine;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role.Imported;

/// <summary>The faces of models from other tools: blend shapes named after the coefficients in either spelling, own-side
/// names bound crosswise by the mirror convention; VRM expressions driven from the coefficients by their table; the
/// avatar report of what binds where.</summary>
public sealed class ImportedFaceTests : ImportedRoleTest
{
    public static TheoryData<string[], (string Coefficient, string BlendShape)[]> Spellings => new()
    {
        {
            // Perfect-sync spelling names the avatar's own sides; the user's left drives the avatar's right.
            ["eyeBlinkLeft", "EyeBlinkRight", "jawLeft", "jawRight", "Face.mouthSmileLeft", "JAWOPEN", "nose_round"],
            [("eyeBlink_R", "eyeBlinkLeft"), ("eyeBlink_L", "EyeBlinkRight"), ("jawRight", "jawLeft"), ("jawLeft", "jawRight"),
             ("mouthSmile_R", "Face.mouthSmileLeft"), ("jawOpen", "JAWOPEN")]
        },
        {
            // The system's own spelling is the user's side already, in any letter case.
            ["EYEBLINK_L", "jawLeft", "Face.mouthSmile_R", "nose_round"],
            [("eyeBlink_L", "EYEBLINK_L"), ("jawLeft", "jawLeft"), ("mouthSmile_R", "Face.mouthSmile_R")]
        },
    };

    [Theory]
    [MemberData(nameof(Spellings))]
    public void Blend_shapes_bind_in_either_spelling_the_own_side_ones_crosswise(string[] names, (string Coefficient, string BlendShape)[] expected)
    {
        var file = Path.Combine(Avatars, "face.glb");
        File.WriteAllBytes(file, ModelFileFactory.Face(names));

        var role = Assert.IsType<DavEdovavedu>(EnterFile(1, file));

        var report = role.bindingReport!;
        Assert.Equal(expected.Length, report.BoundCount);
        foreach (var (coefficient, shape) in expected)
            Assert.Equal([new AvatarBindingReport.Target("Face", shape, null)], report.Targets[BlendShapeDefine.IndexOf(coefficient)]);
        // The user's left eye closes the blend shape that the report names for eyeBlink_L.
        // Past the blend from the idle expression, ten frames.
        for (int i = 0; i < 11; i++) Expression(1, TestFaces.Frame(("eyeBlink_L", 1f)));
        var renderer = role.Node.GetComponentInChildren<SkinnedMeshRenderer>()!;
        int moved = Array.IndexOf(names, expected.Single(e => e.Coefficient == "eyeBlink_L").BlendShape);
        Assert.Equal(100f, renderer.GetBlendShapeWeight(moved), 2);
    }

    [Fact]
    public void The_report_logs_what_binds_where_and_what_binds_nowhere_when_the_role_enters()
    {
        var file = Path.Combine(Avatars, "face.glb");
        File.WriteAllBytes(file, ModelFileFactory.Face("eyeBlinkLeft", "jawOpen", "tongueOut"));

        EnterFile(3, file + "/head");

        var lines = Lines(AvatarBindingReport.TAG, HostLevel.Info);
        Assert.Equal("bindings of role 3 (face.glb (head)): 3 of 52 coefficients move blend shapes; bound nowhere: "
            + string.Join(", ", BlendShapeDefine.EXPRESSION_NAMES.Except(["eyeBlink_R", "jawOpen", "tongueOut"])), lines[0]);
        Assert.Equal("bindings of role 3 (face.glb (head)), mesh 'Face': eyeBlink_R -> eyeBlinkLeft, jawOpen -> jawOpen, tongueOut -> tongueOut", lines[1]);
    }

    public static TheoryData<string, (string, float)[], float> Table => new()
    {
        { "aa", [("jawOpen", 0.8f)], 0.8f },
        { "ih", [("mouthStretch_L", 0.6f), ("mouthStretch_R", 0.2f)], 0.4f },
        { "blink", [("eyeBlink_L", 1f), ("eyeBlink_R", 0.4f)], 0.4f },
        // The avatar's own eyes are the user's other ones: its right eye closes beyond blink with the user's left.
        { "blinkRight", [("eyeBlink_L", 1f), ("eyeBlink_R", 0.4f)], 0.6f },
        { "blinkLeft", [("eyeBlink_L", 1f), ("eyeBlink_R", 0.4f)], 0f },
        { "happy", [("mouthSmile_L", 1f), ("mouthSmile_R", 0.5f)], 0.75f },
        // Both eyes to the avatar's own left: its left eye (the user's right) looks out, its right eye (the user's left) in.
        { "lookLeft", [("eyeLookOut_R", 0.6f), ("eyeLookIn_L", 0.2f)], 0.4f },
        { "lookRight", [("eyeLookOut_R", 0.6f), ("eyeLookIn_L", 0.2f)], 0f },
        { "surprised", [("eyeWide_L", 2f), ("eyeWide_R", 2f)], 1f },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_vrm_expression_table_drives_each_preset_from_its_coefficients(string expression, (string, float)[] frame, float weight)
    {
        Assert.Equal(weight, VrmExpressionTable.Rules[expression].Weight(TestFaces.Frame(frame)), 4);
    }

    [Fact]
    public void A_model_without_coefficient_blend_shapes_drives_its_vrm_expressions_and_reports_them()
    {
        var file = Path.Combine(Avatars, "vrm-face.vrm");
        File.WriteAllBytes(file, HeadExport.VrmExpressions());

        var role = Assert.IsType<DavEdovavedu>(EnterFile(1, file));
        for (int i = 0; i < 12; i++) Expression(1, TestFaces.Frame(("jawOpen", 1f), ("eyeBlink_L", 1f), ("eyeBlink_R", 0.5f)));

        var face = SampleHead.Part(role.Node, SampleHead.FaceNode).GetComponent<SkinnedMeshRenderer>()!;
        Assert.Empty(role.blendShapeBinders);
        Assert.Equal(100f, face.GetBlendShapeWeight(BlendShapeDefine.IndexOf("jawOpen")), 2);
        Assert.Equal(50f, face.GetBlendShapeWeight(BlendShapeDefine.IndexOf("eyeBlink_L")), 2);
        Assert.Equal(0f, face.GetBlendShapeWeight(BlendShapeDefine.IndexOf("mouthSmile_L")), 2);
        var report = role.bindingReport!;
        Assert.Contains(new AvatarBindingReport.Target(SampleHead.TeethNode, "Fcl_0", "aa"), report.Targets[BlendShapeDefine.IndexOf("jawOpen")]);
        Assert.Equal(3, report.BoundCount);
        Assert.Contains(Lines(AvatarBindingReport.TAG, HostLevel.Info), l => l.EndsWith(", VRM expressions: aa <- jawOpen (KAVO_Shape: Fcl_24, KAVO_Teeth: Fcl_0, KAVO_Tongue: Fcl_0); "
            + "blink <- eyeBlink_L + eyeBlink_R (KAVO_Shape: Fcl_8, KAVO_Shape: Fcl_9)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_perfect_sync_export_of_the_sample_head_binds_every_coefficient_crosswise_to_where_the_sample_has_it()
    {
        var file = Path.Combine(Avatars, "perfect-sync.glb");
        File.WriteAllBytes(file, HeadExport.PerfectSync());

        var role = Assert.IsType<DavEdovavedu>(EnterFile(1, file));

        var report = role.bindingReport!;
        Assert.Equal(BlendShapeDefine.EXPRESSION_NUM, report.BoundCount);
        Assert.Contains(new AvatarBindingReport.Target(SampleHead.FaceNode, "eyeBlinkRight", null), report.Targets[BlendShapeDefine.IndexOf("eyeBlink_L")]);
        Assert.Contains(new AvatarBindingReport.Target(SampleHead.FaceNode, "jawRight", null), report.Targets[BlendShapeDefine.IndexOf("jawLeft")]);
        // Renamed to the coefficients that drive them, each blend shape is where the sample head has that coefficient.
        var face = SampleHead.Part(role.Node, SampleHead.FaceNode).GetComponent<SkinnedMeshRenderer>()!.SharedMesh!;
        for (int k = 0; k < BlendShapeDefine.EXPRESSION_NUM; k++) Assert.Equal(k, face.GetBlendShapeIndex(BlendShapeDefine.EXPRESSION_NAMES[k]));
    }
}
