using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

public sealed class CameraLayerTests : GLTest
{
    [SkippableFact]
    public void A_lit_cube_on_layer_5_shows_in_the_camera_that_masks_it_in_and_not_in_the_other()
    {
        _ = Engine;
        SceneBuilder.NoAmbient();
        SceneBuilder.Light(Vector3.UnitZ, new Color(0.5f, 0.5f, 0.5f));
        SceneBuilder.MeshObject("cube", Shapes.Cube(), SceneBuilder.Material("Kavo/Lit", Color.Red), Vector3.Zero, layer: 5);
        var seeing = SceneBuilder.Camera("seeing", new Vector3(0, 0, -5), mask: 1 << 5);
        var blind = SceneBuilder.Camera("blind", new Vector3(0, 0, -5), mask: ~(1 << 5));

        Step();

        var seen = Pixels.Read(seeing.targetTexture!);
        // Light along +Z hits the face turned to the camera head on: red × 0.5.
        Pixels.AssertColor(seen[32, 32], 128, 0, 0);
        Assert.False(seen.Covered(2, 2, SceneBuilder.Background));
        // The 1-unit face 4.5 units away under a 40° field of view is 1 / 3.28 of the picture high: about 19.5 pixels square.
        int covered = seen.CoveredCount(SceneBuilder.Background);
        Assert.InRange(covered, 18 * 18, 21 * 21);
        Assert.Equal(0, Pixels.Read(blind.targetTexture!).CoveredCount(SceneBuilder.Background));
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public unsafe void The_native_handle_is_a_live_GL_texture_whose_pixels_are_what_was_rendered()
    {
        _ = Engine;
        SceneBuilder.NoAmbient();
        SceneBuilder.Light(Vector3.UnitZ, Color.White);
        // A cube left of centre and high up tells rows and columns apart.
        SceneBuilder.MeshObject("cube", Shapes.Cube(0.5f), SceneBuilder.Material("Kavo/Unlit", Color.Green), new Vector3(-0.5f, 0.5f, 0));
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5), orthographic: true, orthographicSize: 1f);
        Step();

        uint name = (uint)camera.targetTexture!.GetNativeTexturePtr();
        var gl = Device.Gl;
        Assert.True(gl.IsTexture(name));
        var hostPixels = new byte[64 * 64 * 4];
        gl.BindTexture(TextureTarget.Texture2D, name);
        fixed (byte* p = hostPixels) gl.GetTexImage(TextureTarget.Texture2D, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        gl.BindTexture(TextureTarget.Texture2D, 0);

        var rendered = Pixels.Read(camera.targetTexture);
        Assert.Equal(rendered.Rgba, hostPixels);
        // Rows top first: the cube sits in the upper-left quarter.
        var host = new Pixels(64, 64, hostPixels);
        Pixels.AssertColor(host[16, 16], 0, 255, 0);
        Assert.False(host.Covered(48, 48, SceneBuilder.Background));
        Assert.False(host.Covered(16, 48, SceneBuilder.Background));
    }

    [SkippableFact]
    public void Texture_rows_are_top_first_and_UV_0_0_is_the_top_left_corner()
    {
        _ = Engine;
        // Top half red, bottom half blue, left column white: the picture shows which way is up and left.
        var texture = new Texture2D(8, 8, mipChain: false, name: "halves") { FilterMode = FilterMode.Point };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                texture.SetPixel(x, y, x == 0 ? Color.White : y < 4 ? Color.Red : Color.Blue);
        texture.Apply();
        var quad = Shapes.Grid(-1, -1, 1, 1, 1, 1);
        SceneBuilder.MeshObject("quad", quad, SceneBuilder.Material("Kavo/Unlit", Color.White, texture), Vector3.Zero);
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5), orthographic: true, orthographicSize: 1f);
        Step();

        var pixels = Pixels.Read(camera.targetTexture!);
        Pixels.AssertColor(pixels[32, 8], 255, 0, 0);
        Pixels.AssertColor(pixels[32, 56], 0, 0, 255);
        Pixels.AssertColor(pixels[2, 32], 255, 255, 255);

        // A blit keeps the rows where they are.
        var copy = new RenderTexture(64, 64, 0, name: "copy");
        Graphics.Blit(camera.targetTexture, copy);
        Assert.Equal(pixels.Rgba, Pixels.Read(copy).Rgba);
        var readBack = new Texture2D(64, 64, name: "read back");
        RenderTexture.Active = copy;
        readBack.ReadPixels(0, 0, 64, 64, 0, 0);
        RenderTexture.Active = null;
        Assert.Equal(pixels.Rgba, readBack.RawPixels.ToArray());
    }
}
