using System.Numerics;

namespace Kavo.Host.Poses;

/// <summary>The 21 points of a hand (wrist, then four per finger from the thumb to the little finger) from the wrist's
/// place, the direction of the fingers, the way the palm faces and how far the fingers are closed.</summary>
internal static class HandModel
{
    public const int PointCount = 21;
    public const int ThumbTip = 4;
    public const int IndexTip = 8;
    public const int LittleTip = 20;

    // Per finger from index to little: sideways place of the knuckle on the palm (towards the thumb positive), and the
    // lengths of the three segments, metres.
    private static readonly (float Across, float A, float B, float C)[] Fingers =
    [
        (0.026f, 0.040f, 0.025f, 0.022f), (0.008f, 0.045f, 0.028f, 0.024f), (-0.010f, 0.042f, 0.026f, 0.022f), (-0.026f, 0.032f, 0.020f, 0.018f),
    ];

    // How far each joint of a finger bends in a fist, degrees, from the knuckle outwards.
    private static readonly float[] FistBend = [75f, 95f, 65f];
    private static readonly float[] ThumbFistBend = [25f, 40f, 45f];

    /// <summary>Writes the 21 points; <paramref name="left"/> names the user's left hand.</summary>
    public static void Points(Span<Vector3> points, Vector3 wrist, Vector3 fingers, Vector3 palm, bool left, float curl)
    {
        var along = Vector3.Normalize(fingers);
        var outOfPalm = palm - Vector3.Dot(palm, along) * along;
        outOfPalm = outOfPalm.LengthSquared() < 1e-8f ? Vector3.UnitZ : Vector3.Normalize(outOfPalm);
        // Towards the thumb: on the right hand with the palm to the camera and the fingers up, the user's right.
        var thumbSide = left ? Vector3.Cross(along, outOfPalm) : Vector3.Cross(outOfPalm, along);
        curl = Math.Clamp(curl, 0f, 1f);
        points[0] = wrist;

        var thumbDirection = Vector3.Normalize(0.55f * along + 0.8f * thumbSide + 0.15f * outOfPalm);
        var thumbCurl = Vector3.Normalize(-thumbSide - outOfPalm);
        Chain(points, 1, wrist + 0.02f * along + 0.022f * thumbSide, thumbDirection, thumbCurl, [0.035f, 0.032f, 0.025f], ThumbFistBend, curl);
        for (int f = 0; f < Fingers.Length; f++)
        {
            var (across, a, b, c) = Fingers[f];
            Chain(points, 5 + 4 * f, wrist + 0.085f * along + across * thumbSide, along, -outOfPalm, [a, b, c], FistBend, curl);
        }
    }

    // The start point and three segments after it, each turned from direction towards bendTowards by its share of the fist.
    private static void Chain(Span<Vector3> points, int first, Vector3 start, Vector3 direction, Vector3 bendTowards, ReadOnlySpan<float> lengths,
        ReadOnlySpan<float> fist, float curl)
    {
        points[first] = start;
        float angle = 0;
        for (int s = 0; s < 3; s++)
        {
            angle += fist[s] * curl * MathF.PI / 180f;
            points[first + s + 1] = points[first + s] + lengths[s] * (MathF.Cos(angle) * direction + MathF.Sin(angle) * bendTowards);
        }
    }
}
