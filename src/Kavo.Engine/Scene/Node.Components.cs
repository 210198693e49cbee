namespace Kavo.Engine;

public sealed partial class Node
{
    private readonly List<Component> _components = new();

    /// <summary>The node's components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Adds a new component; on a live node it is awakened and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a new component of a run-time type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"could not construct {type.FullName}"));
        return Attach(component);
    }

    /// <summary>The first component that is a <typeparamref name="T"/> (class or interface), or none.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _components)
            if (component is T match && component.IsAlive) return match;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Every component of the node that is a <typeparamref name="T"/>.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        GetComponents(found);
        return found.ToArray();
    }

    /// <summary>Appends every component of the node that is a <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var component in _components)
            if (component is T match && component.IsAlive) results.Add(match);
    }

    /// <summary>The first <typeparamref name="T"/> on this node or below, depth first; hidden descendants are left out.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            if (child.HiddenFromSearches) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this node and below in depth-first order; hidden descendants are left out
    /// (<see cref="HideFlags.HideInHierarchy"/>).</summary>
    /// <param name="includeInactive">Also look into inactive nodes (disabled components are always included).</param>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        GetComponentsInChildren(includeInactive, found);
        return found.ToArray();
    }

    /// <summary>Appends every <typeparamref name="T"/> on this node and below, depth first, to <paramref name="results"/>.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in _children)
            if (!child.HiddenFromSearches) child.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>The first <typeparamref name="T"/> on this node or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = this; node is not null; node = node._parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Attaches a constructed component; used by <see cref="AddComponent{T}"/> and by copying.</summary>
    internal Component Attach(Component component, bool runLifecycle = true)
    {
        if (!IsAlive) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed node '{Name}'");
        _scene?.Engine.AssertMainThread(nameof(AddComponent));
        component.Node = this;
        _components.Add(component);
        if (runLifecycle && IsLive) component.Activate();
        return component;
    }

    internal void DetachComponent(Component component) => _components.Remove(component);
}
