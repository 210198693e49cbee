using System.Globalization;
using Kavo.Content.Face;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Resources;

/// <summary>The idle-expression recording: 24 s of a face at rest, breathing, blinking at natural intervals, now and then
/// glancing aside, with a faint smile and slow head motion; it ends calm, eyes open, as it is held.</summary>
/// <remarks>Frames are 20 ms apart: a role shows every second one at its 25 frames a second.</remarks>
internal static class DefaultExpression
{
    public const int FramesPerSecond = 50;
    public const float Seconds = 24;
    public const int Frames = (int)(Seconds * FramesPerSecond);

    /// <summary>When each blink closes the eyes, in seconds: two to five seconds apart, once twice in a row.</summary>
    private static readonly float[] BlinkTimes = [1.3f, 4.6f, 7.9f, 8.3f, 11.8f, 15.0f, 18.7f, 21.2f];

    /// <summary>Glances: from when, where both eyes look (to the user's right and up, each -1 to 1).</summary>
    private static readonly (float Time, float Right, float Up)[] Glances =
    [
        (0f, 0f, 0f), (2.8f, -0.16f, 0.05f), (6.1f, 0.10f, -0.10f), (9.6f, 0f, 0f), (13.2f, 0.18f, 0.03f),
        (16.4f, -0.08f, -0.12f), (19.9f, 0.06f, 0.07f), (22.4f, 0f, 0f),
    ];

    /// <summary>Alternating lines of 52 coefficients and 3 head angles, line feeds between lines, none at the end.</summary>
    public static string Text()
    {
        var lines = new List<string>(2 * Frames);
        for (int f = 0; f < Frames; f++)
        {
            float t = (float)f / FramesPerSecond;
            var (values, angles) = Frame(t);
            lines.Add(string.Join(",", values.Select(Format)));
            lines.Add(string.Join(",", angles.Select(Format)));
        }
        return string.Join("\n", lines);
    }

    private static (float[] Values, float[] Angles) Frame(float t)
    {
        var values = new float[ExpressionNames.Count];
        void Set(string name, float value) => values[ExpressionNames.IndexOf(name)] = Math.Clamp(value, 0, 1);

        // A breath every four seconds: the jaw drops a little and the head lifts with each breath in.
        float breath = 0.5f - 0.5f * MathF.Cos(2 * MathF.PI * t / 4.1f);
        Set("jawOpen", 0.01f + 0.025f * breath);
        Set("mouthClose", 0.01f + 0.02f * breath);

        float blink = BlinkTimes.Select(b => Blink(t - b)).Max();
        Set("eyeBlink_L", blink);
        Set("eyeBlink_R", blink);

        var (right, up) = Gaze(t);
        // Both eyes turn the same way: to the user's right the left eye looks in and the right eye out.
        Set("eyeLookIn_L", right);
        Set("eyeLookOut_R", right);
        Set("eyeLookOut_L", -right);
        Set("eyeLookIn_R", -right);
        Set("eyeLookUp_L", up);
        Set("eyeLookUp_R", up);
        Set("eyeLookDown_L", -up);
        Set("eyeLookDown_R", -up);

        float smile = 0.10f + 0.05f * MathF.Sin(t * 0.45f) + 0.03f * MathF.Sin(t * 1.3f + 2);
        Set("mouthSmile_L", smile);
        Set("mouthSmile_R", smile * 0.92f);
        Set("browInnerUp", 0.05f + 0.04f * MathF.Sin(t * 0.7f + 1));
        Set("cheekSquint_L", 0.3f * smile);
        Set("cheekSquint_R", 0.3f * smile);

        // Slow head motion of a few degrees, a sum of unrelated swings so it never quite repeats, turning a little after each
        // glance; it settles at the end.
        float settle = 1 - Smooth(Seconds - 1.8f, Seconds - 0.2f, t);
        float pitch = -1.2f * breath + settle * (2.2f * MathF.Sin(t * 0.61f) + 0.8f * MathF.Sin(t * 1.7f + 0.5f));
        float yaw = settle * (4.5f * MathF.Sin(t * 0.37f + 0.4f) + 1.5f * MathF.Sin(t * 1.05f + 2.1f) + 12f * right);
        float roll = settle * (1.6f * MathF.Sin(t * 0.43f + 1.1f) + 0.6f * MathF.Sin(t * 1.3f));
        return (values, [pitch, yaw, roll]);
    }

    /// <summary>A blink <paramref name="dt"/> seconds after it began: shut in 70 ms, held 40 ms, open again in 150 ms.</summary>
    private static float Blink(float dt) =>
        dt < 0 || dt > 0.26f ? 0 : dt < 0.07f ? Smooth(0, 0.07f, dt) : dt < 0.11f ? 1 : 1 - Smooth(0.11f, 0.26f, dt);

    /// <summary>Where the eyes look at <paramref name="t"/>: each glance is reached in a tenth of a second and held.</summary>
    private static (float Right, float Up) Gaze(float t)
    {
        var (right, up) = (0f, 0f);
        for (int i = 1; i < Glances.Length; i++)
        {
            float w = Smooth(Glances[i].Time, Glances[i].Time + 0.1f, t);
            right += (Glances[i].Right - Glances[i - 1].Right) * w;
            up += (Glances[i].Up - Glances[i - 1].Up) * w;
        }
        return (right, up);
    }

    private static string Format(float v) => MathF.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
}
