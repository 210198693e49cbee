using System.Numerics;

namespace Kavo.Engine.Assets;

/// <summary>The one conversion from right-handed glTF to the engine's left-handed frame: a mirror of X.</summary>
/// <remarks>
/// Points and directions negate X, rotations (x, y, z, w) become (x, -y, -z, w), matrices are conjugated by
/// the mirror, and triangle winding flips so that front faces wind clockwise. Z is kept, so a model that
/// faces +Z in glTF faces +Z in the engine.
/// </remarks>
internal static class Handedness
{
    public static Vector3 Point(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>A tangent: direction mirrored, handedness sign kept.</summary>
    public static Vector4 Tangent(Vector4 t) => new(-t.X, t.Y, t.Z, t.W);

    public static Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    /// <summary>M' = S·M·S with S = diag(-1, 1, 1, 1): row 1 and column 1 negated, their shared element kept.</summary>
    public static Matrix4x4 Matrix(Matrix4x4 m)
    {
        m.M12 = -m.M12;
        m.M13 = -m.M13;
        m.M14 = -m.M14;
        m.M21 = -m.M21;
        m.M31 = -m.M31;
        m.M41 = -m.M41;
        return m;
    }
}
