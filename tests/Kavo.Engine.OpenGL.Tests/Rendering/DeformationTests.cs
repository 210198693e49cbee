/*
 * Checks that bones, blend shapes, compute writes and a shared vertex source change what is drawn.
 * The tests pose a mesh, step a frame and compare which pixels differ from the background, so flat
 * unlit white is enough. Where two versions of a shape are compared, each has its own layer and a
 * camera that sees only that layer. Some tests also read vertex buffers back to check the numbers
 * behind the picture.
 */
using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

public sealed class DeformationTests : GLTest
{
    /// <summary>
    /// Centred on (0, 1) and reaching 1.5 units each way: x from -1.5 to 1.5, y from -0.5 to 2.5,
    /// at 96 / 3 = 32 pixels per unit.
    /// </summary>
    private static readonly OrthoView View = new(new Vector2(0, 1), 1.5f, 96);

    /// <summary>
    /// Takes a point in world units, so the tests need no pixel arithmetic of their own.
    /// </summary>
    private bool Covered(Pixels pixels, float x, float y)
    {
        var (px, py) = View.ToPixel(x, y);
        return pixels.Covered(px, py, SceneBuilder.Background);
    }

    [SkippableFact]
    public void A_bone_bends_the_upper_half_and_a_blend_shape_at_100_moves_the_silhouette()
    {
        _ = Engine;
        var strip = new SkinnedStrip("strip", Vector3.Zero, SceneBuilder.Material("Kavo/Unlit", Color.White));
        var camera = View.CreateCamera("camera");
        Step();
        var straight = Pixels.Read(camera.targetTexture!);
        Assert.True(Covered(straight, 0, 1.8f));
        // The baseline: this point beside the top is empty at rest, and the blend shape has to
        // fill it later.
        Assert.False(Covered(straight, 0.6f, 1.8f));

        strip.Upper.LocalRotation = Quat.Euler(0, 0, 90);
        Step();
        var bent = Pixels.Read(camera.targetTexture!);
        // The upper half now points where +Y turns to under that rotation.
        var tip = Vector3.Transform(Vector3.UnitY, strip.Upper.LocalRotation) * 0.8f + Vector3.UnitY;
        // The bone turns about (0, 1), so the old top empties, the tip lies 0.8 to the side of the
        // joint, and the half below it stays. Computing the tip from the rotation keeps the test
        // independent of the turning direction.
        Assert.False(Covered(bent, 0, 1.8f));
        Assert.True(Covered(bent, tip.X, tip.Y));
        Assert.True(Covered(bent, 0, 0.5f));

        // The bone goes back to rest first, so that only the blend shape can explain the wider
        // outline.
        strip.Upper.LocalRotation = Quaternion.Identity;
        strip.Renderer.SetBlendShapeWeight(0, 100f);
        Step();
        var wide = Pixels.Read(camera.targetTexture!);
        Assert.True(Covered(wide, 0.6f, 1.8f));
        Assert.True(Covered(wide, 0, 1.2f));
        // The shape widens the top alone: at height 1.2 the strip is still narrow.
        Assert.False(Covered(wide, 0.6f, 1.2f));

        strip.Renderer.SetBlendShapeWeight(0, 0f);
        Step();
        // Weight 0 must restore the outline, with nothing left over from the frame before.
        Assert.False(Covered(Pixels.Read(camera.targetTexture!), 0.6f, 1.8f));
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void BakeMesh_matches_what_the_shader_draws()
    {
        _ = Engine;
        var material = SceneBuilder.Material("Kavo/Unlit", Color.White);
        var strip = new SkinnedStrip("strip", new Vector3(0.1f, 0, 0), material, layer: 1);
        strip.Upper.LocalRotation = Quat.Euler(0, 0, -40);
        strip.Renderer.SetBlendShapeWeight(0, 60f);
        var baked = new Mesh("baked");
        // BakeMesh captures the pose at the time of the call, so rotation and weight are set
        // before it.
        strip.Renderer.BakeMesh(baked);
        // Takes the strip's root position, because the baked vertices do not include that 0.1
        // offset; without it the two pictures would be shifted.
        var bakedNode = new Node("baked") { LocalPosition = strip.Root.LocalPosition, Layer = 2 };
        var bakedRenderer = bakedNode.AddComponent<MeshRenderer>();
        bakedRenderer.SharedMesh = baked;
        bakedRenderer.SharedMaterial = material;
        var skinnedCamera = View.CreateCamera("skinned", 1 << 1);
        var bakedCamera = View.CreateCamera("baked", 1 << 2);
        Step();

        var gpu = Pixels.Read(skinnedCamera.targetTexture!);
        var cpu = Pixels.Read(bakedCamera.targetTexture!);
        int covered = gpu.CoveredCount(SceneBuilder.Background), differing = gpu.CoverageDifference(cpu, SceneBuilder.Background);
        // Guards the comparison: two empty pictures would also match. The tolerance below is 2 %,
        // so 10 pixels for 500 covered.
        Assert.True(covered > 500, $"the strip covers {covered} pixels");
        // Both paths rasterise the same triangles; only pixels on the edges may round differently.
        Assert.True(differing <= covered / 50, $"{differing} of {covered} pixels differ");
    }

    [SkippableFact]
    public void A_compute_shader_adds_a_delta_to_the_mesh_vertex_buffer_and_the_next_render_shows_it()
    {
        _ = Engine;
        // Spans x from -0.25 to 0.25; moved by 0.75 it spans 0.5 to 1, leaving x = 0 empty and x =
        // 0.75 covered.
        var mesh = Shapes.Grid(-0.25f, 0.5f, 0.25f, 1.5f, 1, 1);
        SceneBuilder.MeshObject("quad", mesh, SceneBuilder.Material("Kavo/Unlit", Color.White), Vector3.Zero);
        var camera = View.CreateCamera("camera");
        // The vertex buffer is seen as plain 32-bit words, so the kernel finds each X from stride
        // and offset and converts its bits to float and back. Invocations past the last vertex
        // return early, since a group always runs 64 of them.
        var shader = ComputeShader.FromText("""
            #name MoveVertices
            #kernel CSMove 64 1 1
            layout(std430) buffer resultVertices { uint resultVertices_data[]; };
            uniform int vertexCount;
            uniform int strideWords;
            uniform int positionWord;
            uniform float deltaX;
            void CSMove() {
                uint i = gl_GlobalInvocationID.x;
                if (i >= uint(vertexCount)) return;
                uint word = i * uint(strideWords) + uint(positionWord);
                resultVertices_data[word] = floatBitsToUint(uintBitsToFloat(resultVertices_data[word]) + deltaX);
            }
            """, "MoveVertices");
        Step();
        Assert.True(Covered(Pixels.Read(camera.targetTexture!), 0, 1));

        using var vertexBuffer = mesh.GetVertexBuffer(0);
        shader.SetBuffer(0, "resultVertices", vertexBuffer);
        shader.SetInt("vertexCount", mesh.VertexCount);
        // The mesh reports bytes, the shader counts 4-byte words.
        shader.SetInt("strideWords", mesh.GetVertexBufferStride(0) / 4);
        shader.SetInt("positionWord", mesh.GetVertexAttributeOffset(VertexAttribute.Position) / 4);
        shader.SetFloat("deltaX", 0.75f);
        // Enough groups for every vertex: 4 vertices give 4 / 64 + 1 = 1 group.
        shader.Dispatch(0, mesh.VertexCount / 64 + 1, 1, 1);
        Step();

        var moved = Pixels.Read(camera.targetTexture!);
        Assert.False(Covered(moved, 0, 1));
        Assert.True(Covered(moved, 0.75f, 1));
        var positions = new float[mesh.VertexCount * 10];
        vertexBuffer.GetData(positions);
        // The mesh's CPU-side vertices still hold the old X; only the GPU buffer was moved.
        Assert.Equal(mesh.VertexSpan[0].X + 0.75f, positions[0], 4);
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void A_renderer_with_a_vertex_source_draws_the_sources_bent_and_blended_strip_in_the_same_frame()
    {
        _ = Engine;
        var material = SceneBuilder.Material("Kavo/Unlit", Color.White);
        var strip = new SkinnedStrip("strip", Vector3.Zero, material, layer: 1);
        // The copy draws the same triangles from a mesh at rest without blend shapes, on a layer of its own.
        var copyMesh = strip.Renderer.SharedMesh!.Copy();
        copyMesh.ClearBlendShapes();
        var copy = new Node("copy") { Layer = 2 }.AddComponent<SkinnedMeshRenderer>();
        copy.SharedMesh = copyMesh;
        copy.SharedMaterial = material;
        // The copy has no blend shapes and gets no pose of its own, so any bend in its picture
        // must come from the source renderer.
        copy.VertexSource = strip.Renderer;
        var sourceCamera = View.CreateCamera("source", 1 << 1);
        var copyCamera = View.CreateCamera("copy", 1 << 2);

        // The last pose returns to rest, which would expose vertices left over from an earlier
        // pose.
        foreach (var (angle, wide) in new[] { (-40f, 60f), (25f, 100f), (0f, 0f) })
        {
            strip.Upper.LocalRotation = Quat.Euler(0, 0, angle);
            strip.Renderer.SetBlendShapeWeight(0, wide);
            // Only one step per pose: a copy lagging a frame behind its source would show the
            // previous pose and fail.
            Step();
            var source = Pixels.Read(sourceCamera.targetTexture!);
            var drawn = Pixels.Read(copyCamera.targetTexture!);
            int covered = source.CoveredCount(SceneBuilder.Background);
            Assert.True(covered > 500, $"the strip covers {covered} pixels");
            // No tolerance here, unlike the baked comparison, because both renderers should draw
            // identical vertices.
            Assert.Equal(0, source.CoverageDifference(drawn, SceneBuilder.Background));
        }

        var sourceVertices = new float[copyMesh.VertexCount * MeshLayout.Stream0Floats];
        var copyVertices = new float[sourceVertices.Length];
        Assert.True(Device.ReadSkinnedVertices(strip.Renderer, sourceVertices));
        Assert.True(Device.ReadSkinnedVertices(copy, copyVertices));
        // Compares the floats exactly, for the pose the loop ended on.
        Assert.Equal(sourceVertices, copyVertices);
        Assert.Empty(Errors);
    }
}
