using System.Numerics;
using Kavo.Engine;
using Kavo.Host.Tracking;

namespace Kavo.Host.Tests.Tracking;

public sealed class VmcHeadAnglesTests
{
    [Theory]
    // Yaw: the sender's avatar turns to its own right (+Y in its left-handed frame); the host's angle is mirrored.
    [InlineData(0f, 20f, 0f, 0f, -20f, 0f)]
    // Pitch: the head tips forward and down (+X); the same sign for the host.
    [InlineData(15f, 0f, 0f, 15f, 0f, 0f)]
    // Roll: the head tilts about the forward axis (+Z); mirrored for the host.
    [InlineData(0f, 0f, 10f, 0f, 0f, -10f)]
    [InlineData(10f, -25f, 5f, 10f, 25f, -5f)]
    [InlineData(-30f, 170f, -20f, -30f, -170f, 20f)]
    public void A_head_rotation_becomes_the_host_angles(float x, float y, float z, float angleX, float angleY, float angleZ)
    {
        var angles = VmcHeadAngles.FromBoneRotation(Quat.Euler(x, y, z));
        Assert.Equal(angleX, angles.X, 3);
        Assert.Equal(angleY, angles.Y, 3);
        Assert.Equal(angleZ, angles.Z, 3);
    }

    [Theory]
    [InlineData(20f, 0f, 0f)]
    [InlineData(0f, 35f, 0f)]
    [InlineData(0f, 0f, -15f)]
    [InlineData(12f, -40f, 8f)]
    public void The_head_role_turns_the_angles_back_into_the_senders_rotation(float x, float y, float z)
    {
        var sender = Quat.Euler(x, y, z);
        var a = VmcHeadAngles.FromBoneRotation(sender * 2f);
        // The head role's mapping: each of three joints gets Euler(angleX / 3, angleY / -3, angleZ / -3).
        var joint = Quat.Euler(a.X / 3f, a.Y / -3f, a.Z / -3f);
        var avatar = joint * joint * joint;
        Assert.True(Quat.Angle(Quat.Euler(a.X, -a.Y, -a.Z), sender) < 0.01f);
        // Three equal joint turns compose to nearly the whole turn for head-sized angles.
        Assert.True(Quat.Angle(avatar, sender) < 4f, $"{Quat.Angle(avatar, sender)} degrees apart");
        Assert.Equal(VmcHeadAngles.FromBoneRotation(sender), VmcHeadAngles.FromBoneRotation(Quaternion.Negate(sender)));
    }
}
