namespace Kavo.Engine;

/// <summary>How lights other than the main light are drawn (<see cref="RenderPipelineSettings.additionalLightsRenderingMode"/>).</summary>
public enum AdditionalLightsMode
{
    Off = 0,
    PerPixel = 1,

    /// <summary>Lit at the vertices and interpolated across each triangle: cheaper, softer highlights.</summary>
    PerVertex = 2,
}
