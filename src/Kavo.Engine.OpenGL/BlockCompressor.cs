namespace Kavo.Engine.OpenGL;

/// <summary>Encodes RGBA8 pixels into S3TC blocks: BC1 (colour, 8 bytes per 4×4 block) and BC3 (BC1 colour plus an alpha block, 16 bytes).</summary>
/// <remarks>
/// Endpoints are the corners of each block's colour box along the diagonal that follows the colours' spread,
/// inset by a sixteenth; every texel takes the nearest of the four palette colours. Blocks past the edge of a
/// texture whose size is not a multiple of 4 repeat the edge texels. Rows are taken top first, as stored.
/// </remarks>
internal static class BlockCompressor
{
    public static byte[] EncodeBc1(ReadOnlySpan<byte> rgba, int width, int height) => Encode(rgba, width, height, withAlpha: false);

    public static byte[] EncodeBc3(ReadOnlySpan<byte> rgba, int width, int height) => Encode(rgba, width, height, withAlpha: true);

    /// <summary>Bytes of one mip level in the block format.</summary>
    public static int EncodedSize(int width, int height, bool withAlpha) => ((width + 3) / 4) * ((height + 3) / 4) * (withAlpha ? 16 : 8);

    private static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, bool withAlpha)
    {
        var output = new byte[EncodedSize(width, height, withAlpha)];
        Span<byte> block = stackalloc byte[64];
        int offset = 0;
        for (int by = 0; by < height; by += 4)
        {
            for (int bx = 0; bx < width; bx += 4)
            {
                for (int i = 0; i < 16; i++)
                {
                    int x = Math.Min(bx + (i & 3), width - 1), y = Math.Min(by + (i >> 2), height - 1);
                    rgba.Slice((y * width + x) * 4, 4).CopyTo(block[(i * 4)..]);
                }
                if (withAlpha)
                {
                    EncodeAlpha(block, output.AsSpan(offset, 8));
                    offset += 8;
                }
                EncodeColour(block, output.AsSpan(offset, 8), fourColourOnly: withAlpha);
                offset += 8;
            }
        }
        return output;
    }

    private static void EncodeColour(ReadOnlySpan<byte> block, Span<byte> output, bool fourColourOnly)
    {
        Span<int> min = [255, 255, 255], max = [0, 0, 0], mean = [0, 0, 0];
        for (int i = 0; i < 16; i++)
            for (int c = 0; c < 3; c++)
            {
                int v = block[i * 4 + c];
                min[c] = Math.Min(min[c], v);
                max[c] = Math.Max(max[c], v);
                mean[c] += v;
            }
        // The box diagonal that follows the spread: green and blue run against red when they fall as it rises.
        for (int c = 1; c < 3; c++)
        {
            int covariance = 0;
            for (int i = 0; i < 16; i++) covariance += (block[i * 4] * 16 - mean[0]) * (block[i * 4 + c] * 16 - mean[c]);
            if (covariance < 0) (min[c], max[c]) = (max[c], min[c]);
        }
        for (int c = 0; c < 3; c++)
        {
            int inset = (max[c] - min[c]) / 16;
            max[c] -= inset;
            min[c] += inset;
        }
        ushort high = To565(max[0], max[1], max[2]), low = To565(min[0], min[1], min[2]);
        // Four-colour mode needs the first endpoint to be the larger one; otherwise BC1 would read three colours and black.
        if (high < low) (high, low) = (low, high);
        Span<int> palette = stackalloc int[12];
        From565(high, palette[..3]);
        From565(low, palette[3..6]);
        for (int c = 0; c < 3; c++)
        {
            palette[6 + c] = (2 * palette[c] + palette[3 + c]) / 3;
            palette[9 + c] = (palette[c] + 2 * palette[3 + c]) / 3;
        }
        uint indices = 0;
        if (high != low || fourColourOnly)
        {
            for (int i = 0; i < 16; i++)
            {
                int best = 0, bestDistance = int.MaxValue;
                for (int p = 0; p < 4; p++)
                {
                    int dr = block[i * 4] - palette[p * 3], dg = block[i * 4 + 1] - palette[p * 3 + 1], db = block[i * 4 + 2] - palette[p * 3 + 2];
                    int distance = dr * dr + dg * dg + db * db;
                    if (distance < bestDistance) (best, bestDistance) = (p, distance);
                }
                indices |= (uint)best << (2 * i);
            }
        }
        output[0] = (byte)high;
        output[1] = (byte)(high >> 8);
        output[2] = (byte)low;
        output[3] = (byte)(low >> 8);
        for (int k = 0; k < 4; k++) output[4 + k] = (byte)(indices >> (8 * k));
    }

    private static void EncodeAlpha(ReadOnlySpan<byte> block, Span<byte> output)
    {
        int min = 255, max = 0;
        for (int i = 0; i < 16; i++)
        {
            min = Math.Min(min, block[i * 4 + 3]);
            max = Math.Max(max, block[i * 4 + 3]);
        }
        output[0] = (byte)max;
        output[1] = (byte)min;
        ulong indices = 0;
        if (max > min)
        {
            // Eight levels from max (index 0) to min (index 1), the six between at indices 2..7.
            Span<int> levels = [max, min, (6 * max + min) / 7, (5 * max + 2 * min) / 7, (4 * max + 3 * min) / 7, (3 * max + 4 * min) / 7, (2 * max + 5 * min) / 7, (max + 6 * min) / 7];
            for (int i = 0; i < 16; i++)
            {
                int a = block[i * 4 + 3], best = 0;
                for (int l = 1; l < 8; l++)
                    if (Math.Abs(a - levels[l]) < Math.Abs(a - levels[best])) best = l;
                indices |= (ulong)best << (3 * i);
            }
        }
        for (int k = 0; k < 6; k++) output[2 + k] = (byte)(indices >> (8 * k));
    }

    private static ushort To565(int r, int g, int b) => (ushort)(((r * 31 + 127) / 255) << 11 | ((g * 63 + 127) / 255) << 5 | (b * 31 + 127) / 255);

    private static void From565(ushort value, Span<int> rgb)
    {
        int r = value >> 11, g = (value >> 5) & 63, b = value & 31;
        rgb[0] = (r << 3) | (r >> 2);
        rgb[1] = (g << 2) | (g >> 4);
        rgb[2] = (b << 3) | (b >> 2);
    }
}
