/*
 * Places the sample head in the scene and checks the binders found on its mesh nodes: first their
 * type and CPU path, then the weights one frame produces. Both tests call Step after instantiation
 * and before they inspect or feed a binder. The host installed in the constructor captures the log
 * in which the first test looks for warnings.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Face;

/// <summary>The binders that the sample head model brings with its mesh nodes.</summary>
public sealed class SampleHeadBindingTests : AvatarTest
{
    // Installed after the base class has reset the statics.
    private readonly InProcessHost _host;

    public SampleHeadBindingTests() => _host = InProcessHost.Install();

    [Fact]
    public void Face_eyes_teeth_and_tongue_load_the_face_binder_on_the_CPU_path()
    {
        var head = SampleHead.Instantiate();
        Step();

        var face = SampleHead.Part(head, SampleHead.FaceNode).GetComponent<BlendShapeBinder>()!;
        var eyes = SampleHead.Part(head, SampleHead.EyesNode).GetComponent<BlendShapeBinder>()!;
        Assert.IsType<ZadAduviDaravIdezer>(face);
        Assert.IsType<ZadAduviDaravIdezer>(eyes);
        var mouthParts = new[] { SampleHead.TeethNode, SampleHead.TongueNode }.Select(n => SampleHead.Part(head, n).GetComponent<BlendShapeBinder>()!).ToArray();
        Assert.All(mouthParts, binder => Assert.IsType<ZadAduviDaravIdezer>(binder));
        Assert.False(face.customBlendShape!.useGpu);
        Assert.False(eyes.customBlendShape!.useGpu);
        Assert.All(mouthParts, binder => Assert.False(binder.customBlendShape!.useGpu));
        // Taking the CPU path because no shader was given must not count as a problem worth a
        // warning.
        Assert.Empty(_host.Messages(CustomBlendShape.TAG, HostLevel.Warn));
    }

    [Fact]
    public void Every_coefficient_binds_to_the_face_blend_shape_of_its_name_and_a_frame_sets_the_post_processed_weights()
    {
        var head = SampleHead.Instantiate();
        var face = SampleHead.Part(head, SampleHead.FaceNode).GetComponent<BlendShapeBinder>()!;
        Step();

        face.onAIExpression(TestFaces.Frame(("jawOpen", 1f), ("browDown_L", 1f), ("mouthSmile_L", 0.5f)));
        Step();

        Assert.All(BlendShapeDefine.EXPRESSION_NAMES, name => Assert.Equal(name, face.getAIName(name)));
        Assert.Equal(100f, face.getBlendShapeWeight("jawOpen"), 3);
        // Post-processing scales coefficients differently and does not cap at 100: 1 becomes 100
        // for jawOpen but 135 for browDown_L, and 0.5 becomes 55 for mouthSmile_L.
        Assert.Equal(135f, face.getBlendShapeWeight("browDown_L"), 3);
        Assert.Equal(55f, face.getBlendShapeWeight("mouthSmile_L"), 3);
        // The CPU path hands the weights to the renderer, which the engine applies.
        var mesh = face.skinnedMeshRenderer!.SharedMesh!;
        // The renderer is addressed by mesh index, so the index is looked up by name instead of
        // reusing the coefficient's number.
        Assert.Equal(100f, face.skinnedMeshRenderer.GetBlendShapeWeight(mesh.GetBlendShapeIndex("jawOpen")), 3);
        Assert.Equal(55f, face.skinnedMeshRenderer.GetBlendShapeWeight(mesh.GetBlendShapeIndex("mouthSmile_L")), 3);
    }
}
