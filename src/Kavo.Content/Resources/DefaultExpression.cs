using System.Globalization;
using System.Text;
using Kavo.Content.Face;

namespace Kavo.Content.Resources;

/// <summary>The idle-expression recording: 100 frames (4 s at 25 fps) of blinks, a faint smile and slow head motion.</summary>
internal static class DefaultExpression
{
    public const int Frames = 100;

    /// <summary>Alternating lines of 52 coefficients and 3 head angles, line feeds between lines, none at the end.</summary>
    public static string Text()
    {
        var lines = new List<string>();
        int blinkL = ExpressionNames.IndexOf("eyeBlink_L"), blinkR = ExpressionNames.IndexOf("eyeBlink_R");
        int smileL = ExpressionNames.IndexOf("mouthSmile_L"), smileR = ExpressionNames.IndexOf("mouthSmile_R");
        int browUp = ExpressionNames.IndexOf("browInnerUp"), jaw = ExpressionNames.IndexOf("jawOpen");
        int lookUpL = ExpressionNames.IndexOf("eyeLookUp_L"), lookUpR = ExpressionNames.IndexOf("eyeLookUp_R");
        int[] blinkFrames = [18, 61, 88];
        for (int f = 0; f < Frames; f++)
        {
            float t = f / 25f;
            var values = new float[52];
            float blink = blinkFrames.Select(b => MathF.Max(0, 1 - MathF.Abs(f - b) / 3f)).Max();
            values[blinkL] = values[blinkR] = blink;
            values[smileL] = values[smileR] = 0.12f + 0.06f * MathF.Sin(t * 0.9f);
            values[browUp] = 0.08f + 0.06f * MathF.Sin(t * 1.3f + 1);
            values[jaw] = 0.03f + 0.02f * MathF.Sin(t * 2.1f);
            values[lookUpL] = values[lookUpR] = 0.1f * MathF.Max(0, MathF.Sin(t * 0.7f));
            float pitch = 3 * MathF.Sin(t * 0.8f), yaw = 6 * MathF.Sin(t * 0.5f + 0.4f), roll = 2 * MathF.Sin(t * 0.6f + 1.1f);
            lines.Add(string.Join(",", values.Select(Format)));
            lines.Add(string.Join(",", new[] { pitch, yaw, roll }.Select(Format)));
        }
        return string.Join("\n", lines);
    }

    private static string Format(float v) => MathF.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
}
