namespace Kavo.Engine;

/// <summary>Base of everything the engine owns: nodes, components and assets.</summary>
/// <remarks>
/// A destroyed object stays a valid .NET reference; callers test <see cref="IsAlive"/>.
/// Destruction and instantiation belong to the main thread.
/// </remarks>
public abstract partial class EngineObject
{
    private static int s_nextInstanceId;
    private bool _destroyed;

    protected EngineObject(string? name = null)
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
        Name = name ?? string.Empty;
    }

    /// <summary>The object's name; for nodes the segment used by <see cref="Node.Find"/>.</summary>
    public virtual string Name { get; set; }

    /// <summary>A process-wide unique, positive identifier.</summary>
    public int InstanceId { get; }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !_destroyed;

    /// <summary>True while a deferred <see cref="Destroy"/> waits for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Destroys the object at the end of the current frame (at once when no engine runs).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        var engine = Engine.Current;
        if (engine is null)
        {
            DestroyImmediate(obj);
            return;
        }
        engine.ScheduleDestroy(obj);
    }

    /// <summary>Destroys the object now: life-cycle calls first, then the object is dead.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        Engine.Current?.AssertMainThread(nameof(DestroyImmediate));
        obj.DestroyNow();
    }

    /// <summary>Deep-copies a node tree, a component's node tree or an asset.</summary>
    /// <remarks>See <see cref="ObjectCloner"/> for what is copied, remapped and shared.</remarks>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null);

    /// <summary>Deep-copies <paramref name="original"/> and, for nodes and components, places the copy under <paramref name="parent"/>.</summary>
    public static T Instantiate<T>(T original, Node? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original.IsAlive) throw new ArgumentException($"cannot instantiate destroyed object '{original.Name}'", nameof(original));
        return original switch
        {
            Node node => (T)(EngineObject)ObjectCloner.CloneTree(node, parent, node),
            Component component => (T)(EngineObject)ObjectCloner.CloneComponentTree(component, parent),
            _ => (T)original.CloneAsset(),
        };
    }

    /// <summary>Marks the object as surviving scene unloads (only meaningful for nodes and components).</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        switch (obj)
        {
            case Node node: node.Root.SurvivesSceneLoads = true; break;
            case Component component: component.Node.Root.SurvivesSceneLoads = true; break;
        }
    }

    /// <summary>Makes an independent copy of an asset; nodes and components use the tree copy instead.</summary>
    protected virtual EngineObject CloneAsset() =>
        throw new NotSupportedException($"{GetType().Name} '{Name}' cannot be instantiated");

    /// <summary>Runs the object's own destruction (life-cycle calls, detaching); ends with <see cref="MarkDestroyed"/>.</summary>
    internal virtual void DestroyNow() => MarkDestroyed();

    /// <summary>Flags the object dead and lets it release what it holds.</summary>
    internal void MarkDestroyed()
    {
        if (_destroyed) return;
        _destroyed = true;
        IsDestroyPending = false;
        OnDestroyed();
    }

    /// <summary>Called once when the object dies; assets release GPU resources here.</summary>
    protected virtual void OnDestroyed()
    {
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
