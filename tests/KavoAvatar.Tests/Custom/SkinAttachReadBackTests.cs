using System.Numerics;
using Kavo.Engine;
using Kavo.Engine.OpenGL;
using KavoAvatar.Tests.Face;
using KavoAvatar.Tests.Resources;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Custom;

/// <summary>Targets on the sample head, against the face's vertices as the OpenGL device skinned them, read back from the
/// GPU: after an expression frame, a head turn and face-shape changes, with the face's blend shapes applied on the CPU
/// (the renderer's weights) or by the compute shader.</summary>
/// <remarks>Each derived class skins on one of the device's two paths: by compute kernel, or on the CPU and uploaded.</remarks>
public abstract class SkinAttachReadBackTests(SampleContentTests.Sample sample, bool computeSkinning)
    : SampleAvatarTest(sample, GLTextures.MarkedDevice(computeSkinning))
{
    // Float rounding of the GPU's sums against the CPU's: well under a tenth of a millimetre on a head 0.25 units tall.
    private const float Tolerance = 2e-5f;

    public static TheoryData<string> BlendShapePaths => new() { "cpu", "compute" };

    [SkippableTheory]
    [MemberData(nameof(BlendShapePaths))]
    public void Glasses_sticker_and_a_target_on_the_nose_sit_on_the_vertices_as_the_GPU_draws_them(string blendShapes)
    {
        var model = Place("head");
        new Node("Camera", model) { Position = new Vector3(0, 1.6f, 0.6f) }.AddComponent<Camera>();
        var faceNode = Named(model, "KAVO_Shape");
        var faceBinder = faceNode.GetComponent<BlendShapeBinder>()!;
        // The sample binders take the CPU path; the head bundle's compute shader gives the face and the eyes the GPU path.
        if (blendShapes == "compute")
            foreach (var part in new[] { faceNode, Named(model, "KAVO_Eyes") })
                part.GetComponent<BlendShapeBinder>()!.blendShapeShader =
                    KavoResourcesProvider.getResources().LoadFromFile<ComputeShader>(Path.Combine(Root, "avatars/head/kavo_head.bundle/BlendShape.comp"));
        Apply(model, "glasses_round");
        Apply(model, "sticker_star");
        var nose = NoseTarget(model, faceNode);
        Step();
        Assert.Equal(blendShapes == "compute", faceBinder.customBlendShape!.useGpu);
        var targets = new[] { Named(model, "GlassesTarget"), Named(model, "StickerTarget"), nose.Node }.Select(n => n.GetComponent<SkinAttachTarget>()!).ToArray();
        // On their vertices exactly, so that a target's place is the vertex's.
        foreach (var target in targets) target.closestIndexDirection = Vector3.Zero;
        var head = Named(model, "head");
        var restOnHead = targets.Select(t => head.InverseTransformPoint(Drawn(faceNode, t.closestIndex))).ToArray();

        faceBinder.onAIExpression(TestFaces.Frame(("mouthSmile_L", 1f), ("mouthSmile_R", 1f), ("cheekSquint_L", 0.6f), ("jawOpen", 0.3f),
            ("browInnerUp", 0.5f), ("noseSneer_L", 0.4f), ("eyeBlink_L", 0.004f)));
        head.LocalRotation = Quat.Euler(8, 20, -5);
        Set(model, "faceshape_nose_all_y", "1");
        Set(model, "faceshape_cheek_all_size_x", "1");
        Step();

        foreach (var target in targets)
        {
            var drawn = Drawn(faceNode, target.closestIndex);
            Assert.True(Vector3.Distance(drawn, target.Node.Position) < Tolerance,
                $"{target.Node.Name} is at {target.Node.Position}, its vertex {target.closestIndex} is drawn at {drawn}");
        }
        // The smile lifts the cheek and the face shape the nose, relative to the turned head.
        var moved = targets.Select((t, i) => Vector3.Distance(restOnHead[i], head.InverseTransformPoint(t.Node.Position))).ToArray();
        Assert.True(moved[1] > 0.002f, $"the sticker moved {moved[1]} on the head");
        Assert.True(moved[2] > 0.002f, $"the nose target moved {moved[2]} on the head");
    }

    /// <summary>A target of our own on the vertex the nose's face-shape bone moves most, linked to the face.</summary>
    private static SkinAttachTarget NoseTarget(Node model, Node faceNode)
    {
        var renderer = faceNode.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = renderer.SharedMesh!;
        int noseBone = Array.FindIndex(renderer.Bones, b => b?.Name == "nose");
        var counts = mesh.BonesPerVertex;
        var weights = mesh.AllBoneWeights;
        int best = -1, start = 0;
        float bestWeight = 0f;
        for (int v = 0; v < counts.Length; start += counts[v], v++)
            for (int k = 0; k < counts[v]; k++)
                if (weights[start + k].BoneIndex == noseBone && weights[start + k].Weight > bestWeight) (best, bestWeight) = (v, weights[start + k].Weight);
        Assert.True(bestWeight > 0.5f, $"the nose bone moves vertex {best} by {bestWeight} at most");
        var node = new Node("NoseTarget", model.Find("KAVO1")!) { Position = faceNode.TransformPoint(mesh.VertexSpan[best]) };
        var target = node.AddComponent<SkinAttachTarget>();
        target.closestIndex = best;
        target.attachmentNode = faceNode.Name;
        target.Init(new NodeFinder(model));
        return target;
    }

    /// <summary>The vertex as the device skinned it for this frame's draws.</summary>
    private Vector3 Drawn(Node faceNode, int vertex)
    {
        var renderer = faceNode.GetComponent<SkinnedMeshRenderer>()!;
        var stream = new float[renderer.SharedMesh!.VertexCount * MeshLayout.Stream0Floats];
        Assert.True(((GLGraphicsDevice)Engine.Graphics.Device).ReadSkinnedVertices(renderer, stream), "the face was skinned");
        int o = vertex * MeshLayout.Stream0Floats;
        return new Vector3(stream[o], stream[o + 1], stream[o + 2]);
    }
}
