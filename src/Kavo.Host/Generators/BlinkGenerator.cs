using System.Numerics;

namespace Kavo.Host.Generators;

/// <summary>Blinks about once a second with a still head; useful to check the eyelids.</summary>
internal sealed class BlinkGenerator : ExpressionGenerator
{
    protected override Vector3 Fill(double t, Span<float> c)
    {
        float blink = Blink(t, 1.1);
        c[EyeBlinkL] = blink;
        c[EyeBlinkR] = blink;
        return Vector3.Zero;
    }
}
