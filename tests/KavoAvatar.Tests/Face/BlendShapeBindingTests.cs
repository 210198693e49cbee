/*
 * Checks which blend shape each expression coefficient drives under the base, gender and simple
 * binders, and what is logged for coefficients without a shape. The tests build small meshes from
 * shape names, run a Step so that the binder sets up its bindings, send a frame of coefficients
 * and read the weights back. Base and gender binders are read through getLastWeights in the range
 * 0 to 1, the simple one through the renderer's weights, which run to 100.
 */
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Face;

/// <summary>How blend shapes bind to coefficients: the base, gender and simple rules.</summary>
public sealed class BlendShapeBindingTests : AvatarTest
{
    // Installed after the base class has reset the statics.
    private readonly InProcessHost _host;

    public BlendShapeBindingTests() => _host = InProcessHost.Install();

    [Fact]
    public void The_base_rule_matches_coefficient_names_inside_blend_shape_names_ignoring_case_and_the_last_match_wins()
    {
        var binder = TestFaces.On<BlendShapeBinder>(TestFaces.Mesh("Face.eyeBlink_L", "face.EYEBLINK_R", "jawOpen_a", "head_jawOpen_b", "unrelated"));
        Step();

        binder.onAIExpression(TestFaces.Frame(("eyeBlink_L", 0.3f), ("eyeBlink_R", 0.6f), ("jawOpen", 0.8f)));

        // Both jawOpen_a and head_jawOpen_b contain jawOpen; the later one takes the 0.8 and the
        // earlier stays at 0.
        Assert.Equal([0.3f, 0.6f, 0f, 0.8f, 0f], binder.getLastWeights());
        Assert.Equal("eyeBlink_L", binder.getAIName("Face.eyeBlink_L"));
        Assert.Equal("eyeBlink_R", binder.getAIName("face.EYEBLINK_R"));
        Assert.Null(binder.getAIName("unrelated"));
        // Matching ignores case, but this lookup needs the blend shape's name exactly as the mesh
        // spells it.
        Assert.Null(binder.getAIName("face.eyeblink_r"));
    }

    [Fact]
    public void A_blend_shape_that_contains_two_coefficient_names_follows_the_later_one_and_the_simple_rule_the_earlier()
    {
        // Later and earlier refer to the order of the coefficients, not to their place in this
        // name, where mouthSmile_L comes first.
        var mesh = TestFaces.Mesh("mouthSmile_L_eyeBlink_L");
        var binder = TestFaces.On<BlendShapeBinder>(mesh);
        var simple = TestFaces.On<SimpleBlendShapeBinder>(mesh.Copy(), "simple");
        Step();

        Assert.Equal("mouthSmile_L", binder.getAIName("mouthSmile_L_eyeBlink_L"));
        simple.OnExpression(TestFaces.Frame(("eyeBlink_L", 0.25f), ("mouthSmile_L", 0.75f)));
        // The 25 is eyeBlink_L's 0.25 times 100; had mouthSmile_L won, it would be 75.
        Assert.Equal([25f], TestFaces.RendererWeights(simple));
    }

