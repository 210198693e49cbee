namespace Kavo.Engine.OpenGL.Tests.Support;

/// <summary>RGBA8 pixels read back from a render target, rows top first.</summary>
public sealed class Pixels(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public static Pixels Read(RenderTexture texture)
    {
        var rgba = new byte[texture.Width * texture.Height * 4];
        Engine.Current!.Graphics.Device.ReadPixels(texture, 0, 0, 0, texture.Width, texture.Height, rgba);
        return new Pixels(texture.Width, texture.Height, rgba);
    }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    /// <summary>True when the pixel differs from <paramref name="background"/> by more than a small tolerance.</summary>
    public bool Covered(int x, int y, Color background, int tolerance = 8)
    {
        var p = this[x, y];
        return Math.Abs(p.R - background.R * 255) > tolerance || Math.Abs(p.G - background.G * 255) > tolerance || Math.Abs(p.B - background.B * 255) > tolerance;
    }

    /// <summary>Number of pixels that differ from the background.</summary>
    public int CoveredCount(Color background)
    {
        int count = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Covered(x, y, background)) count++;
        return count;
    }

    /// <summary>Number of pixels covered in one picture and not in the other (both the same size).</summary>
    public int CoverageDifference(Pixels other, Color background)
    {
        int count = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (Covered(x, y, background) != other.Covered(x, y, background)) count++;
        return count;
    }

    public static void AssertColor((byte R, byte G, byte B, byte A) actual, int r, int g, int b, int tolerance = 6)
    {
        Assert.True(Math.Abs(actual.R - r) <= tolerance && Math.Abs(actual.G - g) <= tolerance && Math.Abs(actual.B - b) <= tolerance,
            $"expected ({r}, {g}, {b}) within {tolerance}, got ({actual.R}, {actual.G}, {actual.B})");
    }
}
