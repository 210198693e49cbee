namespace Kavo.Host.Tracking.Pose;

/// <summary>Which face-mesh point fills each face point of the face record that the face-only avatar is placed by.</summary>
/// <remarks>
/// The face-only avatar pairs nine of the record's 232 face points with vertices of its face mesh (the content
/// README). Its placement mirrors the picture (viewport x = 1 - x) and the avatar mirrors the user, so a point named
/// for the avatar's left side takes the user's right-side feature where it lies in the camera picture. The other 223
/// points are 0. Face-mesh numbering: 33 and 263 the outer eye corners, 133 and 362 the inner ones (the subject's
/// right eye first), 1 the nose tip, 152 the chin, 168 the point between the eyes, 61 and 291 the mouth corners.
/// </remarks>
internal static class FacePointMap
{
    /// <summary>Face points of the record.</summary>
    public const int RecordPoints = 232;

    /// <summary>(record point, face-mesh point, feature of the avatar) in the avatar's order.</summary>
    public static IReadOnlyList<(int RecordPoint, int MeshPoint, string Feature)> Pairs { get; } =
    [
        (79, 33, "outer corner of the avatar's left eye"),
        (109, 263, "outer corner of the avatar's right eye"),
        (127, 133, "inner corner of the avatar's left eye"),
        (128, 362, "inner corner of the avatar's right eye"),
        (129, 1, "tip of the nose"),
        (130, 152, "bottom of the chin"),
        (144, 168, "middle of the brows, between the eyes"),
        (139, 61, "left corner of the avatar's mouth"),
        (140, 291, "right corner of the avatar's mouth"),
    ];

    /// <summary>Writes the nine points as x, y pairs into the record's 464 values (the others untouched).</summary>
    public static void Fill(ReadOnlySpan<float> face, Span<float> recordPoints)
    {
        foreach (var (recordPoint, meshPoint, _) in Pairs)
        {
            recordPoints[2 * recordPoint] = face[3 * meshPoint];
            recordPoints[2 * recordPoint + 1] = face[3 * meshPoint + 1];
        }
    }
}
