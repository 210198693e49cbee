namespace Kavo.Engine.OpenGL;

/// <summary>How a draw samples the shadow map; each is a shader variant of its own (KAVO_SHADOWS, KAVO_SHADOWS_SOFT).</summary>
/// <remarks>Variants, not a uniform branch: software rasterisers run both sides of a branch, filter taps included.</remarks>
internal enum ShadowSampling
{
    Off,
    Hard,

    /// <summary>3 × 3 filtered.</summary>
    Soft,
}
