/*
 * Tests the blend-shape applier directly, without a binder and without running a kernel. The
 * applier is built from a renderer, an optional compute shader and a map from blend-shape index to
 * coefficient index. The tests then read the choices it made: which vertices it packed, which
 * kernel it picks for a blend shape, and whether it uses the GPU or falls back to setting renderer
 * weights.
 */
using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Face;

/// <summary>The applier's data and choices that need no GPU: packing, kernels, the CPU path.</summary>
public sealed class CustomBlendShapeTests : AvatarTest
{
    // Installed after the base class has reset the statics.
    private readonly InProcessHost _host;

    public CustomBlendShapeTests() => _host = InProcessHost.Install();

    /// <summary>
    /// A null shader here means the four-kernel one, so a test of the path without a shader has to
    /// construct the applier itself. With no map, the blend shapes are bound to no coefficient.
    /// </summary>
    private static CustomBlendShape Applier(Mesh mesh, Dictionary<int, int>? map = null, ComputeShader? shader = null)
    {
        var renderer = new Node("face").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        return new CustomBlendShape(renderer, shader ?? TestFaces.FourKernelShader(), map ?? new Dictionary<int, int>());
    }

    [Fact]
    public void Only_vertices_that_a_first_frame_moves_by_more_than_DIFF_in_some_component_are_packed()
    {
        var mesh = TestFaces.Mesh();
        mesh.Vertices = new Vector3[4];
        var still = new Vector3[4];
        // Each component lies exactly on the threshold, and only a larger move counts, so nothing
        // is packed. The normal deltas of 1 do not make a vertex count either.
        still[0] = new Vector3(0.0001f, -0.0001f, 0.0001f);
        mesh.AddBlendShapeFrame("still", 100f, still, [Vector3.One, Vector3.One, Vector3.One, Vector3.One], null);
        var moving = new Vector3[4];
        // The size of a move counts and not its sign: vertex 1 passes through Z alone and vertex 3
        // through Y, which makes two packed vertices.
        moving[1] = new Vector3(0, 0, -0.00011f);
        moving[3] = new Vector3(0.00005f, 1f, 0);
        mesh.AddBlendShapeFrame("moving", 50f, moving, null, null);
        // The last frame moves all four vertices, yet the count stays at 2 because packing reads
        // the first frame of a blend shape.
        mesh.AddBlendShapeFrame("moving", 100f, [Vector3.One, Vector3.One, Vector3.One, Vector3.One], null, null);

        var applier = Applier(mesh);

        Assert.True(applier.useGpu);
        Assert.Equal(0, applier.packedVertexCount(0));
        Assert.Equal(2, applier.packedVertexCount(1));
        Assert.Equal(["_gpuVertexStrde:40 _gpuVertexOffset:0"], _host.Messages(CustomBlendShape.TAG, HostLevel.Debug));
    }

    [Fact]
    public void Brows_and_blinks_use_kernel_1_and_the_LOW_graphics_level_uses_it_for_every_blend_shape()
    {
        var applier = Applier(TestFaces.Mesh("browDown_L", "browDown_R", "eyeBlink_L", "eyeBlink_R", "jawOpen", "unbound"),
            new Dictionary<int, int> { [0] = 0, [1] = 1, [2] = 8, [3] = 9, [4] = 24 });

        var high = Enumerable.Range(0, 6).Select(applier.checkKernalIndex).ToArray();
        // The same applier is asked again after each change, so the level must be read at the time
        // of the call and not stored on construction.
        GraphicLevelManager.getInstance().updateLevel(GraphicLevel.MEDIEM);
        var medium = Enumerable.Range(0, 6).Select(applier.checkKernalIndex).ToArray();
        GraphicLevelManager.getInstance().updateLevel(GraphicLevel.LOW);
        var low = Enumerable.Range(0, 6).Select(applier.checkKernalIndex).ToArray();

        Assert.Equal([1, 1, 1, 1, 0, 0], high);
        Assert.Equal(high, medium);
        Assert.Equal([1, 1, 1, 1, 1, 1], low);
    }

    [Fact]
    public void The_CPU_path_sets_every_renderer_weight_to_its_weight_times_100_small_and_unclipped_ones_included()
    {
        var mesh = TestFaces.Mesh("a", "b", "c", "d");
        var renderer = new Node("face").AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        var applier = new CustomBlendShape(renderer, null, new Dictionary<int, int>());

        // Gives 0.4, 135, -20 and 0: no lower limit, no clipping to 0 or 100, and NaN turned into
        // 0.
        applier.updateCustomBlendShapeOriginal([0.004f, 1.35f, -0.2f, float.NaN]);

        Assert.False(applier.useGpu);
        Assert.Equal([0.4f, 135f, -20f, 0f], renderer.BlendShapeWeights.ToArray(), TestFaces.Near);
    }

    [Fact]
    public void A_compute_shader_without_the_four_kernels_leaves_the_mesh_to_the_CPU_path()
    {
        var shader = ComputeShader.FromText("#kernel Only 64 1 1\nvoid Only() {}\n", "Partial");

        var applier = Applier(TestFaces.Mesh("jawOpen"), shader: shader);

        Assert.False(applier.useGpu);
        Assert.Equal(["compute shader Partial has 1 kernels, the blend-shape pass needs 4; mesh face is deformed on the CPU"],
            _host.Messages(CustomBlendShape.TAG, HostLevel.Warn));
    }
}
