using System.Numerics;
using Kavo.Engine;
using Kavo.Host.Generators;

namespace Kavo.Host.Faces;

/// <summary>A virtual face in front of the host's camera, for the face-only role: it moves left and right, nearer and
/// farther, nods and turns, and talks; sampled as the nine placed face points where its features appear in the camera
/// image, its head angles and its coefficients.</summary>
/// <remarks>
/// One round takes 16 s, four seconds each: side to side, nearer and farther, two nods, a turn to each side. The camera
/// sees the picture of a role's face camera (24° high, 9 × 16). The image is the mirror of what a camera looking back at
/// an avatar of the same pose would see, which is how the role pairs its vertices with face points. Deterministic for a
/// given time; one instance per thread.
/// </remarks>
internal sealed class FacePerformer
{
    /// <summary>The stream kind of scenario files.</summary>
    public const string StreamName = "face";

    public const float FieldOfView = 24f;
    public const float Aspect = 9f / 16f;
    public const double RoundSeconds = 16;

    private const float Distance = 1.5f;

    // The placed features in pair order, metres from the middle between the eyes, in the face's own frame (it looks
    // along +Z, its left at -X): outer and inner eye corners (left, right), nose tip, chin, brows' middle, mouth corners.
    private static readonly Vector3[] Features =
    [
        new(-0.046f, 0f, 0f), new(0.046f, 0f, 0f), new(-0.017f, 0f, 0.014f), new(0.017f, 0f, 0.014f),
        new(0f, -0.036f, 0.034f), new(0f, -0.116f, -0.008f), new(0f, 0.018f, 0.018f),
        new(-0.025f, -0.070f, 0.004f), new(0.025f, -0.070f, 0.004f),
    ];

    // The head turns about the top of the neck, behind and below the eyes.
    private static readonly Vector3 Pivot = new(0f, -0.08f, -0.09f);

    private readonly ExpressionGenerator _talk = ExpressionGenerator.Create("talk");

    /// <summary>Writes the face points (camera image, normalised, y down) and coefficients at <paramref name="seconds"/>
    /// and answers the head angles in degrees.</summary>
    public Vector3 Sample(double seconds, Span<Vector2> placedPoints, Span<float> coefficients)
    {
        _talk.Sample(seconds, coefficients);
        var (offset, distance, angles) = Pose(seconds % RoundSeconds);
        // The host's angles are mirrored in yaw and roll; the head role turns them back.
        var rotation = Quat.Euler(angles.X, -angles.Y, -angles.Z);
        // The eyes on the camera's axis at rest, looking into it.
        var eyes = new Vector3(offset, 0f, -distance);
        float tanY = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f), tanX = tanY * Aspect;
        for (int k = 0; k < Features.Length; k++)
        {
            var world = eyes + Pivot + Vector3.Transform(Features[k] - Pivot, rotation);
            // A camera at the origin looking back along -Z: its right is -X.
            var seen = new Vector3(-world.X, world.Y, -world.Z);
            float u = 0.5f + seen.X / (2f * seen.Z * tanX), v = 0.5f + seen.Y / (2f * seen.Z * tanY);
            placedPoints[k] = new Vector2(1f - u, 1f - v);
        }
        return angles;
    }

    private static (float Offset, float Distance, Vector3 Angles) Pose(double t)
    {
        int part = (int)(t / 4);
        float wave = (float)Math.Sin(2 * Math.PI * (t - 4 * part) / 4);
        return part switch
        {
            0 => (0.06f * wave, Distance, Vector3.Zero),
            1 => (0f, Distance - 0.3f * wave, Vector3.Zero),
            2 => (0f, Distance, new Vector3(14f * (float)Math.Sin(4 * Math.PI * (t - 8) / 4), 0f, 0f)),
            _ => (0f, Distance, new Vector3(0f, 28f * wave, 0f)),
        };
    }
}
