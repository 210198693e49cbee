namespace Kavo.Engine.Assets;

/// <summary>The objects one source has loaded, by entry name, held weakly.</summary>
/// <remarks>
/// The asset table keeps loaded objects alive until <see cref="AssetTable.UnloadUnusedAssets"/>; this cache
/// only answers "the same object while it is alive". Main thread only.
/// </remarks>
internal sealed class AssetCache
{
    private readonly Dictionary<string, WeakReference<EngineObject>> _byName = new(StringComparer.Ordinal);
    private readonly List<WeakReference<EngineObject>> _owned = new();
    private readonly HashSet<string> _everCached = new(StringComparer.Ordinal);

    /// <summary>The live object cached under <paramref name="key"/>, or none.</summary>
    public EngineObject? Get(string key) =>
        _byName.TryGetValue(key, out var weak) && weak.TryGetTarget(out var obj) && obj.IsAlive ? obj : null;

    /// <summary>Caches <paramref name="obj"/> under <paramref name="key"/> unless a live object is already there; answers the cached one.</summary>
    public EngineObject PutIfAbsent(string key, EngineObject obj)
    {
        if (Get(key) is { } existing) return existing;
        _byName[key] = new WeakReference<EngineObject>(obj);
        _everCached.Add(key);
        return obj;
    }

    /// <summary>True when something was cached under <paramref name="key"/> at some time.</summary>
    public bool WasCached(string key) => _everCached.Contains(key);

    /// <summary>Remembers an object made by this source (sub-objects included) so that unloading the source can destroy it.</summary>
    public void Own(EngineObject obj) => _owned.Add(new WeakReference<EngineObject>(obj));

    /// <summary>Every live object this source made.</summary>
    public List<EngineObject> LiveObjects()
    {
        var live = new List<EngineObject>();
        foreach (var weak in _owned)
            if (weak.TryGetTarget(out var obj) && obj.IsAlive) live.Add(obj);
        return live;
    }

    /// <summary>Forgets entries whose objects died or were collected.</summary>
    public void Prune()
    {
        foreach (var key in _byName.Keys.ToArray())
            if (Get(key) is null) _byName.Remove(key);
        _owned.RemoveAll(weak => !weak.TryGetTarget(out var obj) || !obj.IsAlive);
    }

    public void Clear()
    {
        _byName.Clear();
        _owned.Clear();
        _everCached.Clear();
    }
}