    /// <summary>
    /// The marker is found anywhere in the name and in any case, so human_jawOpen counts as marked
    /// with "man". Among several marked shapes the first wins, as GIRL_jawOpen does over
    /// girl2_jawOpen. With no marked shape the first match is driven, unlike the base rule, which
    /// takes the last.
    /// </summary>
    [Theory]
    [InlineData(typeof(FemaleBodyBlendShapeBinder), new[] { "a_jawOpen", "girl_jawOpen" }, "girl_jawOpen")]
    [InlineData(typeof(FemaleBodyBlendShapeBinder), new[] { "a_jawOpen" }, "a_jawOpen")]
    [InlineData(typeof(FemaleBodyBlendShapeBinder), new[] { "GIRL_jawOpen", "a_jawOpen", "girl2_jawOpen" }, "GIRL_jawOpen")]
    [InlineData(typeof(MaleBodyBlendShapeBinder), new[] { "a_jawOpen", "man_jawOpen", "girl_jawOpen" }, "man_jawOpen")]
    [InlineData(typeof(MaleBodyBlendShapeBinder), new[] { "a_jawOpen", "human_jawOpen" }, "human_jawOpen")]
    [InlineData(typeof(MaleBodyBlendShapeBinder), new[] { "a_jawOpen", "girl_jawOpen" }, "a_jawOpen")]
    public void The_gender_rule_prefers_the_blend_shape_marked_for_its_gender_among_several_matches(Type binderType, string[] shapes, string driven)
    {
        // The renderer and its mesh are in place before the binder is added, and the Step lets it
        // bind before the expression arrives.
        var node = new Kavo.Engine.Node("body");
        node.AddComponent<Kavo.Engine.SkinnedMeshRenderer>().SharedMesh = TestFaces.Mesh(shapes);
        var binder = (BlendShapeBinder)node.AddComponent(binderType);
        Step();

        binder.onAIExpression(TestFaces.Frame(("jawOpen", 1f)));

        Assert.Equal(shapes.Select(s => s == driven ? 1f : 0f), binder.getLastWeights());
        // The first match keeps its binding in the blend-shape-to-coefficient direction, even when the marker picked another.
        Assert.Equal("jawOpen", binder.getAIName(shapes[0]));
    }

    [Theory]
    [InlineData(typeof(FemaleBodyBlendShapeBinder), "Female prefab doesn't include the AIExpression's blendshape name:")]
    [InlineData(typeof(MaleBodyBlendShapeBinder), "Male prefab doesn't include the AIExpression's blendshape name:")]
    public void The_gender_rule_names_each_coefficient_the_mesh_lacks(Type binderType, string message)
    {
        var node = new Kavo.Engine.Node("body");
        node.AddComponent<Kavo.Engine.SkinnedMeshRenderer>().SharedMesh = TestFaces.Mesh("eyeBlink_L", "other");
        node.AddComponent(binderType);
        Step();

        var missing = _host.Messages(BlendShapeBinder.TAG, HostLevel.Debug).Where(m => m.StartsWith(message, StringComparison.Ordinal)).ToArray();
        // Only eyeBlink_L finds a shape and "other" matches nothing, so each remaining coefficient
        // must be named once.
        Assert.Equal(BlendShapeDefine.EXPRESSION_NUM - 1, missing.Length);
        Assert.Contains(message + "jawOpen", missing);
        Assert.DoesNotContain(message + "eyeBlink_L", missing);
    }

    [Fact]
    public void dictFirstValue_answers_the_first_entry_in_enumeration_order_or_minus_1()
    {
        var binder = TestFaces.On<BodyBlendShapeBinder>(null);

        // The entry added first is "b", so 7 is expected, not the 3 of the alphabetically first
        // key.
        Assert.Equal(7, binder.dictFirstValue(new Dictionary<string, int> { ["b"] = 7, ["a"] = 3 }));
        Assert.Equal(-1, binder.dictFirstValue(new Dictionary<string, int>()));
    }

    [Fact]
    public void The_simple_binder_drives_each_blend_shape_from_its_coefficient_and_resets_the_others_to_0_on_every_frame()
    {
        var simple = TestFaces.On<SimpleBlendShapeBinder>(TestFaces.Mesh("mouthSmile_L_extra", "nothing"));
        var renderer = simple.GetComponent<Kavo.Engine.SkinnedMeshRenderer>()!;
        // A leftover weight on the shape without a coefficient, so that the 0 expected below
        // proves a reset.
        renderer.SetBlendShapeWeight(1, 50f);

        simple.OnExpression(TestFaces.Frame(("mouthSmile_L", 0.4f), ("mouthSmile_R", 0.9f)));

        // 0.4 becomes 40 on the renderer's scale. The mesh has no shape for mouthSmile_R, so its
        // 0.9 shows up nowhere.
        Assert.Equal([40f, 0f], TestFaces.RendererWeights(simple));
    }
}
