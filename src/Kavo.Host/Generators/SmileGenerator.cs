/*
 * One raised-cosine value scales the mouth, cheeks, eyes, jaw and head tilt together, with blinks
 * and sway laid over it.
 */
using System.Numerics;

namespace Kavo.Host.Generators;

/// <summary>A smile that grows and fades every few seconds, with cheeks and eyes joining in.</summary>
internal sealed class SmileGenerator : ExpressionGenerator
{
    protected override Vector3 Fill(double t, Span<float> c)
    {
        // Runs 0 to 1 and back in 5 s: 0 at t = 0, 1 at 2.5.
        float smile = (float)(0.5 - 0.5 * Math.Cos(t * Math.PI / 2.5));
        c[MouthSmileL] = smile * 0.9f;
        c[MouthSmileR] = smile * 0.9f;
        c[CheekSquintL] = smile * 0.6f;
        c[CheekSquintR] = smile * 0.6f;
        c[EyeSquintL] = smile * 0.4f;
        c[EyeSquintR] = smile * 0.4f;
        c[JawOpen] = smile * 0.15f;
        float blink = Blink(t, 4.3);
        // The larger value wins, so a blink still closes fully.
        c[EyeBlinkL] = Math.Max(blink, smile * 0.2f);
        c[EyeBlinkR] = Math.Max(blink, smile * 0.2f);
        return Sway(t, 0.8f) + new Vector3(-smile * 3f, 0, smile * 4f);
    }
}
