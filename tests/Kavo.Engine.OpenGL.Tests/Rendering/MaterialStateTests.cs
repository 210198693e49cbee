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
        Pixels.AssertColor(Pixels.Read(camera.targetTexture!)[32, 32],
            (int)MathF.Round((0.5f + 0.5f * background.R) * 255), (int)MathF.Round(0.5f * background.G * 255), (int)MathF.Round(0.5f * background.B * 255));
        Assert.Empty(Errors);
    }
}
