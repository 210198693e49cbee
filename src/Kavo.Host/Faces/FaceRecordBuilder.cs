using System.Numerics;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Faces;

/// <summary>Makes the host's face records: the nine face points the face-only role places by, at given places in the
/// camera image, with the head angles and the 52 coefficients.</summary>
/// <remarks>
/// Image places are normalised: (0, 0) is the top-left and (1, 1) the bottom-right of the camera image as the camera
/// takes it (not mirrored). They come in the order of the face-only role's pairs (<see cref="ReziViridiComputer.FacePointIndices"/>,
/// the content README's table); the other face points stay 0. A builder belongs to one thread: the record it answers
/// shares the builder's arrays and holds until the next <see cref="Build"/>.
/// </remarks>
internal sealed class FaceRecordBuilder
{
    private readonly float[] _expressions = new float[KavoFaceExpression.ExpressionCount];
    private readonly float[] _landmarks = new float[KavoFaceExpression.LandmarkValueCount];
    private long _seq;

    /// <summary>Number of face points a record carries for the face-only role.</summary>
    public static int PlacedPointCount => ReziViridiComputer.FacePointIndices.Length;

    /// <summary>The record of one camera frame; its sequence number counts the records this builder made.</summary>
    /// <exception cref="ArgumentException">Not one image place per placed face point, or fewer than 52 coefficients.</exception>
    public FaceRecord Build(ReadOnlySpan<Vector2> placedPoints, Vector3 angles, ReadOnlySpan<float> coefficients, long timeStamp)
    {
        var indices = ReziViridiComputer.FacePointIndices;
        if (placedPoints.Length != indices.Length) throw new ArgumentException($"needs {indices.Length} face points, got {placedPoints.Length}", nameof(placedPoints));
        if (coefficients.Length < _expressions.Length) throw new ArgumentException($"needs {_expressions.Length} coefficients", nameof(coefficients));
        coefficients[.._expressions.Length].CopyTo(_expressions);
        for (int k = 0; k < indices.Length; k++)
        {
            _landmarks[2 * indices[k]] = placedPoints[k].X;
            _landmarks[2 * indices[k] + 1] = placedPoints[k].Y;
        }
        return new FaceRecord(0, angles.X, angles.Y, angles.Z, _expressions, _landmarks, timeStamp, ++_seq);
    }

    /// <summary>Reads the placed face points of a record back, in pair order.</summary>
    public static void PlacedPoints(FaceRecord record, Span<Vector2> into)
    {
        var indices = ReziViridiComputer.FacePointIndices;
        for (int k = 0; k < indices.Length && k < into.Length; k++)
        {
            int i = 2 * indices[k];
            into[k] = i + 1 < record.Landmarks.Length ? new Vector2(record.Landmarks[i], record.Landmarks[i + 1]) : new Vector2(float.NaN);
        }
    }
}
