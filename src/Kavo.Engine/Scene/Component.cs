namespace Kavo.Engine;

/// <summary>A part of a node; the node calls its life-cycle methods while it is in the scene.</summary>
/// <remarks>
/// <see cref="Awake"/> runs once, when the component is created on an active scene node or when its node
/// first becomes active; <see cref="OnDestroy"/> runs when it is destroyed, only if it was awakened.
/// Main thread only.
/// </remarks>
public abstract class Component : EngineObject
{
    private Node? _node;

    /// <summary>The node this component belongs to.</summary>
    public Node Node
    {
        get => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node");
        internal set => _node = value;
    }

    /// <summary>The node's name.</summary>
    public override string Name
    {
        get => _node?.Name ?? string.Empty;
        set
        {
            if (_node is not null) _node.Name = value;
        }
    }

    internal bool IsAwakened { get; private set; }

    /// <summary>The engine this component runs in, or none on a template.</summary>
    internal Engine? OwnerEngine => _node?.Scene?.Engine;

    /// <summary>Called once when the component first lives on an active scene node.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Called when the component is destroyed, if it was awakened.</summary>
    protected virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Node.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => Node.GetComponentInParent<T>();

    /// <summary>Awakens the component if needed; behaviours are then enabled.</summary>
    internal void Activate()
    {
        if (!IsAwakened)
        {
            IsAwakened = true;
            Guarded(Awake);
            if (!IsAlive || !Node.IsLive) return;
        }
        OnNodeActivated();
    }

    internal virtual void OnNodeActivated()
    {
    }

    /// <summary>Called when the component's node leaves the live scene.</summary>
    internal virtual void Deactivate()
    {
    }

    internal override void DestroyNow()
    {
        if (!IsAlive) return;
        var node = _node;
        DestroyAsPartOfNode();
        node?.DetachComponent(this);
    }

    /// <summary>The component's share of a destruction: disable, OnDestroy, death.</summary>
    internal void DestroyAsPartOfNode()
    {
        if (!IsAlive) return;
        if (_node?.IsLive == true) Deactivate();
        if (IsAwakened) Guarded(OnDestroy);
        MarkDestroyed();
    }

    /// <summary>Runs a life-cycle call; an exception is logged and ends only that call.</summary>
    internal void Guarded(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            (OwnerEngine?.Log ?? Engine.Current?.Log)?.LogException(e);
        }
    }
}
