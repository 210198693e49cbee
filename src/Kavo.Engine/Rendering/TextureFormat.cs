namespace Kavo.Engine;

/// <summary>Pixel formats of textures and render targets.</summary>
public enum TextureFormat
{
    /// <summary>8-bit red, green, blue, alpha.</summary>
    RGBA32,

    /// <summary>8-bit red, green, blue.</summary>
    RGB24,

    /// <summary>32-bit float red, green, blue, alpha.</summary>
    RGBAFloat,
}
