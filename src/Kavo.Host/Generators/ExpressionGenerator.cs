using System.Numerics;
using KavoAvatar;

namespace Kavo.Host.Generators;

/// <summary>Plausible expression coefficient curves over time, with head motion.</summary>
/// <remarks>Deterministic for a given time; any thread may sample its own instance.</remarks>
internal abstract class ExpressionGenerator
{
    protected static readonly int EyeBlinkL = BlendShapeDefine.IndexOf("eyeBlink_L");
    protected static readonly int EyeBlinkR = BlendShapeDefine.IndexOf("eyeBlink_R");
    protected static readonly int JawOpen = BlendShapeDefine.IndexOf("jawOpen");
    protected static readonly int MouthSmileL = BlendShapeDefine.IndexOf("mouthSmile_L");
    protected static readonly int MouthSmileR = BlendShapeDefine.IndexOf("mouthSmile_R");
    protected static readonly int CheekSquintL = BlendShapeDefine.IndexOf("cheekSquint_L");
    protected static readonly int CheekSquintR = BlendShapeDefine.IndexOf("cheekSquint_R");
    protected static readonly int EyeSquintL = BlendShapeDefine.IndexOf("eyeSquint_L");
    protected static readonly int EyeSquintR = BlendShapeDefine.IndexOf("eyeSquint_R");
    protected static readonly int MouthFunnel = BlendShapeDefine.IndexOf("mouthFunnel");
    protected static readonly int MouthPucker = BlendShapeDefine.IndexOf("mouthPucker");
    protected static readonly int MouthClose = BlendShapeDefine.IndexOf("mouthClose");
    protected static readonly int BrowInnerUp = BlendShapeDefine.IndexOf("browInnerUp");
    protected static readonly int MouthLowerDownL = BlendShapeDefine.IndexOf("mouthLowerDown_L");
    protected static readonly int MouthLowerDownR = BlendShapeDefine.IndexOf("mouthLowerDown_R");

    /// <summary>The generator named in scenario files ("idle", "talk", "smile", "blink", "turn").</summary>
    public static ExpressionGenerator Create(string name) => name switch
    {
        "idle" => new IdleGenerator(),
        "talk" => new TalkGenerator(),
        "smile" => new SmileGenerator(),
        "blink" => new BlinkGenerator(),
        "turn" => new TurnGenerator(),
        _ => throw new ArgumentException($"unknown expression generator '{name}'", nameof(name)),
    };

    /// <summary>Writes the 52 coefficients at <paramref name="seconds"/> and answers the head angles in degrees.</summary>
    public Vector3 Sample(double seconds, Span<float> coefficients)
    {
        if (coefficients.Length < BlendShapeDefine.EXPRESSION_NUM) throw new ArgumentException("needs 52 coefficients", nameof(coefficients));
        coefficients.Clear();
        var angles = Fill(seconds, coefficients);
        for (int i = 0; i < BlendShapeDefine.EXPRESSION_NUM; i++) coefficients[i] = Math.Clamp(coefficients[i], 0f, 1f);
        return angles;
    }

    protected abstract Vector3 Fill(double t, Span<float> c);

    /// <summary>Eyelid closure of a natural blink recurring with <paramref name="period"/> seconds (jittered).</summary>
    protected static float Blink(double t, double period)
    {
        // A fixed jitter per blink keeps the rhythm from looking mechanical.
        long n = (long)Math.Floor(t / period);
        double start = n * period + period * 0.35 * Hash(n);
        double local = t - start;
        if (local < 0) return 0;
        if (local < 0.08) return (float)(local / 0.08);
        if (local < 0.12) return 1;
        if (local < 0.24) return (float)(1 - (local - 0.12) / 0.12);
        return 0;
    }

    /// <summary>Slow head sway in degrees.</summary>
    protected static Vector3 Sway(double t, float amount) => new(
        (float)(Math.Sin(t * 0.7) * 3 + Math.Sin(t * 1.9) * 1) * amount,
        (float)(Math.Sin(t * 0.45 + 1) * 6 + Math.Sin(t * 1.3) * 1.5) * amount,
        (float)(Math.Sin(t * 0.33 + 2) * 2) * amount);

    protected static float Hash(long n)
    {
        ulong x = (ulong)n * 0x9E3779B97F4A7C15UL;
        x ^= x >> 31;
        x *= 0xBF58476D1CE4E5B9UL;
        x ^= x >> 29;
        return (x & 0xFFFF) / 65535f;
    }
}
