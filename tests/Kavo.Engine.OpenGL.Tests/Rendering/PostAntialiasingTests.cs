/*
 * Each test places turned squares, every one with its own camera, renders them all in a single
 * Step and reads the targets back. TurnedSquare builds such a pair and InBetween counts the partly
 * transparent pixels, which serves as the measure of smoothing. Because the background is fully
 * transparent, alpha equals coverage, so edges, inside and outside can be told apart whatever the
 * square's colour.
 */
using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

/// <summary>The post pass that anti-aliases a camera's picture: edges get in-between pixels, alpha and premultiplied
/// colours stay consistent, and pictures that wait side by side for their pass stay apart.</summary>
public sealed class PostAntialiasingTests : GLTest
{
    private const int Size = 64;

    // A square turned by 30 degrees in the middle of a clear (transparent black) picture: every edge is slanted.
    private Camera TurnedSquare(string name, Color color, float x, AntialiasingMode mode)
    {
        // The square and its camera share x. The view is only 2.4 units wide, so squares 20 units
        // apart never appear in each other's picture.
        var square = SceneBuilder.MeshObject(name, Shapes.Cube(), SceneBuilder.Material("Kavo/Unlit", color), new Vector3(x, 0, 0));
        square.Node.LocalRotation = Quat.Euler(0, 0, 30);
        var camera = SceneBuilder.Camera(name + " camera", new Vector3(x, 0, -5), size: Size, orthographic: true, orthographicSize: 1.2f);
        camera.backgroundColor = new Color(0, 0, 0, 0);
        camera.antialiasing = mode;
        return camera;
    }

    /// <summary>Pixels whose alpha lies strictly between clear and opaque.</summary>
    private static int InBetween(Pixels pixels)
    {
        int count = 0;
        // Alpha 9 to 246 counts; the margins keep nearly clear and nearly opaque pixels out.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                if (pixels[x, y].A is > 8 and < 247) count++;
        return count;
    }

    [Fact]
    public void The_pass_gives_slanted_edges_in_between_pixels_and_keeps_the_inside_the_outside_and_premultiplied_colours()
    {
        _ = Engine;
        var plain = TurnedSquare("plain", Color.Green, 0f, AntialiasingMode.None);
        var smooth = TurnedSquare("smooth", Color.Green, 20f, AntialiasingMode.Fxaa);
        Step();

        var hard = Pixels.Read(plain.targetTexture!);
        var soft = Pixels.Read(smooth.targetTexture!);
        Assert.Equal(0, InBetween(hard));
        // The square's outline is about 4 × 64 / 2.4 ≈ 107 pixels long; most of it is blended.
        Assert.True(InBetween(soft) > 100, $"{InBetween(soft)} in-between pixels");
        foreach (var pixels in new[] { hard, soft })
        {
            Pixels.AssertColor(pixels[32, 32], 0, 255, 0);
            Assert.Equal(255, pixels[32, 32].A);
            Assert.Equal(0, pixels[1, 1].A);
        }
        // A green edge pixel with alpha 128 may hold at most 129 in green, one step being left for
        // rounding. Unmultiplied green would be 255 there and fail.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                Assert.True(soft[x, y].G <= soft[x, y].A + 1, $"pixel ({x}, {y}) {soft[x, y]} is not premultiplied");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_multisampling_pipeline_takes_the_place_of_the_pass()
    {
        _ = Engine;
        RenderPipeline.settings.msaaQuality = 4;
        var camera = TurnedSquare("square", Color.Green, 0f, AntialiasingMode.Fxaa);
        Step();

        var pixels = Pixels.Read(camera.targetTexture!);
        // Four samples give a partly covered pixel an alpha near 64, 128 or 191, all within
        // InBetween's range. Pixels whose samples agree stay hard, so the bound is lower than the
        // pass's 100.
        Assert.True(InBetween(pixels) > 40, $"{InBetween(pixels)} in-between pixels");
        Pixels.AssertColor(pixels[32, 32], 0, 255, 0);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Pictures_of_several_cameras_waiting_for_their_pass_stay_apart()
    {
        _ = Engine;
        var colors = new[] { Color.Red, Color.Green, new Color(0, 0, 1, 1), Color.White };
        // ToArray runs the selector once per colour, so all four pairs exist before the frame, at
        // x = 0, 20, 40 and 60.
        var cameras = colors.Select((c, i) => TurnedSquare("square " + i, c, 20f * i, AntialiasingMode.Fxaa)).ToArray();
        Step();

        for (int i = 0; i < cameras.Length; i++)
        {
            var pixels = Pixels.Read(cameras[i].targetTexture!);
            var c = colors[i];
            Pixels.AssertColor(pixels[32, 32], (int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));
            // Opposite corners must stay clear, since a neighbouring picture leaking in would show
            // up at a border.
            Assert.Equal(0, pixels[1, 1].A);
            Assert.Equal(0, pixels[Size - 2, Size - 2].A);
            Assert.True(InBetween(pixels) > 100, $"camera {i}: {InBetween(pixels)} in-between pixels");
        }
        Assert.Empty(Errors);
    }
}
