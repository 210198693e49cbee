/*
 * Builds a small scene of point lights and triangle renderers, steps the engine once and reads
 * back which light indices the recording device received for each draw. The constructor sets up
 * what the tests share: a manual clock, the device, a camera and a main light. Each test adds its
 * lights and renderers and changes the pipeline settings before stepping, since the lists are only
 * captured while a frame is drawn.
 */
using System.Numerics;
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Rendering;

/// <summary>Which lights besides the main light each draw receives, by the pipeline settings.</summary>
public sealed class AdditionalLightSelectionTests : IDisposable
{
    private readonly ManualClock _clock = new();
    private readonly RecordingDevice _device = new();
    private readonly Engine _engine;

    public AdditionalLightSelectionTests()
    {
        _engine = Engine.Create(new EngineOptions(_clock, ConsoleLogMinimum: null, GraphicsDevice: () => _device));
        // Far enough back to see every renderer of the tests: renderers outside a camera's view are not drawn.
        new Node("camera") { LocalPosition = new Vector3(0, 0, -30) }.AddComponent<Camera>().targetTexture = new RenderTexture(16, 16, 16, name: "target");
        // The main light never counts as an additional light.
        new Node("sun").AddComponent<Light>();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The default range of 10 covers the distances used here, so a light misses a renderer only
    /// where a test shortens its range.
    /// </summary>
    private static Light PointLight(string name, Vector3 position, float intensity = 1f, float range = 10f)
    {
        var light = new Node(name) { LocalPosition = position }.AddComponent<Light>();
        light.lightType = LightType.Point;
        light.intensity = intensity;
        light.range = range;
        return light;
    }

    private static void Renderer(string name, Vector3 position)
    {
        var mesh = new Mesh(name) { Vertices = [new Vector3(-0.1f, 0, 0), new Vector3(0, 0.1f, 0), new Vector3(0.1f, 0, 0)] };
        mesh.SetTriangles([0, 1, 2], 0);
        var renderer = new Node(name) { LocalPosition = position }.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.SharedMaterial = new Material(Shader.Find(BuiltinShaders.LitName)!, name);
    }

    /// <summary>The indices of each draw's lights in the last pass, by renderer name.</summary>
    private Dictionary<string, int[]> LightsOfDraws()
    {
        _clock.Advance(0.04);
        _engine.Step();
        // ToDictionary throws on a repeated key, so renderer names must be unique within a test
        // and each renderer may be drawn only once in the pass.
        return _device.Passes[^1].Draws.ToDictionary(d => d.Renderer.Name, d => Enumerable.Range(0, d.AdditionalLights.Count).Select(i => d.AdditionalLights[i]).ToArray());
    }

    [Fact]
    public void Each_draw_gets_the_strongest_lights_that_reach_it_up_to_the_count_per_object()
    {
        PointLight("near", new Vector3(1, 0, 0));
        PointLight("far", new Vector3(6, 0, 0));
        PointLight("bright but farther", new Vector3(3, 0, 0), intensity: 4f);
        PointLight("out of reach", new Vector3(0, 0, 20), range: 5f);
        Renderer("at origin", Vector3.Zero);
        Renderer("beside the far light", new Vector3(6, 0, 0.5f));
        // With room for two, the limit decides and not the range: "far" is 6 from the origin and
        // "near" about 5 from the second renderer, both within 10, yet each is dropped there. The
        // bright light leads both lists, its intensity of 4 outweighing the greater distance.
        RenderPipeline.settings.maxAdditionalLightsCount = 2;

        var lights = LightsOfDraws();

        // Indices follow the order the lights were enabled: near 0, far 1, bright 2, out of reach 3.
        Assert.Equal([2, 0], lights["at origin"]);
        Assert.Equal([2, 1], lights["beside the far light"]);
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(7, 4)]
    [InlineData(1, 0)]
    public void Lights_off_an_unknown_mode_or_a_count_of_zero_give_no_draw_a_light(int mode, int count)
    {
        // The light is 1 away with a range of 10, so an empty list can only come from the
        // settings.
        PointLight("near", new Vector3(1, 0, 0));
        Renderer("at origin", Vector3.Zero);
        RenderPipeline.settings.additionalLightsRenderingMode = mode;
        RenderPipeline.settings.maxAdditionalLightsCount = count;

        Assert.Empty(LightsOfDraws()["at origin"]);
    }

    [Fact]
    public void The_count_per_object_is_capped_at_the_set_capacity_and_extra_lights_per_camera_are_reported()
    {
        var warnings = new List<string>();
        _engine.Log.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Warning) warnings.Add(message);
        };
        // Two lights more than a camera accepts. The warning expected below names light 16, which
        // ties this test to a maximum of 16: lights 0 to 15 fit, 16 and 17 do not.
        for (int i = 0; i < CameraFrame.MaxAdditionalLights + 2; i++) PointLight("light " + i, new Vector3(0.1f * i, 1, 0));
        Renderer("at origin", Vector3.Zero);
        // Far above the capacity, so the capacity has to be what limits the list.
        RenderPipeline.settings.maxAdditionalLightsCount = 100;

        Assert.Equal(AdditionalLightSet.Capacity, LightsOfDraws()["at origin"].Length);
        // A second frame with the same surplus must not repeat the warning, which Assert.Single
        // verifies.
        LightsOfDraws();
        Assert.Equal($"more than {CameraFrame.MaxAdditionalLights} additional lights are enabled; light 'light 16' and the ones after it are not drawn", Assert.Single(warnings));
    }
}
