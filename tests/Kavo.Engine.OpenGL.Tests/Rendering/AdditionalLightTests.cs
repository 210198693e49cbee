using System.Numerics;
using Kavo.Engine.OpenGL.Tests.Support;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

/// <summary>Lights besides the main light: per pixel, per vertex, off, and the count per object.</summary>
public sealed class AdditionalLightTests : GLTest
{
    private static readonly OrthoView View = new(Vector2.Zero, 1f, 64);

    /// <summary>A white wall of one quad (vertices only at its corners) at z = 0 facing the camera, filling the picture.</summary>
    private Camera Wall()
    {
        _ = Engine;
        SceneBuilder.NoAmbient();
        SceneBuilder.MeshObject("wall", Shapes.Grid(-1, -1, 1, 1, 1, 1), SceneBuilder.Material("Kavo/Lit", Color.White), Vector3.Zero);
        return View.CreateCamera("camera");
    }

    private static Light Lamp(LightType type, Vector3 position, Color color, float range = 3f, float spotAngle = 30f)
    {
        var node = new Node(type + " lamp") { LocalPosition = position };
        var light = node.AddComponent<Light>();
        light.lightType = type;
        light.color = color;
        light.range = range;
        light.spotAngle = spotAngle;
        return light;
    }

    private Pixels Render(Camera camera)
    {
        Step();
        return Pixels.Read(camera.targetTexture!);
    }

    [SkippableFact]
    public void A_point_light_lights_per_pixel_fades_with_distance_and_per_vertex_only_at_the_corners()
    {
        var camera = Wall();
        Lamp(LightType.Point, new Vector3(0, 0, -1), Color.Red);
        var (cx, cy) = View.ToPixel(0, 0);
        var (ex, ey) = View.ToPixel(0.95f, 0.95f);

        RenderPipeline.settings.additionalLightsRenderingMode = 1;
        var perPixel = Render(camera);
        RenderPipeline.settings.additionalLightsRenderingMode = 2;
        var perVertex = Render(camera);
        RenderPipeline.settings.additionalLightsRenderingMode = 0;
        var off = Render(camera);

        // One unit in front of the middle: (1 - (1/3)²)² = 0.79 of full red; the corners, √3 away at 55°: 0.26.
        Pixels.AssertColor(perPixel[cx, cy], 201, 0, 0, tolerance: 8);
        Assert.InRange(perPixel[ex, ey].R, 55, 80);
        // Per vertex the quad only knows its four corners: the middle is as dark as they are.
        Assert.InRange(perVertex[cx, cy].R, 55, 80);
        Pixels.AssertColor(off[cx, cy], 0, 0, 0);
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void The_count_per_object_keeps_the_strongest_lights_and_a_spot_light_lights_only_inside_its_cone()
    {
        var camera = Wall();
        Lamp(LightType.Point, new Vector3(0, 0, -1), Color.Red);
        Lamp(LightType.Point, new Vector3(0, 0, -0.5f), Color.Green);
        var spot = Lamp(LightType.Spot, new Vector3(0, 0, -2), Color.Blue, range: 10f);
        spot.Node.Rotation = Quat.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        var (cx, cy) = View.ToPixel(0, 0);
        var (sx, sy) = View.ToPixel(0.8f, 0);

        RenderPipeline.settings.maxAdditionalLightsCount = 3;
        var all = Render(camera);
        RenderPipeline.settings.maxAdditionalLightsCount = 1;
        var strongest = Render(camera);

        Assert.True(all[cx, cy] is { R: > 150, G: > 150, B: > 150 }, $"all three lights: {all[cx, cy]}");
        // The cone is 2 × tan 15° = 0.54 wide at the wall: 0.8 from the middle it gives no blue.
        Assert.True(all[sx, sy].B < 5, $"outside the cone: {all[sx, sy]}");
        // The green lamp is the nearest: with one light per object only it remains.
        Assert.True(strongest[cx, cy] is { R: < 5, G: > 200, B: < 5 }, $"one light: {strongest[cx, cy]}");
        Assert.Empty(Errors);
    }
}
