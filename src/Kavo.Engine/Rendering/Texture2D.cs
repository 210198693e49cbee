using StbImageSharp;

namespace Kavo.Engine;

/// <summary>A 2D texture with CPU pixels; <see cref="Apply"/> marks them for upload.</summary>
/// <remarks>Pixels are 8-bit RGBA (RGB24 keeps alpha 255), rows top first.</remarks>
public sealed partial class Texture2D : Texture
{
    private byte[] _pixels;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32, bool mipChain = true, string name = "Texture2D")
        : base(name, width, height)
    {
        if (format == TextureFormat.RGBAFloat) throw new ArgumentException("float textures are render textures", nameof(format));
        Format = format;
        MipChain = mipChain;
        _pixels = new byte[checked(width * height * 4)];
    }

    public TextureFormat Format { get; }

    /// <summary>Whether the GPU copy carries mip maps.</summary>
    public bool MipChain { get; }

    /// <summary>Increases with every <see cref="Apply"/>; the device uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>Asks the device to compress the GPU copy when it supports it.</summary>
    public bool CompressOnUpload { get; set; }

    /// <summary>The RGBA bytes, four per pixel, rows top first.</summary>
    public ReadOnlySpan<byte> RawPixels => _pixels;

    /// <summary>Writable RGBA bytes; call <see cref="Apply"/> after changing them.</summary>
    public Span<byte> GetRawPixelsForWriting() => _pixels;

    public Color GetPixel(int x, int y)
    {
        int i = PixelOffset(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = PixelOffset(x, y);
        _pixels[i] = ToByte(color.R);
        _pixels[i + 1] = ToByte(color.G);
        _pixels[i + 2] = ToByte(color.B);
        _pixels[i + 3] = Format == TextureFormat.RGB24 ? (byte)255 : ToByte(color.A);
    }

    /// <summary>Replaces all pixels with RGBA bytes of this texture's size.</summary>
    public void SetRawPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
            throw new ArgumentException($"texture '{Name}' needs {_pixels.Length} bytes, got {rgba.Length}");
        rgba.CopyTo(_pixels);
    }

    /// <summary>Marks the pixels changed so the device uploads them before the next use.</summary>
    public void Apply() => Version++;

    /// <summary>Decodes a PNG or JPEG image into a new texture.</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image or have no pixels.</exception>
    public static Texture2D Decode(ReadOnlySpan<byte> encoded, string name)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(encoded.ToArray(), ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"'{name}' is not a readable PNG or JPEG image: {e.Message}", e);
        }
        if (image.Width <= 0 || image.Height <= 0) throw new InvalidDataException($"'{name}' has no pixels");
        var texture = new Texture2D(image.Width, image.Height, TextureFormat.RGBA32, mipChain: true, name);
        texture.SetRawPixels(image.Data);
        texture.Apply();
        return texture;
    }

    protected override EngineObject CloneAsset()
    {
        var copy = new Texture2D(Width, Height, Format, MipChain, Name) { FilterMode = FilterMode, WrapMode = WrapMode, CompressOnUpload = CompressOnUpload };
        copy.SetRawPixels(_pixels);
        copy.Apply();
        return copy;
    }

    private int PixelOffset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) outside {Width}x{Height}");
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
