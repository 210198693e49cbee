/*
 * Gives the engine shaders, textures, render targets and dispatches it cannot use, and checks that
 * only the affected work is dropped while the rest still runs. Problems are read back from the
 * Errors list, whose messages must name the asset concerned. The rendering tests step several
 * frames, so that a message repeated per frame or a resource left behind would show up.
 */
using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

public sealed class BadInputTests : GLTest
{
    [SkippableFact]
    public void A_shader_that_does_not_compile_and_a_zero_size_texture_skip_their_draws_and_the_frame_goes_on()
    {
        _ = Engine;
        // The missing semicolon after the gl_Position assignment is deliberate: it is what stops
        // the vertex stage from compiling. The fragment stage is valid, so the error must name the
        // vertex stage.
        var broken = Shader.FromText("""
            #name Test/Broken
            #vertex
            void main() { gl_Position = kavo_MatrixVP * vec4(kavo_Position, 1.0) }
            #fragment
            out vec4 fragColor;
            void main() { fragColor = vec4(1.0); }
            """, "broken");
        SceneBuilder.MeshObject("broken", Shapes.Cube(0.5f), new Material(broken), new Vector3(-0.6f, 0, 0));
        var empty = new Texture2D(0, 0, name: "empty.png");
        SceneBuilder.MeshObject("empty", Shapes.Cube(0.5f), SceneBuilder.Material("Kavo/Unlit", Color.White, empty), new Vector3(0.6f, 0, 0));
        SceneBuilder.MeshObject("good", Shapes.Cube(0.5f), SceneBuilder.Material("Kavo/Unlit", Color.Green), new Vector3(0, 0.6f, 0));
        // The 64-pixel picture shows 2.4 units, about 26.7 pixels per unit, so an offset of 0.6 is
        // 16 pixels. That puts the good cube at (32, 16) and the two skipped ones at (16, 32) and
        // (48, 32).
        var camera = SceneBuilder.Camera("camera", Vector3.UnitZ * -5, orthographic: true, orthographicSize: 1.2f);
        var zeroCamera = SceneBuilder.Camera("zero", Vector3.UnitZ * -5);
        zeroCamera.targetTexture = new RenderTexture(0, 0, 16, name: "zero target");

        Step();
        // The second frame meets the same bad assets again; Assert.Single below fails if it logs
        // them a second time.
        Step();

        var pixels = Pixels.Read(camera.targetTexture!);
        Pixels.AssertColor(pixels[32, 16], 0, 255, 0);
        Assert.False(pixels.Covered(32 - 16, 32, SceneBuilder.Background));
        Assert.False(pixels.Covered(32 + 16, 32, SceneBuilder.Background));
        var errors = Errors.ToList();
        // Each problem is told once, naming the asset, not once per frame.
        Assert.Single(errors, e => e.Contains("shader 'Test/Broken'") && e.Contains("vertex stage does not compile"));
        Assert.Single(errors, e => e.Contains("texture 'empty.png' has size 0x0"));
        Assert.Single(errors, e => e.Contains("camera 'zero'") && e.Contains("render texture 'zero target' has size 0x0"));
    }

    [SkippableFact]
    public void A_render_texture_above_the_device_limit_skips_its_camera_once_logged_and_the_cameras_after_it_render()
    {
        _ = Engine;
        SceneBuilder.MeshObject("good", Shapes.Cube(0.5f), SceneBuilder.Material("Kavo/Unlit", Color.Green), Vector3.Zero);
        var huge = SceneBuilder.Camera("huge", Vector3.UnitZ * -5);
        // Derived from the device, so the width is one too many on whatever GPU runs the test.
        int tooLarge = Device.MaxRenderTextureSize + 1;
        huge.targetTexture = new RenderTexture(tooLarge, 16, 16, name: "too large");
        huge.depth = 0;
        var after = SceneBuilder.Camera("after", Vector3.UnitZ * -5, orthographic: true, orthographicSize: 1.2f);
        // A higher depth renders later, so this camera comes after the failing one and shows that
        // the frame went on.
        after.depth = 1;
        int renderedAfter = 0;
        Engine.Graphics.EndCameraRendering += (_, camera) => renderedAfter += camera == after ? 1 : 0;

        Step();
        // Counted after the first frame, when the good scene's resources exist and the failure has
        // already happened. Two more frames must leave the number unchanged.
        int resources = Device.ResourceCount;
        Step();
        Step();

        Assert.Equal(3, renderedAfter);
        Pixels.AssertColor(Pixels.Read(after.targetTexture!)[32, 32], 0, 255, 0);
        // Three frames were stepped, yet exactly one message may exist.
        Assert.Single(Errors, e => e.StartsWith("camera 'huge' failed to render", StringComparison.Ordinal) && e.Contains($"framebuffer {tooLarge}x16 is incomplete"));
        // Not tried again frame after frame, and nothing of the failed target left behind.
        Assert.Equal(resources, Device.ResourceCount);
    }

    [SkippableFact]
    public void A_dispatch_with_an_unknown_kernel_or_an_unset_buffer_is_logged_and_skipped()
    {
        _ = Engine;
        var shader = ComputeShader.FromText("""
            #name Fill
            #kernel CSFill 64 1 1
            layout(std430) buffer target { float target_data[]; };
            void CSFill() { target_data[gl_GlobalInvocationID.x] = 1.0; }
            """, "Fill");
        // Three bad dispatches in turn: an index past the only kernel, the -1 that FindKernel
        // gives for an unknown name, and a valid kernel whose buffer is not set yet.
        shader.Dispatch(3, 1, 1, 1);
        shader.Dispatch(shader.FindKernel("CSMissing"), 1, 1, 1);
        shader.Dispatch(0, 1, 1, 1);
        // 64 floats of 4 bytes match the kernel's local size of 64, so a single group fills the
        // whole buffer.
        using var buffer = new GraphicsBuffer(GraphicsBufferTarget.Structured, 64, 4);
        shader.SetBuffer(0, "target", buffer);
        shader.Dispatch(0, 1, 1, 1);
        var values = new float[64];
        buffer.GetData(values);

        // All ones: the rejected dispatches did not spoil the shader for the valid one.
        Assert.All(values, v => Assert.Equal(1f, v));
        var errors = Errors.ToList();
        Assert.Contains(errors, e => e.Contains("compute shader 'Fill'") && e.Contains("kernel index 3"));
        Assert.Contains(errors, e => e.Contains("compute shader 'Fill'") && e.Contains("kernel index -1"));
        Assert.Contains(errors, e => e.Contains("kernel 'CSFill'") && e.Contains("buffer 'target' is not set"));
        // The exact count also shows that the valid dispatch logged nothing.
        Assert.Equal(3, errors.Count);
    }
}
