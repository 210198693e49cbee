/*
 * Drives the face binders through engine frames on an in-process host and checks the weights that
 * come out. Typically a test puts a binder on a node with a small named mesh and calls Step so
 * that the binder becomes active. Later calls change the binder's stored weights, which run from 0
 * to 1, and a further Step hands them to the renderer on its scale of 0 to 100. The binders of a
 * test share the host, which records their log messages for the tests to read back by tag and
 * level.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Face;

/// <summary>The binders' weight array: frames, by-name access, refresh, the once-per-frame application and bad input.</summary>
public sealed class BlendShapeWeightTests : AvatarTest
{
    // Installed after the base class has reset the statics.
    private readonly InProcessHost _host;

    public BlendShapeWeightTests() => _host = InProcessHost.Install();

    private string[] Warnings(string tag = BlendShapeBinder.TAG) => _host.Messages(tag, HostLevel.Warn);

    [Fact]
    public void A_frame_before_the_binder_first_became_active_changes_nothing()
    {
        var binder = TestFaces.On<BlendShapeBinder>(TestFaces.Mesh("jawOpen"));

        // The frame arrives before the first Step, so it is dropped and not queued: the Step that
        // follows makes the binder active with a weight of 0.
        binder.onAIExpression(TestFaces.Frame(("jawOpen", 1f)));
        Step();

        Assert.Equal([0f], binder.getLastWeights());
        Assert.Equal([0f], TestFaces.RendererWeights(binder));
    }

    [Fact]
    public void Frames_and_weights_set_by_name_reach_the_mesh_together_once_the_frame_ends_with_the_latest_values()
    {
        var binder = TestFaces.On<ZadAduviDaravIdezer>(TestFaces.Mesh("eyeBlink_L", "jawOpen", "morph"));
        Step();

        binder.onAIExpression(TestFaces.Frame(("eyeBlink_L", 1f), ("jawOpen", 1f)));
        // The second frame replaces the first as a whole: jawOpen falls from 1 back to 0 although
        // this frame does not name it, and eyeBlink_L ends at 0.5, which the renderer shows as 50.
        binder.onAIExpression(TestFaces.Frame(("eyeBlink_L", 0.5f)));
        binder.setBlendShapeWeight("morph", 100f);
        // Sampled before Step to show that neither a frame nor a weight set by name touches the
        // renderer straight away.
        var beforeTheFrameEnds = TestFaces.RendererWeights(binder);
        Step();

        Assert.Equal([0f, 0f, 0f], beforeTheFrameEnds);
        Assert.Equal([50f, 0f, 100f], TestFaces.RendererWeights(binder));
    }

    [Fact]
    public void Weights_by_name_speak_0_to_100_and_are_stored_0_to_1()
    {
        var binder = TestFaces.On<BlendShapeBinder>(TestFaces.Mesh("a", "b", "c"));
        Step();

        binder.setBlendShapeWeight("b", 50f);
        // An unknown name changes no weight and logs one warning. Reading the same name below
        // returns 0 and adds no second warning.
        binder.setBlendShapeWeight("nope", 20f);

        Assert.Equal(50f, binder.getBlendShapeWeight("b"));
        Assert.Equal([0f, 0.5f, 0f], binder.getLastWeights());
        Assert.Equal(0f, binder.getBlendShapeWeight("nope"));
        Assert.Equal(["setBlendShapeWeight error, index cannot find: nope"], Warnings());
    }

    [Fact]
    public void A_refresh_after_the_blend_shape_list_changed_keeps_weights_by_name_and_new_blend_shapes_start_at_0()
    {
        var mesh = TestFaces.Mesh("keep", "jawOpen", "dropped");
        var binder = TestFaces.On<BlendShapeBinder>(mesh);
        Step();
        binder.setBlendShapeWeight("keep", 30f);
        // The name keep is no coefficient, so this frame leaves its 0.3 alone and changes jawOpen
        // to 0.6.
        binder.onAIExpression(TestFaces.Frame(("jawOpen", 0.6f)));
        binder.setBlendShapeWeight("dropped", 90f);

        // What a morph does: the blend shapes rebuilt in another order, one gone, one new.
        mesh.ClearBlendShapes();
        TestFaces.AddShape(mesh, "added", 0, Vector3.UnitX);
        TestFaces.AddShape(mesh, "jawOpen", 1, Vector3.UnitX);
        TestFaces.AddShape(mesh, "keep", 2, Vector3.UnitX);
        // The binder has to be told that the list changed. Weights carried over by index would
        // give 0.3, 0.6, 0.9; matched by name, keep moves from index 0 to 2 and the result is 0,
        // 0.6, 0.3.
        binder.refreshBlendshapeData();
        Step();

        Assert.Equal([0f, 0.6f, 0.3f], binder.getLastWeights());
        Assert.Equal([0f, 60f, 30f], TestFaces.RendererWeights(binder), TestFaces.Near);
        Assert.Equal("jawOpen", binder.getAIName("jawOpen"));
        // Distinct folds repeated messages, so this pins which messages appear and not how often.
        // Without a compute shader the logged stride stays 0.
        Assert.Equal(["refreshBlendshapeData", "_gpuVertexStrde:0 _gpuVertexOffset:0"],
            _host.Messages(BlendShapeBinder.TAG, HostLevel.Debug).Concat(_host.Messages(CustomBlendShape.TAG, HostLevel.Debug)).Distinct());
    }

    [Fact]
    public void A_renderer_given_a_private_copy_of_its_mesh_after_the_refresh_is_followed_with_the_weights_kept()
    {
        var binder = TestFaces.On<ZadAduviDaravIdezer>(TestFaces.Mesh("jawOpen"));
        binder.blendShapeShader = TestFaces.FourKernelShader();
        Step();
        binder.setBlendShapeWeight("jawOpen", 40f);
        var copy = binder.skinnedMeshRenderer!.SharedMesh!.Copy();

        // No refresh is requested here: the binder itself must notice during Step that the
        // renderer holds another mesh, rebuild its applier on the copy, still on the GPU path, and
        // carry over the stored 0.4.
        binder.skinnedMeshRenderer.SharedMesh = copy;
        Step();

        Assert.Same(copy, binder.customBlendShape!.originMesh);
        Assert.True(binder.customBlendShape.useGpu);
        Assert.Equal(40f, binder.getBlendShapeWeight("jawOpen"), 3);
    }

    [Fact]
    public void A_frame_shorter_than_52_values_is_ignored_with_one_warning_per_binder_naming_its_length()
    {
        var face = TestFaces.On<ZadAduviDaravIdezer>(TestFaces.Mesh("jawOpen"), "face");
        var teeth = TestFaces.On<BlendShapeBinder>(TestFaces.Mesh("jawOpen"), "teeth");
        var simple = TestFaces.On<SimpleBlendShapeBinder>(TestFaces.Mesh("jawOpen"), "simple");
        Step();
        // Cutting the frame to 51 values drops the last one only, so jawOpen at index 24 is still
        // there with 1. A weight of 0 afterwards therefore shows that the frame was refused as a
        // whole and not applied as far as it went.
        var shortFrame = TestFaces.Frame(("jawOpen", 1f))[..51];

        // Three rounds show that the warning is given once per binder and not once per frame.
        for (int i = 0; i < 3; i++)
        {
            face.onAIExpression(shortFrame);
            teeth.onAIExpression(shortFrame);
            simple.OnExpression(shortFrame);
            Step();
        }

        Assert.Equal([0f], face.getLastWeights());
        Assert.Equal([0f], TestFaces.RendererWeights(simple));
        Assert.Equal(
        [
            "onAIExpression ignored on face: an expression frame needs 52 values, this one has 51",
            "onAIExpression ignored on teeth: an expression frame needs 52 values, this one has 51",
        ], Warnings());
        Assert.Equal(["OnExpression ignored on simple: an expression frame needs 52 values, this one has 51"], Warnings(SimpleBlendShapeBinder.TAG));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_coefficient_that_is_not_finite_never_reaches_the_mesh(float bad)
    {
        var plain = TestFaces.On<BlendShapeBinder>(TestFaces.Mesh("jawOpen", "eyeBlink_L"), "teeth");
        var simple = TestFaces.On<SimpleBlendShapeBinder>(TestFaces.Mesh("jawOpen", "eyeBlink_L"), "simple");
        Step();
        var frame = TestFaces.Frame(("eyeBlink_L", 0.5f));
        frame[TestFaces.Index("jawOpen")] = bad;

        plain.onAIExpression(frame);
        simple.OnExpression(frame);
        // This overwrites the 0.5 that the frame has just stored for eyeBlink_L, and a value that
        // is not finite ends as 0. The simple binder gets the frame alone, so its eyeBlink_L still
        // arrives as 50.
        plain.setBlendShapeWeight("eyeBlink_L", bad);
        Step();

        Assert.Equal([0f, 0f], TestFaces.RendererWeights(plain));
        Assert.Equal([0f, 50f], TestFaces.RendererWeights(simple));
    }

    [Fact]
    public void A_node_without_a_skinned_mesh_or_without_blend_shapes_logs_once_and_stays_inert()
    {
        var bare = TestFaces.On<ZadAduviDaravIdezer>(null, "bare");
        var flat = TestFaces.On<BlendShapeBinder>(new Mesh("flat") { Vertices = [Vector3.Zero] }, "flat");
        var simple = TestFaces.On<SimpleBlendShapeBinder>(null, "simple");
        Step();

        foreach (var binder in new BlendShapeBinder[] { bare, flat })
        {
            // Repeats the setup that has already failed once during Step. The binder must neither
            // throw nor warn again, which the exact list of warnings below checks.
            binder.refreshBlendshapeData();
            binder.onAIExpression(TestFaces.Frame(("jawOpen", 1f)));
            Assert.Empty(binder.getLastWeights());
            Assert.Null(binder.customBlendShape);
        }
        simple.OnExpression(TestFaces.Frame(("jawOpen", 1f)));
        Step();

        Assert.Equal(
        [
            "node bare: no skinned mesh renderer with a mesh, expressions do not move it",
            "node flat: its mesh has no blend shapes, expressions do not move it",
        ], Warnings());
        Assert.Equal(["node simple: no skinned mesh renderer with a mesh, expressions do not move it"], Warnings(SimpleBlendShapeBinder.TAG));
    }

    [Fact]
    public void A_destroyed_binder_says_so()
    {
        var binder = TestFaces.On<ZadAduviDaravIdezer>(TestFaces.Mesh("jawOpen"));
        binder.blendShapeShader = TestFaces.FourKernelShader();
        Step();

        EngineObject.Destroy(binder.Node);
        Step();

        // Only the last debug message matters, as other messages may have been logged under this
        // tag while the binder was alive.
        Assert.Equal("OnDestroy", _host.Messages(BlendShapeBinder.TAG, HostLevel.Debug)[^1]);
    }
}
