namespace Kavo.Content.Face;

/// <summary>Which side of the avatar a sided expression coefficient acts on.</summary>
/// <remarks>
/// A sided coefficient name is the tracked person's side, and the avatar is their mirror image: "eyeBlink_L", the
/// person's left eye, closes the avatar's right eye, which a camera facing the avatar shows on the left of its picture,
/// where the person sees their own left eye in a mirror. Directions follow suit: "jawLeft" moves the avatar's jaw
/// towards its right. The avatar's right is glTF -X.
/// </remarks>
internal static class ExpressionSides
{
    /// <summary>The glTF x sign of the side a coefficient acts on or moves towards: -1 for "_L" and "...Left" (the
    /// avatar's right), 1 for "_R" and "...Right", 0 for the rest.</summary>
    public static int GltfSide(string coefficient) =>
        coefficient.EndsWith("_L", StringComparison.Ordinal) || coefficient.EndsWith("Left", StringComparison.Ordinal) ? -1
        : coefficient.EndsWith("_R", StringComparison.Ordinal) || coefficient.EndsWith("Right", StringComparison.Ordinal) ? 1
        : 0;

    /// <summary>Whether the name ends in "_L" or "_R": one shape of a pair that acts on one half of the face.</summary>
    public static bool IsHalfOfPair(string coefficient) =>
        coefficient.EndsWith("_L", StringComparison.Ordinal) || coefficient.EndsWith("_R", StringComparison.Ordinal);
}
