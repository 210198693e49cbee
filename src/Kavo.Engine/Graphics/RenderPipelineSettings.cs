namespace Kavo.Engine;

/// <summary>The render pipeline's quality settings, with the field names that pipeline presets use.</summary>
/// <remarks>
/// The renderer applies <see cref="msaaQuality"/>, <see cref="renderScale"/>, <see cref="mainLightRenderingMode"/>,
/// <see cref="supportsMainLightShadows"/>, <see cref="mainLightShadowmapResolution"/>, <see cref="shadowDistance"/>,
/// <see cref="shadowDepthBias"/>, <see cref="shadowNormalBias"/>, <see cref="supportsSoftShadows"/>,
/// <see cref="additionalLightsRenderingMode"/> and <see cref="maxAdditionalLightsCount"/>. The frame-rate cap
/// (<see cref="limitFrame"/>, <see cref="limitFPS"/>) is applied by whoever writes it, through the target frame rate.
/// The fields of <see cref="ValueOnlyFields"/> are kept as values. Read at the start of every camera. Main thread only.
/// </remarks>
public sealed class RenderPipelineSettings
{
    public bool limitFrame = true;
    public int limitFPS = 30;
    public bool supportsCameraDepthTexture;
    public bool supportsCameraOpaqueTexture;
    public bool supportsTerrainHoles;

    /// <summary>Multisample count: 1 (off), 2, 4 or 8.</summary>
    public int msaaQuality = 1;

    public int upscalingFilterSelection;

    /// <summary>Factor on the resolution cameras render at (0.1..2).</summary>
    public float renderScale = 1f;

    /// <summary>0: the main light is off; 1: per pixel.</summary>
    public int mainLightRenderingMode = 1;

    public bool supportsMainLightShadows = true;
    public int mainLightShadowmapResolution = 1024;
    /// <summary>Lights other than the main light: 0 off, 1 per pixel, 2 per vertex.</summary>
    public int additionalLightsRenderingMode = 1;
    public bool supportsAdditionalLightShadows;
    public int additionalLightsShadowmapResolution = 512;
    /// <summary>Additional lights per drawn object, the strongest at the object first (0..8).</summary>
    public int maxAdditionalLightsCount = 4;
    public bool reflectionProbeBlending;
    public bool reflectionProbeBoxProjection;

    /// <summary>Distance from the camera up to which shadows are drawn.</summary>
    public float shadowDistance = 15f;

    public int shadowCascadeCount = 1;
    public float cascadeBorder = 3f;
    public float shadowDepthBias = 1f;
    public float shadowNormalBias = 1f;
    public bool supportsSoftShadows;

    /// <summary>The sample count the renderer uses: <see cref="msaaQuality"/> rounded down to 1, 2, 4 or 8.</summary>
    public int EffectiveMsaa => msaaQuality >= 8 ? 8 : msaaQuality >= 4 ? 4 : msaaQuality >= 2 ? 2 : 1;

    /// <summary>The render scale the renderer uses, clamped to 0.1..2.</summary>
    public float EffectiveRenderScale => float.IsFinite(renderScale) ? Math.Clamp(renderScale, 0.1f, 2f) : 1f;

    /// <summary>How the renderer draws additional lights; an unknown code is off.</summary>
    public AdditionalLightsMode EffectiveAdditionalLightsMode => additionalLightsRenderingMode switch
    {
        1 => AdditionalLightsMode.PerPixel,
        2 => AdditionalLightsMode.PerVertex,
        _ => AdditionalLightsMode.Off,
    };

    /// <summary>The additional lights per object the renderer uses: <see cref="maxAdditionalLightsCount"/> clamped to 0..<see cref="AdditionalLightSet.Capacity"/>.</summary>
    public int EffectiveMaxAdditionalLights => Math.Clamp(maxAdditionalLightsCount, 0, AdditionalLightSet.Capacity);

    /// <summary>Fields this renderer keeps as values without drawing anything differently.</summary>
    public static IReadOnlyList<string> ValueOnlyFields { get; } =
    [
        nameof(supportsCameraDepthTexture), nameof(supportsCameraOpaqueTexture), nameof(supportsTerrainHoles), nameof(upscalingFilterSelection),
        nameof(supportsAdditionalLightShadows), nameof(additionalLightsShadowmapResolution), nameof(reflectionProbeBlending),
        nameof(reflectionProbeBoxProjection), nameof(shadowCascadeCount), nameof(cascadeBorder),
    ];
}
