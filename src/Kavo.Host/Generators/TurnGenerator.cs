using System.Numerics;

namespace Kavo.Host.Generators;

/// <summary>Looks around: the head turns to one side, holds, turns to the other and back, with small nods, blinks and a
/// faint smile while it looks aside.</summary>
internal sealed class TurnGenerator : ExpressionGenerator
{
    private const double Period = 7.0;
    private const float Yaw = 24f;
    private static readonly float[] Stops = [0f, 1f, 0f, -1f, 0f];

    protected override Vector3 Fill(double t, Span<float> c)
    {
        // Right, centre, left, centre: each quarter eases over its first 40 % and holds for the rest.
        double phase = t / Period - Math.Floor(t / Period);
        int quarter = (int)(phase * 4);
        double local = Math.Min(1, (phase * 4 - quarter) / 0.4);
        float eased = (float)(0.5 - 0.5 * Math.Cos(local * Math.PI));
        float side = Stops[quarter] + (Stops[quarter + 1] - Stops[quarter]) * eased;

        float aside = MathF.Abs(side);
        c[MouthSmileL] = 0.1f + aside * 0.3f;
        c[MouthSmileR] = 0.1f + aside * 0.3f;
        c[CheekSquintL] = aside * 0.2f;
        c[CheekSquintR] = aside * 0.2f;
        // People blink as they turn their head.
        float blink = Math.Max(Blink(t, 3.1), local is > 0.05 and < 0.2 && quarter % 2 == 0 ? 1f : 0f);
        c[EyeBlinkL] = blink;
        c[EyeBlinkR] = blink;
        var sway = Sway(t, 0.6f);
        return new Vector3(sway.X + (float)Math.Sin(t * 1.1) * 4f, sway.Y + side * Yaw, sway.Z - side * 4f);
    }
}
