using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Scene;

public sealed class FindObjectOfTypeTests : EngineFixture
{
    [Fact]
    public void The_first_component_on_an_active_node_wins_depth_first_through_the_roots_in_order()
    {
        Assert.Null(EngineObject.FindObjectOfType<Light>());
        var hidden = new Node("hidden");
        hidden.AddComponent<Light>();
        hidden.SetActive(false);
        var room = new Node("room");
        var nested = new Node("nested", room).AddComponent<Light>();
        nested.Enabled = false;
        new Node("later").AddComponent<Light>();

        // Inactive nodes are passed over; a disabled component on an active node still counts.
        Assert.Same(nested, EngineObject.FindObjectOfType<Light>());
    }

    [Fact]
    public void A_node_hidden_in_the_hierarchy_is_left_out_of_searches_from_above_but_lives_and_is_listed()
    {
        var model = new Node("model");
        var source = new Node("face", model).AddComponent<Light>();
        var copy = new Node("copy", source.Node) { HideFlags = HideFlags.HideInHierarchy };
        var hidden = copy.AddComponent<Light>();
        var below = new Node("below", copy).AddComponent<Light>();

        Assert.Equal([source], model.GetComponentsInChildren<Light>(includeInactive: true));
        Assert.Same(source, model.GetComponentInChildren<Light>());
        // A search that starts at the hidden node itself finds it; the node is still a child and still in the frame.
        Assert.Equal([hidden, below], copy.GetComponentsInChildren<Light>());
        Assert.Contains(copy, source.Node.Children);
        Assert.True(hidden.IsActiveAndEnabled);
        Assert.Contains(hidden, Engine.Graphics.Lights);
    }
}
