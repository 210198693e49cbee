namespace KavoAvatar;

/// <summary>A render-pipeline preset as its settings file holds it; a field the file lacks keeps its default.</summary>
/// <remarks>The field names are the keys of the file and the names of the pipeline settings they are written to.</remarks>
public sealed class UrpConfig
{
    /// <summary>Whether to cap the frame rate.</summary>
    public bool limitFrame = true;

    /// <summary>The cap; without <see cref="limitFrame"/> the frame rate is unlimited.</summary>
    public int limitFPS = 30;

    public bool supportsCameraDepthTexture;
    public bool supportsCameraOpaqueTexture;
    public bool supportsTerrainHoles;

    /// <summary>Multisample count: 1 (off), 2, 4 or 8.</summary>
    public int msaaQuality = 1;

    /// <summary>Upscaling filter; 0 is automatic.</summary>
    public int upscalingFilterSelection;

    public float renderScale = 1f;

    /// <summary>Main light: 0 off, 1 per pixel.</summary>
    public int mainLightRenderingMode = 1;

    public bool supportsMainLightShadows = true;
    public int mainLightShadowmapResolution = 1024;

    /// <summary>Additional lights: 0 off, 1 per pixel, 2 per vertex.</summary>
    public int additionalLightsRenderingMode = 1;

    public bool supportsAdditionalLightShadows;
    public int additionalLightsShadowmapResolution = 512;

    /// <summary>Additional lights per object.</summary>
    public int maxAdditionalLightsCount = 4;

    public bool reflectionProbeBlending;
    public bool reflectionProbeBoxProjection;
    public float shadowDistance = 15f;
    public int shadowCascadeCount = 1;

    /// <summary>Carried with the preset, never written into the pipeline settings.</summary>
    public float cascadeBorder = 3f;

    public float shadowDepthBias = 1f;
    public float shadowNormalBias = 1f;
    public bool supportsSoftShadows;
}
