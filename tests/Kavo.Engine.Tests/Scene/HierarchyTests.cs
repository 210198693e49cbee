/*
 * Covers the node tree: composing transforms, changing parents, finding nodes by path, sibling
 * order, layer limits and component searches. The tests build small trees through the Node
 * constructor, whose second argument is the parent, and read results back straight away, without
 * stepping a frame. Poses are compared with a tolerance, while nodes and components are compared
 * by identity and order.
 */
using System.Numerics;
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Scene;

public sealed class HierarchyTests : EngineFixture
{
    [Fact]
    public void World_transform_composes_parent_and_local_values()
    {
        var parent = new Node("P") { LocalPosition = new(1, 2, 3), LocalRotation = Quat.Euler(0, 90, 0), LocalScale = new(2, 2, 2) };
        var child = new Node("C", parent) { LocalPosition = new(0, 0, 1) };

        // Scale applies first, then rotation, then position: (0,0,1) doubles to (0,0,2), a yaw of
        // 90 degrees turns it to (2,0,0), and adding (1,2,3) gives (3,2,3).
        AssertNear(new Vector3(3, 2, 3), child.Position);
        AssertNear(Vector3.UnitX, child.Forward);
        AssertNear(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Moving the parent after the child's world position was read checks that the child
        // follows and does not answer with the earlier value.
        parent.LocalPosition = Vector3.Zero;
        AssertNear(new Vector3(2, 0, 0), child.Position);
    }

    [Fact]
    public void SetParent_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        var a = new Node("A") { LocalPosition = new(10, 0, 0), LocalRotation = Quat.Euler(0, 90, 0) };
        var kept = new Node("K") { LocalPosition = new(1, 1, 1) };
        var local = new Node("L") { LocalPosition = new(1, 1, 1) };

        kept.SetParent(a, keepWorld: true);
        AssertNear(new Vector3(1, 1, 1), kept.Position);
        Assert.True(Quat.Angle(Quaternion.Identity, kept.Rotation) < 0.01f);

        local.SetParent(a, keepWorld: false);
        AssertNear(new Vector3(1, 1, 1), local.LocalPosition);
        // With the local pose kept, (1,1,1) turned by 90 degrees about Y becomes (1,1,-1), and A's
        // offset of 10 on X makes it (11,1,-1).
        AssertNear(new Vector3(11, 1, -1), local.Position);
        Assert.Equal([kept, local], a.Children);
    }

    [Fact]
    public void A_node_cannot_become_its_own_descendant()
    {
        var a = new Node("A");
        var b = new Node("B", a);
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
        Assert.Throws<ArgumentException>(() => a.SetParent(a));
    }

    [Fact]
    public void Find_resolves_slash_paths_and_sibling_order_can_be_changed()
    {
        var root = new Node("root");
        var a = new Node("a", root);
        var b = new Node("b", a);
        var c = new Node("c", root);
        Assert.Same(b, root.Find("a/b"));
        Assert.Null(root.Find("a/x"));
        // Each path segment matches a direct child only, so a grandchild's bare name is not found
        // from the root.
        Assert.Null(root.Find("b"));
        Assert.Equal("a/b", b.GetPathFrom(root));

        c.SetSiblingIndex(0);
        Assert.Equal([c, a], root.Children);
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.Same(root, b.Root);
    }

    [Fact]
    public void Layers_outside_0_to_31_are_refused()
    {
        var node = new Node("N") { Layer = 31 };
        Assert.Throws<ArgumentOutOfRangeException>(() => node.Layer = 32);
        Assert.Throws<ArgumentOutOfRangeException>(() => node.Layer = -1);
        // The refused values must leave the earlier layer in place.
        Assert.Equal(31, node.Layer);
    }

    [Fact]
    public void Components_in_children_come_in_depth_first_order_and_skip_inactive_nodes_unless_asked()
    {
        var root = new Node("root");
        var a = new Node("a", root);
        var a1 = new Node("a1", a);
        var b = new Node("b", root);
        var r = root.AddComponent<Marker>();
        var m1 = a1.AddComponent<Marker>();
        var m2 = a.AddComponent<Marker>();
        var m3 = b.AddComponent<Marker>();
        var m3Disabled = b.AddComponent<Marker>();
        m3Disabled.Enabled = false;

        // m2 comes before m1 although it was added later, because the order follows the tree. The
        // disabled component is listed too: the filter looks at nodes, not at Enabled.
        Assert.Equal([r, m2, m1, m3, m3Disabled], root.GetComponentsInChildren<Marker>());
        a.SetActive(false);
        Assert.Equal([r, m3, m3Disabled], root.GetComponentsInChildren<Marker>());
        Assert.Equal([r, m2, m1, m3, m3Disabled], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Same(r, root.GetComponentInChildren<IMarker>());
        Assert.Same(m3, b.GetComponentInChildren<Marker>());
        Assert.Same(m1, a1.GetComponentInParent<Marker>());
        // a1's own flag is still on, but its parent a is off, so the downward search skips it even
        // as the starting node. The upward search above still finds m1.
        Assert.Null(a1.GetComponentInChildren<Marker>());
        Assert.Same(m1, a1.GetComponentInChildren<Marker>(includeInactive: true));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private interface IMarker;

    private sealed class Marker : Behaviour, IMarker;
}
