using System.Numerics;

namespace Kavo.Content.Textures;

/// <summary>Textures not tied to a mesh layout: noise for fur, fabric and hair patterns, plain colours.</summary>
internal static class CommonTextures
{
    /// <summary>Fur noise: strand density in red (and in every channel), tileable.</summary>
    public static Image FurNoise() => new Image(256, 256).Fill((u, v) =>
    {
        float n = Noise.Hash((int)(u * 256), (int)(v * 256), 77);
        float cell = Noise.Value(u, v, 64, 12);
        float s = Math.Clamp(n * 0.7f + cell * 0.5f - 0.1f, 0, 1);
        return new Vector4(s, s, s, 1);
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
