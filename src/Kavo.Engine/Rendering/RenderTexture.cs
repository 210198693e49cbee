namespace Kavo.Engine;

/// <summary>A texture that cameras, blits and compute kernels draw into.</summary>
/// <remarks>
/// Rows are stored top first, like <see cref="Texture2D"/>: texel row 0 is the top of the rendered picture.
/// The GPU copy is made on first use; <see cref="Texture.GetNativeTexturePtr"/> is its GL texture name.
/// </remarks>
public sealed partial class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth, TextureFormat format = TextureFormat.RGBA32, string name = "RenderTexture")
        : base(name, width, height)
    {
        if (depth is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depth), depth, "depth bits are 0, 16, 24 or 32");
        if (format == TextureFormat.RGB24) throw new ArgumentException("render textures are RGBA32 or RGBAFloat", nameof(format));
        Depth = depth;
        Format = format;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Bits of the depth buffer: 0 (none), 16, 24 or 32.</summary>
    public int Depth { get; }

    public TextureFormat Format { get; }

    /// <summary>Lets compute kernels write the texture as an image; set before first use.</summary>
    public bool EnableRandomWrite { get; set; }

    /// <summary>True while the texture is handed out by <see cref="GetTemporary"/>.</summary>
    internal bool IsTemporaryInUse { get; set; }

    /// <summary>Increases when a camera, blit or kernel wrote into the texture.</summary>
    public int RenderVersion { get; internal set; }

    /// <summary>Makes the GPU copy now (otherwise it is made on first use).</summary>
    public void Create() => GetNativeTexturePtr();

    /// <summary>The render texture that <see cref="Texture2D.ReadPixels"/> reads from, or none for display 0.</summary>
    public static RenderTexture? Active
    {
        get => CurrentGraphics.ActiveRenderTexture;
        set => CurrentGraphics.ActiveRenderTexture = value;
    }

    /// <summary>A pooled render texture of that size and format; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, TextureFormat format = TextureFormat.RGBA32) =>
        CurrentGraphics.TemporaryTextures.Get(width, height, depth, format);

    /// <summary>Returns a texture of <see cref="GetTemporary"/> to the pool.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is null) return;
        CurrentGraphics.TemporaryTextures.Release(texture);
    }

    private static RenderSystem CurrentGraphics =>
        (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Graphics;
}
