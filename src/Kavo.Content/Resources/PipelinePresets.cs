using System.Text.Json.Nodes;

namespace Kavo.Content.Resources;

/// <summary>The three render-pipeline presets as JSON of their fields; the levels differ in anti-aliasing, scale and shadows.</summary>
internal static class PipelinePresets
{
    public static IEnumerable<(string Name, JsonObject Preset)> All =>
    [
        ("LowUrpConfig", Preset(fps: 25, msaa: 1, scale: 0.75f, shadows: false, shadowMap: 512, shadowDistance: 5, soft: false, additional: 0)),
        ("MediumUrpConfig", Preset(fps: 30, msaa: 2, scale: 0.9f, shadows: true, shadowMap: 1024, shadowDistance: 10, soft: false, additional: 2)),
        ("HighConfig", Preset(fps: 30, msaa: 4, scale: 1.0f, shadows: true, shadowMap: 2048, shadowDistance: 15, soft: true, additional: 4)),
    ];

    private static JsonObject Preset(int fps, int msaa, float scale, bool shadows, int shadowMap, float shadowDistance, bool soft, int additional) => new()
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
        ["additionalLightsRenderingMode"] = additional > 0 ? 1 : 0,
        ["supportsAdditionalLightShadows"] = false,
        ["additionalLightsShadowmapResolution"] = 512,
        ["maxAdditionalLightsCount"] = additional,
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
