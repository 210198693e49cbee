/*
 * Starts a bare room under a chosen platform and checks both the number of profile queries and the
 * resulting graphic level.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

/// <summary>A room that starts asks the host for the device profile on Android only.</summary>
public sealed class RoomStartupProfileTests : AvatarTest
{
    [Theory]
    [InlineData(RuntimePlatform.Android, 1)]
    [InlineData(RuntimePlatform.LinuxPlayer, 0)]
    public void A_starting_room_asks_for_the_profile_only_on_Android(RuntimePlatform platform, int queries)
    {
        var host = InProcessHost.Install();
        // The host offers this low profile on both platforms, so the level staying HIGH on Linux
        // shows that the answer was never fetched.
        host.Profile = new PhoneConfig { level = 20, fps = 24, shadow = 1, skybox = 1, showAvatar = 1 };
        host.ProfileAnswer = true;
        Engine.Platform = platform;

        new Node("RoomRoot").AddComponent<BaseRoom>();
        Step();

        Assert.Equal(queries, host.ProfileQueries);
        Assert.Equal(queries == 1 ? GraphicLevel.LOW : GraphicLevel.HIGH, GraphicLevelManager.getInstance().getLevel());
    }
}
