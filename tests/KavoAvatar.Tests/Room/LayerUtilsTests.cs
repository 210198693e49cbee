/*
 * Checks the pool of layers that LayerUtils hands out to roles, numbers 5 to 29, and the setting
 * of a layer on a whole node tree. The pool is shared static state, so each test relies on finding
 * it full at its start.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Room;

public sealed class LayerUtilsTests : AvatarTest
{
    private readonly InProcessHost _host;

    public LayerUtilsTests() => _host = InProcessHost.Install();

    [Fact]
    public void Layers_are_handed_out_lowest_first_and_a_recycled_one_comes_back()
    {
        Assert.Equal([5, 6, 7], new[] { LayerUtils.allocLayerID(), LayerUtils.allocLayerID(), LayerUtils.allocLayerID() });
        // Layer 8 would be next, but the freed 6 is lower and so goes out first.
        LayerUtils.recycleLayerID(6);
        Assert.Equal(6, LayerUtils.allocLayerID());
        Assert.Equal(["alloc layer: 5", "alloc layer: 6", "alloc layer: 7", "recycle layer: 6", "alloc layer: 6"], _host.Messages(LayerUtils.TAG, HostLevel.Debug));
    }

    [Fact]
    public void After_twenty_five_layers_there_is_none()
    {
        var layers = Enumerable.Range(0, 25).Select(_ => LayerUtils.allocLayerID()).ToArray();
        Assert.Equal(Enumerable.Range(5, 25), layers);
        Assert.Equal(-1, LayerUtils.allocLayerID());
        Assert.Equal("alloc layer: -1", _host.Messages(LayerUtils.TAG, HostLevel.Debug)[^1]);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(30)]
    public void Reserved_negative_and_out_of_range_layers_are_never_freed(int layer)
    {
        // The pool is emptied first, so a layer wrongly freed by the next call would come back in
        // place of -1.
        for (int i = 0; i < 25; i++) LayerUtils.allocLayerID();
        LayerUtils.recycleLayerID(layer);
        Assert.Equal(-1, LayerUtils.allocLayerID());
        Assert.Contains("recycle layer: " + layer, _host.Messages(LayerUtils.TAG, HostLevel.Debug));
    }

    [Fact]
    public void A_model_and_all_its_descendants_go_on_the_layer()
    {
        var root = new Node("root");
        var child = new Node("child", root);
        var grandchild = new Node("grandchild", child);
        LayerUtils.setLayerRecursion(root, 9);
        // A missing root is accepted and changes nothing, so callers need no check of their own.
        LayerUtils.setLayerRecursion(null, 9);
        Assert.All(new[] { root, child, grandchild }, n => Assert.Equal(9, n.Layer));
    }
}
