using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

/// <summary>Skinned vertices made once per frame and the frame's one shadow map, as the cameras see them.</summary>
public sealed class SharedPassTests : GLTest
{
    private static readonly OrthoView View = new(new Vector2(0, 1), 1.5f, 96);

    [SkippableFact]
    public void Compute_and_cpu_skinning_draw_the_same_picture_and_unweighted_vertices_stay_with_the_renderer()
    {
        _ = Engine;
        var strip = new SkinnedStrip("strip", Vector3.Zero, SceneBuilder.Material("Kavo/Unlit", Color.White));
        // The top row carries no weights: it stays where the renderer puts it while the upper bone turns the rest.
        var mesh = strip.Renderer.SharedMesh!;
        var counts = mesh.BonesPerVertex.ToArray();
        var weights = new List<BoneWeight1>();
        int start = 0;
        for (int v = 0; v < counts.Length; v++)
        {
            if (mesh.VertexSpan[v].Y > 1.99f) counts[v] = 0;
            else weights.Add(mesh.AllBoneWeights[start]);
            start++;
        }
        mesh.SetBoneWeights(counts, weights.ToArray());
        strip.Upper.LocalRotation = Quat.Euler(0, 0, -30);
        strip.Renderer.SetBlendShapeWeight(0, 60f);
        var camera = View.CreateCamera("camera");

        Assert.True(Device.SkinsOnGpu);
        Step();
        var gpu = Pixels.Read(camera.targetTexture!);
        Device.SkinsOnGpu = false;
        Step();
        var cpu = Pixels.Read(camera.targetTexture!);

        // The blend shape moves the top quarter 0.3 to +X.
        var (topX, topY) = View.ToPixel(0.3f, 1.98f);
        Assert.True(gpu.Covered(topX, topY, SceneBuilder.Background), "the unweighted top row stays at the top");
        int covered = gpu.CoveredCount(SceneBuilder.Background), differing = gpu.CoverageDifference(cpu, SceneBuilder.Background);
        Assert.True(covered > 500, $"the strip covers {covered} pixels");
        // The same triangles from both paths; only edge pixels may round differently.
        Assert.True(differing <= covered / 50, $"{differing} of {covered} pixels differ");
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void Cameras_of_different_layers_each_get_their_own_shadows_from_the_one_shadow_map()
    {
        _ = Engine;
        SceneBuilder.NoAmbient();
        var travel = Vector3.Normalize(new Vector3(-0.5f, 0, 1));
        SceneBuilder.Light(travel, Color.White, LightShadows.Hard);
        var lit = SceneBuilder.Material("Kavo/Lit", Color.White);
        // Three rooms 20 units apart on layers 5, 6 and 7: a wall, and a caster in front of it in the first two only.
        var cameras = new List<Camera>();
        for (int i = 0; i < 3; i++)
        {
            int layer = 5 + i;
            var origin = new Vector3(20 * i, 0, 0);
            var wall = SceneBuilder.MeshObject("wall " + layer, Shapes.Cube(), lit, origin + new Vector3(0, 0, 2), layer);
            wall.Node.LocalScale = new Vector3(4, 4, 0.1f);
            if (i < 2) SceneBuilder.MeshObject("caster " + layer, Shapes.Cube(0.5f), lit, origin + new Vector3(0.8f, 0, 0), layer);
            var camera = SceneBuilder.Camera("camera " + layer, origin + new Vector3(0, 0, -5), mask: 1 << layer, orthographic: true, orthographicSize: 1.5f);
            cameras.Add(camera);
        }
        Step();

        // The light comes from the right: each caster's shadow falls left of it onto its own wall, not onto the third.
        var (x, y) = new OrthoView(Vector2.Zero, 1.5f, 64).ToPixel(0.8f - 0.5f * 1.9f, 0);
        for (int i = 0; i < 3; i++)
        {
            var pixel = Pixels.Read(cameras[i].targetTexture!)[x, y];
            if (i < 2) Assert.True(pixel.R < 40, $"camera {i}: shadow pixel {pixel}");
            else Assert.True(pixel.R > 200, $"camera {i}: unshadowed pixel {pixel}");
        }
        Assert.Equal(3, Engine.Graphics.ShadowMap.Tiles.Count);
        Assert.Empty(Errors);
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(4)]
    public unsafe void A_render_texture_holds_the_resolved_picture_when_its_end_of_camera_event_reports_it(int msaa)
    {
        _ = Engine;
        RenderPipeline.settings.msaaQuality = msaa;
        var square = SceneBuilder.MeshObject("square", Shapes.Cube(), SceneBuilder.Material("Kavo/Unlit", Color.White), Vector3.Zero);
        square.Node.LocalRotation = Quat.Euler(0, 0, 20);
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5), orthographic: true, orthographicSize: 1f);
        var rgba = new byte[64 * 64 * 4];
        RenderPipeline.endCameraRendering += (_, c) =>
        {
            // What the host does with the handle it is given: read the texture by its GL name.
            var gl = Device.Gl;
            gl.BindTexture(TextureTarget.Texture2D, (uint)c.targetTexture!.GetNativeTexturePtr());
            fixed (byte* p = rgba) gl.GetTexImage(TextureTarget.Texture2D, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            gl.BindTexture(TextureTarget.Texture2D, 0);
        };
        Step();

        int white = 0, between = 0;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i + 1] > 245) white++;
            else if (rgba[i + 1] > SceneBuilder.Background.G * 255 + 20) between++;
        }
        Assert.True(white > 900, $"{white} white pixels");
        // The turned square's edges blend with the background only when samples were resolved into the texture.
        if (msaa > 1) Assert.True(between > 60, $"{between} edge pixels between background and white");
        else Assert.True(between < 10, $"{between} edge pixels between background and white");
        Assert.Empty(Errors);
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_mesh_whose_stream_0_a_kernel_wrote_is_skinned_from_what_the_kernel_wrote(bool computeSkinning)
    {
        _ = Engine;
        Device.SkinsOnGpu = computeSkinning;
        var strip = new SkinnedStrip("strip", Vector3.Zero, SceneBuilder.Material("Kavo/Unlit", Color.White));
        var mesh = strip.Renderer.SharedMesh!;
        var camera = View.CreateCamera("camera");
        Step();
        Assert.True(Pixels.Read(camera.targetTexture!).Covered(View.ToPixel(0, 0.5f).X, View.ToPixel(0, 0.5f).Y, SceneBuilder.Background));

        // The rest pose moves 0.75 to +X in the GPU buffer only, as a blend-shape kernel would write it.
        var shift = ComputeShader.FromText("""
            #name Shift
            #kernel CSShift 64 1 1
            layout(std430) buffer vertices { float vertices_data[]; };
            uniform int vertexCount;
            void CSShift() {
                uint i = gl_GlobalInvocationID.x;
                if (i < uint(vertexCount)) vertices_data[i * 10u] += 0.75;
            }
            """, "Shift");
        using var stream0 = mesh.GetVertexBuffer(0);
        shift.SetBuffer(0, "vertices", stream0);
        shift.SetInt("vertexCount", mesh.VertexCount);
        shift.Dispatch(0, mesh.VertexCount / 64 + 1, 1, 1);
        Step();

        var moved = Pixels.Read(camera.targetTexture!);
        var (left, y) = View.ToPixel(0, 0.5f);
        var (right, _) = View.ToPixel(0.75f, 0.5f);
        Assert.False(moved.Covered(left, y, SceneBuilder.Background));
        Assert.True(moved.Covered(right, y, SceneBuilder.Background));
        Assert.Empty(Errors);
    }
}
