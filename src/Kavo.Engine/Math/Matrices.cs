using System.Numerics;

namespace Kavo.Engine;

/// <summary>Matrix helpers; matrices follow <see cref="Matrix4x4"/> (row vectors, <c>Transform(p, M)</c>).</summary>
/// <remarks>A formula "A × B applied to p" in column-vector notation is <c>Vector3.Transform(p, B * A)</c> here.</remarks>
public static class Matrices
{
    /// <summary>Scale, then rotation, then translation.</summary>
    public static Matrix4x4 TRS(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);

    /// <summary>Transforms a point with the projective divide.</summary>
    public static Vector3 MultiplyPoint(Matrix4x4 m, Vector3 p)
    {
        var v = Vector4.Transform(new Vector4(p, 1f), m);
        return MathF.Abs(v.W) < 1e-12f ? new Vector3(v.X, v.Y, v.Z) : new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    /// <summary>Transforms a point by an affine matrix (no divide).</summary>
    public static Vector3 MultiplyPoint3x4(Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    /// <summary>Transforms a direction (no translation).</summary>
    public static Vector3 MultiplyVector(Matrix4x4 m, Vector3 v) => Vector3.TransformNormal(v, m);

    /// <summary>Splits an affine matrix into translation, rotation and scale; false when it has none.</summary>
    public static bool TryDecompose(Matrix4x4 m, out Vector3 translation, out Quaternion rotation, out Vector3 scale)
    {
        bool ok = Matrix4x4.Decompose(m, out scale, out rotation, out translation);
        if (!ok) rotation = Quaternion.Identity;
        return ok;
    }
}
