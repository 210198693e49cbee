using System.Numerics;

namespace Kavo.Content.Face;

/// <summary>Where the head's features lie, in model space of glTF (metres, feet at y = 0, facing +Z, left at +X).</summary>
/// <remarks>Every avatar shares this head, so packages made for one head fit all of them.</remarks>
internal static class HeadLayout
{
    public const float Crown = 1.772f;
    public const float EyeLine = 1.648f;
    public const float BrowLine = 1.674f;
    public const float NoseTip = 1.612f;
    public const float NoseBase = 1.601f;
    public const float Mouth = 1.578f;
    public const float Chin = 1.530f;
    public const float NeckBottom = 1.430f;

    /// <summary>Half-width of the mouth (corner x).</summary>
    public const float MouthHalfWidth = 0.024f;

    public const float EyeRadius = 0.0155f;
    public const float EyeX = 0.0325f;
    public const float EyeInnerX = 0.0175f;
    public const float EyeOuterX = 0.0478f;

    /// <summary>Cross-section at the eye line: half-width, front and back depth.</summary>
    public const float SkullHalfWidth = 0.079f, SkullFront = 0.092f, SkullBack = 0.098f;

    /// <summary>Pivot of the lower jaw (below and in front of the ears).</summary>
    public static readonly Vector3 JawPivot = new(0, 1.626f, -0.012f);

    public static readonly Vector3 HeadPivot = new(0, 1.545f, -0.012f);
    public static readonly Vector3 NeckUpper = new(0, 1.495f, -0.012f);
    public static readonly Vector3 NeckLower = new(0, 1.450f, -0.015f);

    /// <summary>Centre of the left eyeball; the right one mirrors it.</summary>
    public static Vector3 EyeCenter(bool left)
    {
        float z = SkullFront * MathF.Sqrt(1 - EyeX * EyeX / (SkullHalfWidth * SkullHalfWidth)) - EyeRadius - 0.0008f;
        return new Vector3(left ? EyeX : -EyeX, EyeLine, z);
    }

    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public static float Gauss(float d, float sigma) => MathF.Exp(-(d / sigma) * (d / sigma));

    public static float Gauss2(float dx, float sx, float dy, float sy) => MathF.Exp(-((dx / sx) * (dx / sx) + (dy / sy) * (dy / sy)));
}
