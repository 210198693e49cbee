using System.Numerics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

/// <summary>Role frames rendered on the OpenGL device and read back through the texture names the host received.</summary>
public sealed class RoleTextureReadBackTests() : RoomTest(GLTextures.Device())
{
    private static void AssertColor(Vector4 expected, Color actual, string where) =>
        Assert.True(Vector4.Distance(expected, new Vector4(actual.R, actual.G, actual.B, 1)) < 0.1f, $"{where}: expected {expected}, got {actual}");

    private int LatestTexture(RoleID id) => Host.Textures.Last(t => t.RoleId == id).TextureId;

    /// <summary>The face in the middle; the white hat, above the face, lies in the last rows since frames come turned by half a turn.</summary>
    private void AssertRoleFrame(RoleID id, Vector4 face, int width, int height)
    {
        var image = GLTextures.Read(Engine, LatestTexture(id));
        Assert.Equal((width, height), (image.Width, image.Height));
        AssertColor(face, GLTextures.At(image, 0.5f, 0.5f), $"role {id} middle");
        AssertColor(Vector4.One, GLTextures.At(image, 0.5f, 0.9f), $"role {id} hat");
        AssertColor(new Vector4(0, 0, 1, 1), GLTextures.At(image, 0.5f, 0.1f), $"role {id} below the face");
    }

    [SkippableFact]
    public void Each_received_texture_holds_its_own_role_turned_by_half_a_turn_also_after_a_size_change()
    {
        Enter(1, Model(Red));
        Enter(2, Model(Green));
        Step();
        Assert.NotEqual(LatestTexture(1), LatestTexture(2));
        AssertRoleFrame(1, Red, 36, 64);
        AssertRoleFrame(2, Green, 36, 64);

        int old = LatestTexture(1);
        HostCalls(t => t.CameraSize(1, 0, 72, 128));
        Step();
        Assert.False(GLTextures.Exists(Engine, old), "the replaced texture is released");
        AssertRoleFrame(1, Red, 72, 128);
        AssertRoleFrame(2, Green, 36, 64);
    }
}
