/*
 * Checks what alpha blending leaves in a camera's target, first in the colour channels over the
 * normal background, then in the alpha channel over a transparent one. Both tests draw a
 * half-transparent cube in queue 3000 and compare single pixels with the result of the blend
 * equation.
 */
using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

public sealed class MaterialStateTests : GLTest
{
    [SkippableFact]
    public void A_material_with_the_alpha_blend_keyword_blends_over_what_is_behind_it()
    {
        _ = Engine;
        var material = SceneBuilder.Material("Kavo/Unlit", new Color(1f, 0f, 0f, 0.5f));
        material.EnableKeyword("_ALPHABLEND_ON");
        material.RenderQueue = 3000;
        SceneBuilder.MeshObject("glass", Shapes.Cube(), material, Vector3.Zero);
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5));
        Step();

        var background = SceneBuilder.Background;
        // One layer of glass is expected: over a background near (0.1, 0.2, 0.3) red is 0.5 + 0.5
        // × 0.1 = 0.55, or 140 of 255. A second blended layer would raise it to about 0.775.
        Pixels.AssertColor(Pixels.Read(camera.targetTexture!)[32, 32],
            (int)MathF.Round((0.5f + 0.5f * background.R) * 255), (int)MathF.Round(0.5f * background.G * 255), (int)MathF.Round(0.5f * background.B * 255));
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void A_target_cleared_to_transparent_gets_alpha_only_where_something_was_drawn_and_keeps_it_under_glass()
    {
        _ = Engine;
        // Opaque, though its colour's alpha says otherwise: an opaque surface covers its pixel.
        SceneBuilder.MeshObject("body", Shapes.Cube(), SceneBuilder.Material("Kavo/Lit", new Color(0.8f, 0.6f, 0.5f, 0.3f)), Vector3.Zero);
        var glass = SceneBuilder.Material("Kavo/Unlit", new Color(0f, 0f, 1f, 0.5f));
        glass.EnableKeyword("_ALPHABLEND_ON");
        glass.RenderQueue = 3000;
        // Three units wide and nearer to the camera, the glass covers the body and sticks out on
        // both sides of it.
        SceneBuilder.MeshObject("glass", Shapes.Cube(), glass, new Vector3(0, 0, -1)).Node.LocalScale = new Vector3(3, 1, 0.1f);
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5));
        camera.backgroundColor = Color.Clear;
        Step();

        var pixels = Pixels.Read(camera.targetTexture!);
        Assert.Equal(0, pixels[2, 2].A);
        Assert.Equal(255, pixels[32, 32].A);
        // Glass alone over alpha 0 must store its own 0.5, about 128; weighting alpha by itself
        // would give 0.25, about 64.
        Assert.InRange(pixels[12, 32].A, 126, 130);
        Assert.InRange(pixels[52, 32].A, 126, 130);
        Assert.Empty(Errors);
    }
}
