/*
 * Checks the rotation, vector and matrix helpers against values worked out by hand. Angles are in
 * degrees, and forward is the positive z axis. Rotations are compared by their effect on a vector
 * or by Quat.Angle where several quaternions or angle triples would be equally right.
 */
using System.Numerics;

namespace Kavo.Engine.Tests.Math;

public sealed class QuatTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Rows hold the x, y and z angles, then the expected X, Y, Z and W. With all three angles at
    /// 30 the composition order still shows: X is 0.30619, while Y and Z are 0.17678.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> EulerTable => new()
    {
        { 30, 30, 30, 0.30619f, 0.17678f, 0.17678f, 0.91856f },
        { 10, -10, -10, 0.09406f, -0.07893f, -0.07893f, 0.98929f },
        { 0, 0, 0, 0, 0, 0, 1 },
        { 90, 0, 0, 0.70711f, 0, 0, 0.70711f },
    };

    [Theory]
    [MemberData(nameof(EulerTable))]
    public void Euler_composes_z_then_x_then_y(float x, float y, float z, float qx, float qy, float qz, float qw)
    {
        var q = Quat.Euler(x, y, z);
        AssertNear(new Vector4(qx, qy, qz, qw), new Vector4(q.X, q.Y, q.Z, q.W));
    }

    /// <summary>
    /// First row traced: z leaves forward alone, x tilts it to (0, -0.5, 0.866), and y swings that
    /// to (0.433, -0.5, 0.75). A positive x angle therefore points down.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> TurnTable => new()
    {
        { 30, 30, 30, 0.43301f, -0.5f, 0.75f },
        { 90, 0, 0, 0, -1, 0 },
        { 0, 90, 0, 1, 0, 0 },
        { 0, 0, 90, 0, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(TurnTable))]
    public void Euler_rotations_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        var turned = Vector3.Transform(Vector3.UnitZ, Quat.Euler(x, y, z));
        AssertNear(new Vector3(fx, fy, fz), turned);
    }

    /// <summary>
    /// The X angles stay within 90 degrees of zero, 300 counting as -60. Beyond that the same
    /// rotation also has a triple inside the range, and the angles need not come back as given.
    /// </summary>
    [Theory]
    [InlineData(30, 30, 30)]
    [InlineData(10, 350, 350)]
    [InlineData(300, 45, 120)]
    [InlineData(0, 270, 0)]
    public void EulerAngles_round_trips_angles_in_0_to_360(float x, float y, float z)
    {
        var angles = Quat.EulerAngles(Quat.Euler(x, y, z));
        Assert.Equal(x, angles.X, 2);
        Assert.Equal(y, angles.Y, 2);
        Assert.Equal(z, angles.Z, 2);
        Assert.InRange(angles.X, 0f, 359.9999f);
    }

    [Fact]
    public void EulerAngles_of_negative_angles_wrap_into_0_to_360()
    {
        var angles = Quat.EulerAngles(Quat.Euler(10, -10, -10));
        AssertNear(new Vector3(10, 350, 350), angles, 1e-2f);
    }

    [Fact]
    public void EulerAngles_survives_gimbal_lock()
    {
        var q = Quat.Euler(90, 30, 0);
        var back = Quat.Euler(Quat.EulerAngles(q));
        // At x = 90 the y and z angles turn about the same axis, so many pairs give one rotation;
        // the test compares rotations, not angles.
        Assert.True(Quat.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void FromToRotation_turns_a_into_b_also_for_opposite_vectors()
    {
        // For opposite vectors the cross product is zero and gives no axis, so they need a case of
        // their own. The last pair covers equal vectors that are not of unit length.
        foreach (var (from, to) in new[] { (Vector3.UnitZ, Vector3.UnitX), (Vector3.UnitY, -Vector3.UnitY), (Vector3.UnitX, -Vector3.UnitX), (new Vector3(1, 2, 3), new Vector3(1, 2, 3)) })
        {
            var q = Quat.FromToRotation(from, to);
            AssertNear(Vector3.Normalize(to), Vector3.Transform(Vector3.Normalize(from), q));
            Assert.Equal(1f, q.Length(), 4);
        }
    }

    [Fact]
    public void LookRotation_aims_forward_and_keeps_up_and_handles_forward_parallel_to_up()
    {
        var q = Quat.LookRotation(new Vector3(1, 0, 1), Vector3.UnitY);
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));

        var up = Quat.LookRotation(Vector3.UnitY, Vector3.UnitY);
        // With forward parallel to up the roll is undefined, so just the aim and the absence of
        // NaN are checked.
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up));
        Assert.False(float.IsNaN(up.W));
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void Angle_slerp_and_lerp_agree_with_hand_values()
    {
        var a = Quaternion.Identity;
        var b = Quat.Euler(0, 90, 0);
        Assert.Equal(90f, Quat.Angle(a, b), 3);
        Assert.Equal(45f, Quat.Angle(a, Quat.Slerp(a, b, 0.5f)), 3);
        // Lerp meets Slerp here because halfway is symmetric; at other fractions the two differ.
        Assert.Equal(45f, Quat.Angle(a, Quat.Lerp(a, b, 0.5f)), 3);
        // A fraction of 2 is clamped to 1 and ends at b.
        Assert.Equal(0f, Quat.Angle(b, Quat.Slerp(a, b, 2f)), 3);
        // A quaternion and its negative are the same rotation, so the angle between them is zero.
        Assert.Equal(0f, Quat.Angle(b, new Quaternion(-b.X, -b.Y, -b.Z, -b.W)), 3);
        Assert.Equal(30f, Quat.Angle(a, Quat.RotateTowards(a, b, 30f)), 3);
    }

    [Fact]
    public void OrthoNormalize_makes_unit_perpendicular_vectors()
    {
        var normal = new Vector3(0, 2, 0);
        var tangent = new Vector3(1, 1, 0);
        // Taking the part along the normal out of (1, 1, 0) leaves (1, 0, 0).
        Vec3.OrthoNormalize(ref normal, ref tangent);
        AssertNear(Vector3.UnitY, normal);
        AssertNear(Vector3.UnitX, tangent);

        var parallel = new Vector3(0, 5, 0);
        Vec3.OrthoNormalize(ref normal, ref parallel);
        // Nothing remains of a parallel tangent, so any perpendicular unit vector will do.
        Assert.Equal(0f, Vector3.Dot(normal, parallel), 4);
        Assert.Equal(1f, parallel.Length(), 4);
    }

    [Fact]
    public void TRS_matrices_scale_then_rotate_then_translate()
    {
        var m = Matrices.TRS(new Vector3(1, 0, 0), Quat.Euler(0, 90, 0), new Vector3(2, 2, 2));
        // Scaling makes (0, 0, 2), the turn (2, 0, 0) and the move (3, 0, 0); MultiplyVector below
        // leaves out the move.
        AssertNear(new Vector3(3, 0, 0), Matrices.MultiplyPoint(m, Vector3.UnitZ));
        AssertNear(new Vector3(2, 0, 0), Matrices.MultiplyVector(m, Vector3.UnitZ));
    }

    /// <summary>
    /// A NaN distance fails too, since the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
