namespace Kavo.Engine;

public sealed partial class Node
{
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>The node's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Activates or deactivates the node; the subtree's behaviours get OnEnable / OnDisable.</summary>
    /// <remarks>
    /// Activation awakens components that were added while the node was inactive, then enables them,
    /// component by component in depth-first node order. Deactivation disables running behaviours and
    /// stops every sequence of the subtree's behaviours.
    /// </remarks>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _scene?.Engine.AssertMainThread(nameof(SetActive));
        bool wasLive = IsLive;
        _activeSelf = active;
        RefreshActivation(wasLive);
    }

    /// <summary>Recomputes the subtree's cached activity and runs the life-cycle calls the change implies.</summary>
    private void RefreshActivation(bool wasLive)
    {
        UpdateActiveInHierarchy(_parent?._activeInHierarchy ?? true);
        bool nowLive = IsLive;
        if (!wasLive && nowLive) RunActivation();
        else if (wasLive && !nowLive) RunDeactivation(this);
    }

    private void UpdateActiveInHierarchy(bool parentActive)
    {
        _activeInHierarchy = _activeSelf && parentActive;
        foreach (var child in _children) child.UpdateActiveInHierarchy(_activeInHierarchy);
    }

    // Every node of the subtree that is live now became live with this change.
    private void RunActivation()
    {
        var nodes = new List<Node>();
        CollectActive(this, nodes);
        foreach (var node in nodes)
        {
            foreach (var component in node._components.ToArray())
            {
                if (!node.IsLive) break;
                if (component.IsAlive && component.Node == node) component.Activate();
            }
        }
    }

    // The nodes that were live before the change: the root of the change and its active descendants.
    private static void RunDeactivation(Node root)
    {
        var nodes = new List<Node>();
        nodes.Add(root);
        foreach (var child in root._children) CollectActiveSelf(child, nodes);
        foreach (var node in nodes)
            foreach (var component in node._components.ToArray())
                if (component.IsAlive) component.Deactivate();
    }

    private static void CollectActive(Node node, List<Node> nodes)
    {
        if (!node._activeInHierarchy) return;
        nodes.Add(node);
        foreach (var child in node._children) CollectActive(child, nodes);
    }

    private static void CollectActiveSelf(Node node, List<Node> nodes)
    {
        if (!node._activeSelf) return;
        nodes.Add(node);
        foreach (var child in node._children) CollectActiveSelf(child, nodes);
    }

    private static void CollectAll(Node node, List<Node> nodes)
    {
        nodes.Add(node);
        foreach (var child in node._children) CollectAll(child, nodes);
    }

    /// <summary>Destroys the subtree: OnDisable of running behaviours, OnDestroy of awakened components, then death.</summary>
    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        if (IsLive) RunDeactivation(this);

        var nodes = new List<Node>();
        CollectAll(this, nodes);
        foreach (var node in nodes)
            foreach (var component in node._components.ToArray())
                component.DestroyAsPartOfNode();

        if (IsAlive) DetachFromParent();
        foreach (var node in nodes)
        {
            node._components.Clear();
            node.MarkDestroyed();
        }
    }
}
