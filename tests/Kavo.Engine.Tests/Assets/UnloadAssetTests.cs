/*
 * Checks Resources.UnloadAsset: a texture from a bundle dies together with its pixels, while a
 * Node is refused and stays alive.
 */
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class UnloadAssetTests : AssetFixture
{
    [Fact]
    public void An_unloaded_texture_is_dead_without_its_pixels_and_its_entry_loads_anew()
    {
        var bundle = AssetBundle.LoadFromFile(WriteBundle("t.bundle", ("paint.png", Png(4, 4))))!;
        var texture = bundle.LoadAsset<Texture2D>("paint.png")!;

        Resources.UnloadAsset(texture);

        Assert.False(texture.IsAlive);
        Assert.True(texture.RawPixels.IsEmpty);
        // The bundle must make a new object here, as the old one is dead; the red pixel shows that
        // it has its pixels.
        var again = bundle.LoadAsset<Texture2D>("paint.png")!;
        Assert.NotSame(texture, again);
        Assert.Equal(Color.Red, again.GetPixel(0, 0));
    }

    [Fact]
    public void A_node_is_no_asset_to_unload()
    {
        var node = new Node("scene node");

        Assert.Throws<ArgumentException>(() => Resources.UnloadAsset(node));
        Assert.True(node.IsAlive);
    }
}
