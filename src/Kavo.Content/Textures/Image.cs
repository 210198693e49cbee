/*
 * Holds pixels as one row-major byte array that Fill writes through Set, Get reads back and ToPng
 * encodes. Colours are floats outside and bytes inside, so a stored channel is clamped to 0..1 and
 * rounded to a step of 1/255.
 */
using System.Numerics;
using StbImageWriteSharp;

namespace Kavo.Content.Textures;

/// <summary>An 8-bit RGBA image in memory, top row first, with PNG output.</summary>
internal sealed class Image
{
    public Image(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Fills every pixel from a function of the texel centre in UV space (0..1, v downwards); colours 0..1.</summary>
    public Image Fill(Func<float, float, Vector4> shade)
    {
        // Rows run in parallel and write separate bytes, so shade must tolerate calls from several
        // threads at once.
        Parallel.For(0, Height, y =>
        {
            float v = (y + 0.5f) / Height;
            for (int x = 0; x < Width; x++)
                Set(x, y, shade((x + 0.5f) / Width, v));
        });
        return this;
    }

    public void Set(int x, int y, Vector4 color)
    {
        // At width 8, texel (3, 2) starts at byte (2 * 8 + 3) * 4 = 76.
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(color.X);
        Pixels[i + 1] = ToByte(color.Y);
        Pixels[i + 2] = ToByte(color.Z);
        Pixels[i + 3] = ToByte(color.W);
    }

    public Vector4 Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Vector4(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]) / 255f;
    }

    public byte[] ToPng()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(Pixels, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static Image Solid(int size, Vector4 color) => new Image(size, size).Fill((_, _) => color);

    /// <summary>
    /// Clamping before the cast keeps bright values from wrapping: 1.2 rounds to 306 and is stored
    /// as 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
