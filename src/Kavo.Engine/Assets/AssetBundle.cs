using Kavo.Engine.Assets;

namespace Kavo.Engine;

/// <summary>An open asset bundle: a zip file whose entries are objects, loaded by entry name.</summary>
/// <remarks>
/// Kinds follow the entry's extension (docs/asset-formats.md). A name matches an entry exactly, or the one
/// entry whose name without extension equals it; "&lt;model&gt;/&lt;clip&gt;" names a clip of a <c>.glb</c> entry.
/// The same name gives the same object while that object is alive. Main thread only.
/// </remarks>
public sealed class AssetBundle : EngineObject
{
    private readonly AssetTable _table;

    internal AssetBundle(AssetTable table, ZipSource source, string path) : base(System.IO.Path.GetFileName(path))
    {
        _table = table;
        Source = source;
        Path = path;
    }

    /// <summary>Opens the bundle at <paramref name="path"/> (a file, or a <c>jar:file://</c> entry of the application package) once;
    /// later calls answer the open bundle. A missing file or one that is not a bundle answers none after an engine warning.</summary>
    public static AssetBundle? LoadFromFile(string path) => CurrentTable.OpenBundle(path);

    /// <summary>The full path (or <c>jar:file://</c> address) the bundle was opened from.</summary>
    public string Path { get; }

    internal ZipSource Source { get; }

    /// <summary>The object <paramref name="name"/> names, or none when the bundle has no such object or it failed to load (with a warning).</summary>
    public EngineObject? LoadAsset(string name)
    {
        _table.Engine.AssertMainThread(nameof(LoadAsset));
        return _table.Loader.Load(Source, name);
    }

    /// <summary>The object <paramref name="name"/> names if it is a <typeparamref name="T"/>, else none.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name) as T;

    /// <summary>The entry names, in ordinal order.</summary>
    public string[] GetAllAssetNames() => Source.Names.Order(StringComparer.Ordinal).ToArray();

    /// <summary>True when <paramref name="name"/> is an entry name or the stem of exactly one entry.</summary>
    public bool Contains(string name) => EntryName.IsSafe(name) && Source.Match(name).Count == 1;

    /// <summary>Closes the file; with <paramref name="unloadAllLoadedObjects"/> the objects loaded from it are destroyed too.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloadAllLoadedObjects)
            foreach (var obj in Source.Cache.LiveObjects()) DestroyImmediate(obj);
        Source.Cache.Clear();
        Source.Dispose();
        _table.Forget(this);
        if (IsAlive) MarkDestroyed();
    }

    protected override void OnDestroyed()
    {
        if (Source.IsOpen) Unload(unloadAllLoadedObjects: false);
    }

    private static AssetTable CurrentTable => (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Assets;
}
