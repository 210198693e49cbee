using System.Numerics;

namespace Kavo.Engine;

/// <summary>A light besides the main light, in world space, as one camera draws it.</summary>
/// <param name="Direction">World direction the light travels (unit length); the axis of a spot light's cone.</param>
/// <param name="Color">Light colour × intensity.</param>
/// <param name="Range">Distance at which a point or spot light has faded to nothing; unused for directional lights.</param>
/// <param name="SpotCosOuter">Cosine of half the cone angle of a spot light: no light outside it.</param>
/// <param name="SpotCosInner">Cosine of the angle inside which a spot light shines at full strength.</param>
public readonly record struct AdditionalLight(LightType Type, Vector3 Position, Vector3 Direction, Vector3 Color, float Range, float SpotCosOuter, float SpotCosInner)
{
    /// <summary>How strongly the light reaches <paramref name="point"/> before its cone and the surface's angle: 1 at the light, 0 at its range.</summary>
    /// <remarks>The same fall-off the shaders use: (1 - (d / range)²)², clamped.</remarks>
    public float Attenuation(Vector3 point)
    {
        if (Type == LightType.Directional) return 1f;
        if (Range <= 0f) return 0f;
        float ratio = Vector3.Distance(point, Position) / Range;
        float window = Math.Clamp(1f - ratio * ratio, 0f, 1f);
        return window * window;
    }

    /// <summary>Builds the record of <paramref name="light"/>; a spot light's soft edge is the outer fifth of its cone.</summary>
    public static AdditionalLight Of(Light light)
    {
        var color = new Vector3(light.color.R, light.color.G, light.color.B) * light.intensity;
        float halfAngle = Math.Clamp(light.spotAngle, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
        return new AdditionalLight(light.lightType, light.Node.Position, Vec3.SafeNormalize(light.Node.Forward), color, MathF.Max(light.range, 0f),
            MathF.Cos(halfAngle), MathF.Cos(halfAngle * 0.8f));
    }
}
