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

    /// <summary>Writes the places of the nine points in the role's frame, in pair order.</summary>
    /// <remarks>The role places the avatar by points of its own frame, so a picture of another shape is fitted to
    /// that frame as a preview shows a camera: scaled to cover it, centred, the overhang cut off (a point there lies
    /// outside 0 to 1).</remarks>
    /// <param name="pictureAspect">Width over height of the tracker's picture.</param>
    /// <param name="frameAspect">Width over height of the role's frame.</param>
    public static void Fill(ReadOnlySpan<float> face, float pictureAspect, float frameAspect, Span<System.Numerics.Vector2> places)
    {
        float scaleX = pictureAspect > frameAspect ? pictureAspect / frameAspect : 1;
        float scaleY = pictureAspect < frameAspect ? frameAspect / pictureAspect : 1;
        for (int k = 0; k < MeshPoints.Count; k++)
        {
            int point = MeshPoints[k].MeshPoint;
            places[k] = new System.Numerics.Vector2(0.5f + (face[3 * point] - 0.5f) * scaleX, 0.5f + (face[3 * point + 1] - 0.5f) * scaleY);
        }
    }
}
