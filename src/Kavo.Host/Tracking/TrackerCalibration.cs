using System.Numerics;

namespace Kavo.Host.Tracking;

/// <summary>The user's neutral face for one tracker, subtracted from every frame it sends.</summary>
/// <remarks>
/// A resting smile or a head held a little to the side is taken as the neutral once (Calibrate) and removed from then on:
/// each coefficient becomes its tracked value minus the neutral's, at least 0; each head angle the tracked angle minus the
/// neutral's, in (-180, 180]. Set on the main thread, applied on the receiver's: the neutral is swapped whole.
/// </remarks>
internal sealed class TrackerCalibration
{
    private volatile CalibrationNeutral? _neutral;

    /// <summary>The neutral in force; none when uncalibrated.</summary>
    public CalibrationNeutral? Neutral => _neutral;

    /// <summary>Takes <paramref name="coefficients"/> and <paramref name="headAngles"/> as the neutral.</summary>
    public void Set(ReadOnlySpan<float> coefficients, Vector3 headAngles)
    {
        var copy = new float[TrackedExpressionSender.CoefficientCount];
        coefficients[..Math.Min(coefficients.Length, copy.Length)].CopyTo(copy);
        for (int i = 0; i < copy.Length; i++) copy[i] = float.IsFinite(copy[i]) ? Math.Clamp(copy[i], 0f, 1f) : 0f;
        _neutral = new CalibrationNeutral(copy, headAngles);
    }

    public void Reset() => _neutral = null;

    /// <summary>Writes the calibrated frame of <paramref name="coefficients"/> into <paramref name="result"/> and answers the
    /// calibrated head angles; without a neutral the frame passes unchanged.</summary>
    public Vector3 Apply(ReadOnlySpan<float> coefficients, Vector3 headAngles, Span<float> result)
    {
        var neutral = _neutral;
        coefficients.CopyTo(result);
        if (neutral is null) return headAngles;
        var rest = neutral.Coefficients;
        for (int i = 0; i < result.Length && i < rest.Length; i++) result[i] = Math.Max(0f, result[i] - rest[i]);
        var angles = headAngles - neutral.HeadAngles;
        return new Vector3(Wrap(angles.X), Wrap(angles.Y), Wrap(angles.Z));
    }

    private static float Wrap(float degrees) => degrees > 180f ? degrees - 360f : degrees <= -180f ? degrees + 360f : degrees;
}

/// <summary>A neutral face: 52 coefficients from 0 to 1 and the head angles in degrees.</summary>
internal sealed record CalibrationNeutral(float[] Coefficients, Vector3 HeadAngles);
