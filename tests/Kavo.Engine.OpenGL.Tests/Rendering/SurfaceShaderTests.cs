using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

/// <summary>What the built-in surface shaders draw of the glTF and VRM material features: texture transforms (on a
/// third-party sample), double-sided surfaces, emission and the toon shade.</summary>
public sealed class SurfaceShaderTests : GLTest
{
    private const string TransformSample = "/usr/share/assimp/models/glTF2/textureTransform/TextureTransformTest.gltf";

    [SkippableFact]
    public void The_texture_transform_sample_turns_scales_and_offsets_its_arrows_onto_the_green_markers()
    {
        Skip.IfNot(File.Exists(TransformSample), $"{TransformSample} is missing; install Debian's assimp-testmodels");
        _ = Engine;
        EngineObject.Instantiate(GltfImporter.ImportFile(TransformSample).Template);
        SceneBuilder.Light(new Vector3(0, 0, -1), Color.White);
        var camera = Camera(new Vector3(0, 0, 4), facingBack: true, size: 512);
        camera.orthographic = true;
        camera.orthographicSize = 1.8f;
        Step();
        var pixels = Pixels.Read(camera.targetTexture!);
        ScreenCapture.WritePng(Path.Combine(TestResults(), "texture-transform.png"), 512, 512, pixels.Rgba);

        // The bottom row's quads: rotation, scale, and all three. Each has a green marker where its arrow must point,
        // and a yellow (transform left out) or red (turned the wrong way) marker where a wrong transform would point it.
        foreach (var (left, right) in new[] { (0, 175), (175, 335), (335, 512) })
        {
            var green = Centre(pixels, left, right, p => p.G > 150 && p.R < 100 && p.B < 100);
            var wrong = new[] { Centre(pixels, left, right, p => p.R > 150 && p.G < 80), Centre(pixels, left, right, p => p.R > 150 && p.G > 150 && p.B < 100) };
            int atGreen = ArrowNear(pixels, green!.Value);
            foreach (var marker in wrong.OfType<Vector2>())
                Assert.True(atGreen > 3 * ArrowNear(pixels, marker), $"the arrow of the quad at x {left} to {right} points elsewhere than its green marker");
        }
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void A_double_sided_surface_shows_its_back_lit_as_its_front_and_a_single_sided_one_does_not()
    {
        _ = Engine;
        SceneBuilder.NoAmbient();
        SceneBuilder.Light(new Vector3(0, 0, -1), Color.White);
        var single = SceneBuilder.MeshObject("single", Shapes.Grid(-2, -1, -0.2f, 1, 1, 1), SceneBuilder.Material("Kavo/Lit", Color.White), Vector3.Zero);
        var twoSided = SceneBuilder.Material("Kavo/Lit", Color.White);
        twoSided.EnableKeyword("_DOUBLESIDED_ON");
        SceneBuilder.MeshObject("double", Shapes.Grid(0.2f, -1, 2, 1, 1, 1), twoSided, Vector3.Zero);
        // From +Z, the grids (facing -Z) show their backs; the light falls on those backs.
        var camera = Camera(new Vector3(0, 0, 5), facingBack: true);
        Step();
        var pixels = Pixels.Read(camera.targetTexture!);

        // Seen from behind, the picture's left is world +X: the double-sided grid.
        Pixels.AssertColor(pixels[16, 32], 255, 255, 255, tolerance: 12);
        Assert.False(pixels.Covered(48, 32, SceneBuilder.Background));
        Assert.True(single.IsAlive);
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void Emission_glows_without_light_and_the_toon_shade_colours_the_side_away_from_the_light()
    {
        _ = Engine;
        SceneBuilder.NoAmbient();
        SceneBuilder.Light(new Vector3(1, 0, 0), Color.White);
        var glow = SceneBuilder.Material("Kavo/Unlit", Color.Black);
        glow.EnableKeyword("_EMISSION");
        glow.SetColor("_EmissionColor", new Color(0f, 0.5f, 0f, 1f));
        SceneBuilder.MeshObject("glow", Shapes.Cube(0.8f), glow, new Vector3(-1.2f, 0, 0));
        var toon = SceneBuilder.Material("Kavo/Toon", new Color(1f, 0f, 0f, 1f));
        toon.SetColor("_ShadeColor", new Color(0f, 0f, 1f, 1f));
        // Turned a little, so that the camera sees a face towards the light and one away from it.
        SceneBuilder.MeshObject("toon", Shapes.Cube(1.2f), toon, new Vector3(1.2f, 0, 0)).Node.Rotation = Quat.Euler(0, 45, 0);
        var camera = Camera(new Vector3(0, 0, -5), facingBack: false, size: 128);
        Step();
        var pixels = Pixels.Read(camera.targetTexture!);

        Pixels.AssertColor(pixels[34, 64], 0, 128, 0);
        // The light travels along +X: the cube's face on its -X side is lit (red), the face on its +X side is shaded (blue).
        var (lit, shaded) = (pixels[88, 64], pixels[116, 64]);
        Assert.True(lit.R > 200 && lit.B < 40, $"lit side {lit}");
        Assert.True(shaded.B > 200 && shaded.R < 40, $"shaded side {shaded}");
        Assert.Empty(Errors);
    }

    private static Camera Camera(Vector3 position, bool facingBack, int size = 64)
    {
        var camera = SceneBuilder.Camera("camera", position, size);
        if (facingBack) camera.Node.Rotation = Quat.Euler(0, 180, 0);
        return camera;
    }

    // The centre of the pixels that match in the bottom half of the picture between two columns, or none.
    private static Vector2? Centre(Pixels pixels, int left, int right, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var sum = Vector2.Zero;
        int count = 0;
        for (int y = pixels.Height / 2; y < pixels.Height; y++)
            for (int x = left; x < right; x++)
                if (match(pixels[x, y])) (sum, count) = (sum + new Vector2(x, y), count + 1);
        return count > 4 ? sum / count : null;
    }

    // The black arrow's pixels within a few marker sizes of a point.
    private static int ArrowNear(Pixels pixels, Vector2 point)
    {
        int count = 0;
        for (int y = (int)point.Y - 20; y <= point.Y + 20; y++)
            for (int x = (int)point.X - 20; x <= point.X + 20; x++)
                if (x >= 0 && y >= 0 && x < pixels.Width && y < pixels.Height && pixels[x, y] is var p && p.R < 30 && p.G < 30 && p.B < 30) count++;
        return count;
    }

    private static string TestResults()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavo.slnx"))) return Directory.CreateDirectory(Path.Combine(dir.FullName, "TestResults")).FullName;
        return Directory.GetCurrentDirectory();
    }
}
