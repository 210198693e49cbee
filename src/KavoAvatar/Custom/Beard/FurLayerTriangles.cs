using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The triangles of one shell layer: those whose fur can reach the layer.</summary>
/// <remarks>
/// The fur shader discards every fragment whose mask, read per vertex and interpolated across the triangle, is below the
/// layer's offset. A triangle whose three vertices all lie below it draws nothing, yet a software rasteriser still sets it
/// up and shades its blocks before discarding them, once per layer. Each vertex is judged by the largest texel its
/// bilinear read can touch (clamped and wrapped alike), less a margin for a compressed copy on the device, so no
/// triangle that could draw a pixel is left out.
/// </remarks>
internal static class FurLayerTriangles
{
    /// <summary>How far below the layer's offset a mask texel still counts as reaching it.</summary>
    private const float Margin = 0.05f;

    /// <summary>The mask each vertex can read at most, in [0, 1]; null when <paramref name="mask"/> has no pixels on the CPU.</summary>
    public static float[]? VertexReach(Texture2D? mask, ReadOnlySpan<Vector2> uv)
    {
        if (mask is null || mask.IsEmpty || mask.RawPixels.Length < mask.Width * mask.Height * 4) return null;
        var reach = new float[uv.Length];
        for (int i = 0; i < uv.Length; i++) reach[i] = MostAt(mask, uv[i]);
        return reach;
    }

    /// <summary>The triangles of <paramref name="triangles"/> with a vertex whose reach is at least <paramref name="offset"/>.</summary>
    public static int[] Reaching(int[] triangles, float[] reach, float offset)
    {
        var kept = new List<int>(triangles.Length);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (Reach(reach, a) < offset - Margin && Reach(reach, b) < offset - Margin && Reach(reach, c) < offset - Margin) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
        }
        return kept.ToArray();
    }

    // A vertex the mesh's UVs do not cover is kept: nothing is known of its mask.
    private static float Reach(float[] reach, int vertex) => (uint)vertex < (uint)reach.Length ? reach[vertex] : 1f;

    // Texture rows are stored top first and v = 0 reads the first row; a bilinear read at uv touches the two texels on
    // either side of u * width - 0.5 (and of v), which wrap or clamp at the borders.
    private static float MostAt(Texture2D mask, Vector2 uv)
    {
        int w = mask.Width, h = mask.Height;
        float fx = uv.X * w - 0.5f, fy = uv.Y * h - 0.5f;
        // Far outside the texture nothing is known of how the device wraps: such a vertex is kept.
        if (!(MathF.Abs(fx) < 1e6f) || !(MathF.Abs(fy) < 1e6f)) return 1f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        var pixels = mask.RawPixels;
        byte most = 0;
        for (int dy = 0; dy <= 1; dy++)
            for (int dx = 0; dx <= 1; dx++)
            {
                int x = x0 + dx, y = y0 + dy;
                most = Math.Max(most, pixels[(Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)) * 4]);
                most = Math.Max(most, pixels[(Wrap(y, h) * w + Wrap(x, w)) * 4]);
            }
        return most / 255f;
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;
}
