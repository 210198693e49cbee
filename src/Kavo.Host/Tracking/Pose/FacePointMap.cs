using KavoAvatar;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Which face-mesh point gives each face point of the face record that the face-only avatar is placed by.</summary>
/// <remarks>
/// The face-only avatar pairs nine of the record's 232 face points with vertices of its face mesh (the content
/// README, <see cref="ReziViridiComputer.FacePointIndices"/>). Its placement mirrors the picture (viewport x = 1 - x)
/// and the avatar mirrors the user, so a point named for the avatar's left side takes the user's right-side feature
/// where it lies in the camera picture. Face-mesh numbering: 33 and 263 the outer eye corners, 133 and 362 the inner
/// ones (the subject's right eye first), 1 the nose tip, 152 the chin, 168 the point between the eyes, 61 and 291 the
/// mouth corners.
/// </remarks>
internal static class FacePointMap
{
    /// <summary>Face-mesh points in the order of the avatar's pairs, with the avatar's feature each is aimed at.</summary>
    public static IReadOnlyList<(int MeshPoint, string Feature)> MeshPoints { get; } =
    [
        (33, "outer corner of the avatar's left eye"),
        (263, "outer corner of the avatar's right eye"),
        (133, "inner corner of the avatar's left eye"),
        (362, "inner corner of the avatar's right eye"),
        (1, "tip of the nose"),
        (152, "bottom of the chin"),
        (168, "middle of the brows, between the eyes"),
        (61, "left corner of the avatar's mouth"),
        (291, "right corner of the avatar's mouth"),
    ];

    /// <summary>Writes the picture places of the nine points, in pair order.</summary>
    public static void Fill(ReadOnlySpan<float> face, Span<System.Numerics.Vector2> places)
    {
        for (int k = 0; k < MeshPoints.Count; k++)
        {
            int point = MeshPoints[k].MeshPoint;
            places[k] = new System.Numerics.Vector2(face[3 * point], face[3 * point + 1]);
        }
    }
}
