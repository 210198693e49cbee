using System.Numerics;

namespace Kavo.Host.Generators;

/// <summary>Resting face: blinks every few seconds, a faint smile now and then, slow head sway.</summary>
internal sealed class IdleGenerator : ExpressionGenerator
{
    protected override Vector3 Fill(double t, Span<float> c)
    {
        float blink = Blink(t, 3.7);
        c[EyeBlinkL] = blink;
        c[EyeBlinkR] = blink;
        float smile = (float)Math.Max(0, Math.Sin(t * 0.25)) * 0.25f;
        c[MouthSmileL] = smile;
        c[MouthSmileR] = smile;
        c[JawOpen] = 0.03f + (float)Math.Max(0, Math.Sin(t * 0.6)) * 0.04f;
        return Sway(t, 1f);
    }
}
