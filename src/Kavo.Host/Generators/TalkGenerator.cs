/*
 * Time is cut into 0.19 s syllables whose hashed index picks loudness, lip rounding and pauses, so
 * equal times give equal faces.
 */
using System.Numerics;

namespace Kavo.Host.Generators;

/// <summary>Speech: the jaw opens and closes at syllable rate, lips round and spread, small nods.</summary>
internal sealed class TalkGenerator : ExpressionGenerator
{
    protected override Vector3 Fill(double t, Span<float> c)
    {
        const double syllable = 0.19;
        long n = (long)Math.Floor(t / syllable);
        double phase = t / syllable - n;
        float loud = 0.35f + 0.55f * Hash(n);
        // Pauses between phrases.
        bool pause = Hash(n / 9) < 0.25f && n % 9 > 6;
        // The half sine is 0 at both ends of a syllable, so the jaw stays continuous although
        // loudness jumps between syllables.
        float open = pause ? 0f : loud * (float)Math.Sin(Math.PI * phase);
        c[JawOpen] = open;
        c[MouthLowerDownL] = open * 0.4f;
        c[MouthLowerDownR] = open * 0.4f;
        // The offset of 1000 draws a hash other than the loudness one, so rounding doesn't simply
        // follow loud syllables.
        float round = Hash(n + 1000) > 0.6f ? open * 0.8f : 0f;
        c[MouthFunnel] = round * 0.7f;
        c[MouthPucker] = round * 0.5f;
        c[MouthSmileL] = 0.15f + (1 - round) * 0.1f;
        c[MouthSmileR] = 0.15f + (1 - round) * 0.1f;
        c[BrowInnerUp] = (float)Math.Max(0, Math.Sin(t * 1.7)) * 0.3f;
        float blink = Blink(t, 2.9);
        c[EyeBlinkL] = blink;
        c[EyeBlinkR] = blink;
        var sway = Sway(t, 1.2f);
        return sway with { X = sway.X + open * 4f };
    }
}
