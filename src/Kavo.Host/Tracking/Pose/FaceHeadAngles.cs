using System.Numerics;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Head angles fitted to a few stable points of the face mesh: the eye corners give the head's side axis,
/// the forehead and the chin its up axis.</summary>
/// <remarks>
/// The mesh is in picture coordinates (x right, y down, z away from the camera, on the scale of x), scaled to pixels
/// so that the axes keep their true angles. The avatar mirrors the user: a picture point (x, y, z) is the avatar-frame
/// point (x, -y, -z), so the user's head rotation becomes a rotation in the avatar's own frame (left-handed, Y up,
/// facing +Z), which is turned into the host's angles as a tracker's head bone is.
/// </remarks>
internal static class FaceHeadAngles
{
    private const int RightEyeOuter = 33, RightEyeInner = 133, LeftEyeInner = 362, LeftEyeOuter = 263, Forehead = 10, Chin = 152;

    /// <summary>(angleX, angleY, angleZ) in degrees; zero when the points are degenerate.</summary>
    public static Vector3 Fit(ReadOnlySpan<float> face, int width, int height)
    {
        var side = Point(face, LeftEyeOuter, width, height) - Point(face, RightEyeOuter, width, height)
            + Point(face, LeftEyeInner, width, height) - Point(face, RightEyeInner, width, height);
        var up = Point(face, Forehead, width, height) - Point(face, Chin, width, height);
        if (side.LengthSquared() < 1e-6f || up.LengthSquared() < 1e-6f) return Vector3.Zero;
        var x = Vector3.Normalize(side);
        var y = up - Vector3.Dot(up, x) * x;
        if (y.LengthSquared() < 1e-6f) return Vector3.Zero;
        y = Vector3.Normalize(y);
        // The identity basis (side +X, up +Y) has forward +Z = X × Y, whatever the handedness.
        var z = Vector3.Cross(x, y);
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return VmcHeadAngles.FromBoneRotation(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>A mesh point in the avatar's frame, in pixels.</summary>
    private static Vector3 Point(ReadOnlySpan<float> face, int index, int width, int height) =>
        new(face[3 * index] * width, -face[3 * index + 1] * height, -face[3 * index + 2] * width);
}
