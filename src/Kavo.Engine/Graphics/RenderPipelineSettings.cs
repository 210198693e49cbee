namespace Kavo.Engine;

/// <summary>The render pipeline's quality settings, with the field names that pipeline presets use.</summary>
/// <remarks>
/// The renderer applies <see cref="msaaQuality"/>, <see cref="renderScale"/>, <see cref="mainLightRenderingMode"/>,
/// <see cref="supportsMainLightShadows"/>, <see cref="mainLightShadowmapResolution"/>, <see cref="shadowDistance"/>,
/// <see cref="shadowDepthBias"/>, <see cref="shadowNormalBias"/> and <see cref="supportsSoftShadows"/>; the other
/// fields are kept as values. Read at the start of every camera. Main thread only.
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
    public int additionalLightsRenderingMode = 1;
    public bool supportsAdditionalLightShadows;
    public int additionalLightsShadowmapResolution = 512;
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
}
