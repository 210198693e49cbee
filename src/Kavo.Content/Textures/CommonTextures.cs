using System.Numerics;

namespace Kavo.Content.Textures;

/// <summary>Textures not tied to a mesh layout: noise for fur, fabric and hair patterns, plain colours.</summary>
internal static class CommonTextures
{
    /// <summary>Fur noise, tileable: every texel the foot of one strand, its height in red (0 where none grows, about half
    /// the texels) and its shade in green; denser and longer in slow patches, as hair grows.</summary>
    public static Image FurNoise() => new Image(256, 256).Fill((u, v) =>
    {
        int x = (int)(u * 256), y = (int)(v * 256);
        float patch = Noise.Value(u, v, 16, 12);
        bool grows = Noise.Hash(x, y, 77) < 0.3f + 0.3f * patch;
        float height = grows ? (0.35f + 0.65f * Noise.Hash(x, y, 78)) * (0.75f + 0.25f * patch) : 0;
        return new Vector4(height, Noise.Hash(x, y, 79), height, 1);
    });

    /// <summary>Woven fabric in one colour.</summary>
    public static Image Fabric(Vector3 color, int seed) => new Image(256, 256).Fill((u, v) =>
    {
        float weave = 0.5f + 0.5f * MathF.Sin(u * 256 * MathF.PI) * MathF.Sin(v * 256 * MathF.PI);
        float n = Noise.Fractal(u, v, 16, 3, seed);
        return new Vector4(color * (0.85f + 0.1f * weave + 0.12f * (n - 0.5f)), 1);
    });

    /// <summary>Teeth along the arc (v): white at the front, falling into the mouth's shadow towards the back.</summary>
    public static Image Teeth() => new Image(8, 64).Fill((_, v) =>
    {
        float front = Face.HeadLayout.Smooth(0.05f, 0.4f, MathF.Min(v, 1 - v));
        return new Vector4(new Vector3(0.95f, 0.93f, 0.88f) * (0.25f + 0.75f * front), 1);
    });

    /// <summary>Grey hair strands running along v; the hair shader gives them their colours.</summary>
    public static Image HairStrands(int seed) => new Image(256, 256).Fill((u, v) =>
    {
        float strand = Math.Clamp(0.62f + 0.4f * Noise.Value(u, v * 0.05f, 96, seed), 0, 1);
        return new Vector4(strand, strand, strand, 1);
    });
}
