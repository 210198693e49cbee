/*
 * Compares the compute-shader path with the CPU path on two instances of the same head, of which
 * one is given the shader. A test sends weights to the binders and calls Step, which deforms the
 * GPU head's vertex buffer and sets the CPU head's renderer weights. The helpers then bring each
 * result into the same form, an array in the layout of vertex stream 0, next to the rest pose and
 * a CPU calculation of the packed deltas. Positions and normals are compared vertex by vertex.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Face;

/// <summary>The GPU path on the OpenGL device, on the sample head's face: the same face as the CPU path, read back from
/// the mesh's vertex buffer.</summary>
/// <remarks>Fails, never skips, without a GL 4.3 context.</remarks>
public sealed class GpuBlendShapeTests : AvatarTest
{
    // Vertices that a blend shape moves by at most 0.0001 per component are not packed for the GPU; on this face such
    // left-out deltas add up to 0.00042 with every coefficient at 1 (half a millimetre on a head 0.2 units tall).
    private const float PositionTolerance = 5e-4f;

    private readonly BlendShapeBinder _gpu;
    private readonly BlendShapeBinder _cpu;

    public GpuBlendShapeTests() : base(graphicsDevice: GLTextures.Device())
    {
        InProcessHost.Install();
        _gpu = FaceBinder(SampleHead.Instantiate());
        // Assigned before the first Step, in which the binder becomes active and picks its path.
        // The other binder gets no shader and so stays on the CPU path.
        _gpu.blendShapeShader = SampleHead.BlendShapeShader();
        _cpu = FaceBinder(SampleHead.Instantiate());
        Step();
    }

    /// <summary>
    /// Computed on each access, so it does not matter that FrameNames is declared further down; a
    /// static field initialised here would still find it null.
    /// </summary>
    public static TheoryData<string> Frames => new(FrameNames);

    private static readonly string[] FrameNames = ["talking", "every coefficient at 0.5", "every coefficient at 1"];

    private Mesh GpuMesh => _gpu.skinnedMeshRenderer!.SharedMesh!;

    [SkippableTheory]
    [MemberData(nameof(Frames))]
    public void The_GPU_path_deforms_the_face_like_the_CPU_path(string frameName)
    {
        var frame = Frame(frameName);

        _gpu.onAIExpression(frame);
        _cpu.onAIExpression(frame);
        Step();

        var gpu = GpuStream();
        var rest = RestStream();
        // Guards the comparisons below, which two undeformed faces would also pass.
        Assert.True(Worst(gpu, rest) > 0.005f, "the frame moves the face");
        float worst = Worst(gpu, CpuStream(), out int at);
        Assert.True(worst < PositionTolerance, $"vertex {at} is {worst} away from the CPU result");
        // This limit is far tighter than the one against the CPU result, because this calculation
        // leaves out the same small deltas as the packing does.
        worst = Worst(gpu, PackedDeltasApplied(rest), out at);
        Assert.True(worst < 1e-5f, $"vertex {at} is {worst} away from the rest pose plus the packed deltas");
        AssertUnitNormals(gpu);
        // On the GPU path the deformation is already in the vertex buffer, so the renderer's own
        // weights must stay at 0 or the face would be deformed a second time.
        Assert.All(TestFaces.RendererWeights(_gpu), w => Assert.Equal(0f, w));
    }

    [SkippableFact]
    public void A_frame_of_zero_weights_after_a_deformed_one_leaves_the_rest_pose_in_the_vertex_buffer()
    {
        _gpu.onAIExpression(Frame("talking"));
        Step();
        var talking = GpuStream();

        // The vertex buffer keeps its contents from frame to frame, so a frame of zeros may not be
        // treated as nothing to do: the talking face would stay in the buffer.
        _gpu.onAIExpression(new float[BlendShapeDefine.EXPRESSION_NUM]);
        Step();

        var rest = RestStream();
        Assert.True(Worst(talking, rest) > 0.005f, "the talking frame moved the face");
        Assert.Equal(0f, Worst(GpuStream(), rest), 6);
        AssertNormals(GpuStream(), rest);
    }

    [SkippableFact]
    public void A_weight_of_0_004_is_skipped_on_the_GPU_path_and_applied_on_the_CPU_path()
    {
        // By name the scale is 0 to 100, so 0.4 is stored as 0.004, which lies below the GPU
        // path's minimum weight.
        _gpu.setBlendShapeWeight("jawOpen", 0.4f);
        _cpu.setBlendShapeWeight("jawOpen", 0.4f);
        Step();

        Assert.Equal(0f, Worst(GpuStream(), RestStream()), 6);
        Assert.Equal(0.4f, _cpu.skinnedMeshRenderer!.GetBlendShapeWeight(GpuMesh.GetBlendShapeIndex("jawOpen")), 5);
        Assert.True(Worst(CpuStream(), RestStream()) > 1e-6f, "the CPU path moved the chin a little");
    }

    [SkippableFact]
    public void Weights_that_are_not_finite_never_reach_the_vertex_buffer()
    {
        _gpu.setBlendShapeWeight("jawOpen", float.NaN);
        _gpu.setBlendShapeWeight("mouthSmile_L", float.PositiveInfinity);
        _gpu.setBlendShapeWeight("eyeBlink_L", 50f);
        _cpu.setBlendShapeWeight("eyeBlink_L", 50f);
        Step();

        var gpu = GpuStream();
        // Checked ahead of the distances, because a NaN distance never compares greater than the
        // running worst and would go unnoticed there.
        Assert.All(gpu, value => Assert.True(float.IsFinite(value)));
        Assert.True(Worst(gpu, CpuStream()) < PositionTolerance);
        Assert.True(Worst(gpu, RestStream()) > 0.001f, "the blink closed the eyelid");
    }

    [SkippableFact]
    public void On_the_LOW_graphics_level_every_blend_shape_moves_positions_only_and_a_level_change_applies_at_once()
    {
        _gpu.onAIExpression(Frame("talking"));
        _cpu.onAIExpression(Frame("talking"));
        Step();
        var rest = RestStream();
        Assert.True(NormalChange(GpuStream(), rest) > 0.01f, "the talking frame turns normals on the HIGH level");

        // No new frame follows, so the next Step has to apply the stored weights again with the
        // other kernel: positions stay deformed and normals return to rest.
        GraphicLevelManager.getInstance().updateLevel(GraphicLevel.LOW);
        Step();

        var low = GpuStream();
        Assert.True(Worst(low, CpuStream()) < PositionTolerance);
        AssertNormals(low, rest);
    }

    private static BlendShapeBinder FaceBinder(Node head)
    {
        var node = SampleHead.Part(head, SampleHead.FaceNode);
        var renderer = node.GetComponent<SkinnedMeshRenderer>()!;
        // Each head draws its own copy, as a role does: the GPU path writes into the mesh's own vertex buffer.
        renderer.SharedMesh = renderer.SharedMesh!.Copy();
        return node.GetComponent<BlendShapeBinder>()!;
    }

    /// <summary>
    /// The default case stands for every coefficient at 1, so a name added to FrameNames needs a
    /// case of its own here.
    /// </summary>
    private static float[] Frame(string name)
    {
        switch (name)
        {
            case "talking":
                return TestFaces.Frame(("jawOpen", 0.55f), ("mouthFunnel", 0.3f), ("mouthSmile_L", 0.35f), ("mouthSmile_R", 0.4f),
                    ("eyeBlink_L", 0.9f), ("eyeBlink_R", 0.85f), ("browInnerUp", 0.3f), ("mouthLowerDown_L", 0.35f),
                    ("mouthLowerDown_R", 0.3f), ("cheekSquint_L", 0.2f));
            case "every coefficient at 0.5":
                return Enumerable.Repeat(0.5f, BlendShapeDefine.EXPRESSION_NUM).ToArray();
            default:
                return Enumerable.Repeat(1f, BlendShapeDefine.EXPRESSION_NUM).ToArray();
        }
    }

    /// <summary>Stream 0 of the GPU head's mesh, read back from its vertex buffer.</summary>
    private float[] GpuStream()
    {
        using var buffer = GpuMesh.GetVertexBuffer(0);
        var data = new float[GpuMesh.VertexCount * MeshLayout.Stream0Floats];
        buffer.GetData(data);
        return data;
    }

    /// <summary>Stream 0 that the CPU head's renderer draws with its weights.</summary>
    private float[] CpuStream()
    {
        var mesh = _cpu.skinnedMeshRenderer!.SharedMesh!;
        var applier = new BlendShapeApplier(mesh);
        // When Apply returns false there is no deformed output to read, and the rest pose is what
        // gets drawn.
        return applier.Apply(_cpu.skinnedMeshRenderer.BlendShapeWeights) ? applier.Output.Stream0 : RestStream();
    }

    /// <summary>The rest pose plus every packed delta times its weight, on the CPU: what the kernels must compute.</summary>
    private float[] PackedDeltasApplied(float[] rest)
    {
        var result = (float[])rest.Clone();
        var weights = _gpu.getLastWeights();
        for (int s = 0; s < GpuMesh.BlendShapeCount; s++)
        {
            // Written as a negated comparison so that NaN is skipped too, as every comparison with
            // NaN is false. Negative weights are skipped as well.
            if (!(weights[s] >= CustomBlendShape.MIN_GPU_WEIGHT)) continue;
            var deltas = GpuMesh.GetBlendShapeFrame(s, 0).Vertices;
            for (int v = 0; v < deltas.Length; v++)
            {
                var d = deltas[v];
                // The same rule as the packing: a vertex stays out unless its largest absolute
                // component exceeds DIFF, so a move of exactly DIFF is left out.
                if (MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))) <= CustomBlendShape.DIFF) continue;
                // Changes words 0 to 2 of the vertex, its position, so the normals in the result
                // remain those of the rest pose.
                for (int c = 0; c < 3; c++) result[v * MeshLayout.Stream0Floats + c] += weights[s] * d[c];
            }
        }
        return result;
    }

    private float[] RestStream()
    {
        // Written from the mesh's own data and not read from the vertex buffer, so it gives the
        // rest pose even after the kernels have changed the buffer.
        var rest = new float[GpuMesh.VertexCount * MeshLayout.Stream0Floats];
        MeshLayout.WriteStream0(GpuMesh, rest);
        return rest;
    }

    /// <summary>
    /// The word is an offset within one vertex: 0 reads the position and 3 the normal.
    /// </summary>
    private static Vector3 At(float[] stream, int vertex, int word) =>
        new(stream[vertex * MeshLayout.Stream0Floats + word], stream[vertex * MeshLayout.Stream0Floats + word + 1], stream[vertex * MeshLayout.Stream0Floats + word + 2]);

    private static float Worst(float[] a, float[] b) => Worst(a, b, out _);

    /// <summary>The largest distance between the positions of two streams, and where.</summary>
    private static float Worst(float[] a, float[] b, out int at)
    {
        float worst = 0;
        // Stays at -1 when no vertex differs.
        at = -1;
        for (int v = 0; v < a.Length / MeshLayout.Stream0Floats; v++)
        {
            float d = Vector3.Distance(At(a, v, 0), At(b, v, 0));
            if (d > worst) (worst, at) = (d, v);
        }
        return worst;
    }

    private static float NormalChange(float[] a, float[] rest)
    {
        float worst = 0;
        for (int v = 0; v < a.Length / MeshLayout.Stream0Floats; v++)
            worst = MathF.Max(worst, Vector3.Distance(At(a, v, 3), Vector3.Normalize(At(rest, v, 3))));
        // The rest normal is brought to unit length first, since the deformed stream holds unit
        // normals; otherwise a difference in length would count as a turn.
        return worst;
    }

    private static void AssertNormals(float[] gpu, float[] rest) => Assert.True(NormalChange(gpu, rest) < 1e-5f, "the normals are the rest normals");

    private static void AssertUnitNormals(float[] stream)
    {
        for (int v = 0; v < stream.Length / MeshLayout.Stream0Floats; v++) Assert.InRange(At(stream, v, 3).Length(), 0.999f, 1.001f);
    }
}
