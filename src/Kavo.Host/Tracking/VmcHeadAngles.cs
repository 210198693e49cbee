using System.Numerics;
using Kavo.Engine;

namespace Kavo.Host.Tracking;

/// <summary>Turns the head rotation a tracker sends into the three head angles of an expression frame.</summary>
/// <remarks>
/// Trackers send the head bone's local rotation in their engine's frame: left-handed, Y up, Z forward, the avatar
/// facing +Z. The host's angles are degrees in the mirrored, right-handed frame of the camera image (X flipped):
/// about X the same, about Y and Z the opposite (Euler order Z, then X, then Y). The head role turns yaw and roll
/// back, so the avatar's head takes the sender's head rotation: a sender avatar that turns to its own right
/// (+Y in its frame) is sent as angleY &lt; 0, and ours turns to its own right too.
/// </remarks>
internal static class VmcHeadAngles
{
    /// <summary>(angleX, angleY, angleZ) in degrees, each in (-180, 180], of the rotation <paramref name="q"/> (any length but 0).</summary>
    public static Vector3 FromBoneRotation(Quaternion q)
    {
        var euler = Quat.EulerAngles(Quaternion.Normalize(q));
        return new Vector3(Signed(euler.X), -Signed(euler.Y), -Signed(euler.Z));
    }

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
