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
    public void The_face_and_eyes_load_the_face_binder_with_the_compute_shader_and_teeth_and_tongue_the_face_binder_without()
    {
        var head = SampleHead.Instantiate();
        Step();

        var face = SampleHead.Part(head, SampleHead.FaceNode).GetComponent<BlendShapeBinder>()!;
        var eyes = SampleHead.Part(head, SampleHead.EyesNode).GetComponent<BlendShapeBinder>()!;
        Assert.IsType<ZadAduviDaravIdezer>(face);
        Assert.IsType<ZadAduviDaravIdezer>(eyes);
        var mouthParts = new[] { SampleHead.TeethNode, SampleHead.TongueNode }.Select(n => SampleHead.Part(head, n).GetComponent<BlendShapeBinder>()!).ToArray();
        Assert.All(mouthParts, binder => Assert.IsType<ZadAduviDaravIdezer>(binder));
        Assert.True(face.customBlendShape!.useGpu);
        Assert.True(eyes.customBlendShape!.useGpu);
        Assert.All(mouthParts, binder => Assert.False(binder.customBlendShape!.useGpu));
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
        Assert.Equal(135f, face.getBlendShapeWeight("browDown_L"), 3);
        Assert.Equal(55f, face.getBlendShapeWeight("mouthSmile_L"), 3);
        // The GPU path deforms the vertex buffer, never through the renderer's own weights.
        Assert.All(TestFaces.RendererWeights(face), w => Assert.Equal(0f, w));
    }
}
