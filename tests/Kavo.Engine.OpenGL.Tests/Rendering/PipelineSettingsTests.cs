using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

public sealed class PipelineSettingsTests : GLTest
{
    [SkippableTheory]
    [InlineData(1, 1f)]
    [InlineData(4, 1f)]
    [InlineData(1, 0.5f)]
    [InlineData(8, 1.5f)]
    public void Msaa_and_render_scale_keep_the_picture_in_place(int msaa, float renderScale)
    {
        _ = Engine;
        RenderPipeline.settings.msaaQuality = msaa;
        RenderPipeline.settings.renderScale = renderScale;
        SceneBuilder.MeshObject("cube", Shapes.Cube(), SceneBuilder.Material("Kavo/Unlit", Color.Green), Vector3.Zero);
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5), orthographic: true, orthographicSize: 1f);
        Step();

        var pixels = Pixels.Read(camera.targetTexture!);
        Pixels.AssertColor(pixels[32, 32], 0, 255, 0);
        Assert.False(pixels.Covered(4, 4, SceneBuilder.Background));
        // The cube covers the middle half of the picture in each direction: 32 × 32 pixels, edges aside.
        Assert.InRange(pixels.CoveredCount(SceneBuilder.Background), 30 * 30, 34 * 34);
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void A_shadowing_light_darkens_what_lies_behind_a_caster_and_switching_shadows_off_lights_it_again()
    {
        _ = Engine;
        SceneBuilder.NoAmbient();
        var light = SceneBuilder.Light(Vector3.UnitZ, Color.White, LightShadows.Hard);
        // A wall at z = 2 facing the light and the camera, a small cube in front of it.
        var wall = SceneBuilder.MeshObject("wall", Shapes.Cube(), SceneBuilder.Material("Kavo/Lit", Color.White), new Vector3(0, 0, 2));
        wall.Node.LocalScale = new Vector3(4, 4, 0.1f);
        SceneBuilder.MeshObject("caster", Shapes.Cube(0.5f), SceneBuilder.Material("Kavo/Lit", Color.White), new Vector3(0.8f, 0, 0));
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5), orthographic: true, orthographicSize: 1.5f);
        Step();
        var shadowed = Pixels.Read(camera.targetTexture!);
        // Left of the caster the wall is lit; the caster itself is lit too; its shadow is hidden behind it, so look beside it.
        Pixels.AssertColor(shadowed[10, 32], 255, 255, 255);

        light.Node.Rotation = Quat.LookRotation(Vector3.Normalize(new Vector3(-0.5f, 0, 1)), Vector3.UnitY);
        Step();
        var sideways = Pixels.Read(camera.targetTexture!);
        // The light now comes from the right: the caster's shadow falls left of it onto the wall.
        var (x, y) = new OrthoView(Vector2.Zero, 1.5f, 64).ToPixel(0.8f - 0.5f * 1.9f, 0);
        Assert.True(sideways[x, y].R < 40, $"shadow pixel {sideways[x, y]}");

        light.shadows = LightShadows.None;
        Step();
        Assert.True(Pixels.Read(camera.targetTexture!)[x, y].R > 200);
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void A_sky_box_material_fills_the_background_and_lights_the_ambient_in_sky_mode()
    {
        _ = Engine;
        // An unlit material works as a flat sky: its quad arrives in clip space.
        RenderSettings.skybox = SceneBuilder.Material("Kavo/Unlit", new Color(0f, 0f, 0.8f));
        RenderSettings.ambientMode = AmbientMode.Skybox;
        SceneBuilder.MeshObject("cube", Shapes.Cube(), SceneBuilder.Material("Kavo/Lit", Color.White), Vector3.Zero);
        var camera = SceneBuilder.Camera("camera", new Vector3(0, 0, -5));
        camera.clearFlags = CameraClearFlags.Skybox;
        Step();

        var pixels = Pixels.Read(camera.targetTexture!);
        Pixels.AssertColor(pixels[2, 2], 0, 0, 204);
        // No light: the cube shows only the sky's ambient colour.
        Pixels.AssertColor(pixels[32, 32], 0, 0, 204);

        RenderSettings.skybox = null;
        RenderSettings.ambientMode = AmbientMode.Flat;
        RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.5f);
        Step();
        pixels = Pixels.Read(camera.targetTexture!);
        Pixels.AssertColor(pixels[2, 2], 26, 51, 77);
        Pixels.AssertColor(pixels[32, 32], 128, 128, 128);
        Assert.Empty(Errors);
    }
}
