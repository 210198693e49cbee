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
}
