using System.Text;
using System.Text.Json.Nodes;
using static Kavo.Content.Gltf.Json;

namespace Kavo.Content.Resources;

/// <summary>The three render-pipeline presets of the built-in resource folder, as JSON of their fields.</summary>
/// <remarks>
/// The levels differ in frame-rate cap, anti-aliasing, render scale, shadows and additional lights: LOW draws no
/// shadows and no additional lights, MEDIUM lights two additional lights per vertex, HIGH four per pixel.
/// </remarks>
public static class PipelinePresets
{
    /// <summary>Folder of the preset files inside the built-in resource folder.</summary>
    public const string Folder = "framework/PipelineSettings";

    /// <summary>Each preset's name (its file name without extension) and its JSON text.</summary>
    public static IEnumerable<(string Name, string Json)> All =>
    [
        ("LowUrpConfig", Text(Preset(fps: 25, msaa: 1, scale: 0.75f, shadows: false, shadowMap: 512, shadowDistance: 5, soft: false, lightsMode: 0, lights: 0))),
        ("MediumUrpConfig", Text(Preset(fps: 30, msaa: 2, scale: 0.9f, shadows: true, shadowMap: 1024, shadowDistance: 10, soft: false, lightsMode: 2, lights: 2))),
        ("HighConfig", Text(Preset(fps: 30, msaa: 4, scale: 1.0f, shadows: true, shadowMap: 2048, shadowDistance: 15, soft: true, lightsMode: 1, lights: 4))),
    ];

    /// <summary>Writes the preset files into the built-in resource folder at <paramref name="resourceRoot"/>; answers their paths relative to it.</summary>
    public static List<string> Write(string resourceRoot)
    {
        var written = new List<string>();
        Directory.CreateDirectory(Path.Combine(resourceRoot, Folder));
        foreach (var (name, json) in All)
        {
            var path = $"{Folder}/{name}.json";
            File.WriteAllText(Path.Combine(resourceRoot, path), json, new UTF8Encoding(false));
            written.Add(path);
        }
        return written;
    }

    private static string Text(JsonObject preset) => ToIndentedText(preset);

    private static JsonObject Preset(int fps, int msaa, float scale, bool shadows, int shadowMap, float shadowDistance, bool soft, int lightsMode, int lights) => new()
    {
        ["limitFrame"] = true,
        ["limitFPS"] = fps,
        ["supportsCameraDepthTexture"] = false,
        ["supportsCameraOpaqueTexture"] = false,
        ["supportsTerrainHoles"] = false,
        ["msaaQuality"] = msaa,
        ["upscalingFilterSelection"] = 0,
        ["renderScale"] = scale,
        ["mainLightRenderingMode"] = 1,
        ["supportsMainLightShadows"] = shadows,
        ["mainLightShadowmapResolution"] = shadowMap,
        ["additionalLightsRenderingMode"] = lightsMode,
        ["supportsAdditionalLightShadows"] = false,
        ["additionalLightsShadowmapResolution"] = 512,
        ["maxAdditionalLightsCount"] = lights,
        ["reflectionProbeBlending"] = false,
        ["reflectionProbeBoxProjection"] = false,
        ["shadowDistance"] = shadowDistance,
        ["shadowCascadeCount"] = soft ? 2 : 1,
        ["cascadeBorder"] = 3,
        ["shadowDepthBias"] = 1,
        ["shadowNormalBias"] = 1,
        ["supportsSoftShadows"] = soft,
    };
}
