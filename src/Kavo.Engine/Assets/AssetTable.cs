using System.Runtime.CompilerServices;
using Kavo.Engine.Assets;

namespace Kavo.Engine;

/// <summary>One engine's assets: its open bundles, the built-in resource folder, the streaming-assets root and what was loaded.</summary>
/// <remarks>
/// Loaded objects stay alive until <see cref="UnloadUnusedAssets"/> releases those that nothing else
/// references any more. The folders default to folders next to the application and may be changed, for
/// tests, before loading. Main thread only.
/// </remarks>
public sealed class AssetTable : IDisposable
{
    private readonly Dictionary<string, AssetBundle> _bundles = new(StringComparer.Ordinal);
    private readonly HashSet<EngineObject> _retained = new(ReferenceEqualityComparer.Instance);
    private DirectorySource _resources;

    internal AssetTable(Engine engine)
    {
        Engine = engine;
        Loader = new AssetLoader(this);
        _resources = new DirectorySource(Path.Combine(AppContext.BaseDirectory, "Resources"));
        StreamingAssetsFolder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        PackagePath = Path.Combine(AppContext.BaseDirectory, "base.apk");
    }

    internal Engine Engine { get; }

    internal AssetLoader Loader { get; }

    internal DirectorySource ResourceSource => _resources;

    /// <summary>The built-in resource folder that <see cref="Resources.Load(string)"/> reads; "Resources" next to the application by default.</summary>
    public string ResourcesFolder
    {
        get => _resources.Root;
        set => _resources = new DirectorySource(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The streaming-assets directory outside Android mode; "StreamingAssets" next to the application by default.</summary>
    public string StreamingAssetsFolder { get; set; }

    /// <summary>The application package zip of Android mode; "base.apk" next to the application by default.</summary>
    public string PackagePath { get; set; }

    /// <summary>The streaming-assets root: the folder, or in Android mode <c>jar:file://&lt;package&gt;!/assets</c>.</summary>
    public string StreamingAssetsPath => Engine.Platform == RuntimePlatform.Android
        ? $"{JarUrl.Prefix}{PackagePath}!/assets"
        : StreamingAssetsFolder;

    /// <summary>The bundles that are open.</summary>
    public IReadOnlyCollection<AssetBundle> LoadedBundles => _bundles.Values;

    /// <summary>Releases loaded objects that nothing references any more; loading them again makes new objects.</summary>
    /// <remarks>
    /// References from anywhere count (the scene, templates, caches of the caller), so an object someone still
    /// holds is never taken away. This runs a full garbage collection and is meant for quiet moments, such as
    /// after a model was placed.
    /// </remarks>
    public void UnloadUnusedAssets()
    {
        Engine.AssertMainThread(nameof(UnloadUnusedAssets));
        var candidates = ReleaseRetained();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        foreach (var weak in candidates)
            if (weak.TryGetTarget(out var obj) && obj.IsAlive) _retained.Add(obj);
        foreach (var bundle in _bundles.Values) bundle.Source.Cache.Prune();
        _resources.Cache.Prune();
    }

    /// <summary>Unloads one asset (a texture, material, clip, shader, ...) from memory now, whoever still holds it.</summary>
    /// <remarks>
    /// The asset's CPU data and GPU copy are released and it counts as destroyed from then on; loading its entry
    /// again makes a new object. Nodes and components are not assets: they are destroyed instead.
    /// </remarks>
    /// <exception cref="ArgumentException"><paramref name="asset"/> is a node or a component.</exception>
    public void UnloadAsset(EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        Engine.AssertMainThread(nameof(UnloadAsset));
        if (asset is Node or Component)
            throw new ArgumentException($"'{asset.Name}' is a {asset.GetType().Name}, not an asset; destroy it instead", nameof(asset));
        _retained.Remove(asset);
        EngineObject.DestroyImmediate(asset);
    }

    /// <summary>Loads from the resource folder; see <see cref="Resources.Load(string)"/>.</summary>
    internal EngineObject? LoadResource(string path)
    {
        Engine.AssertMainThread("Resources.Load");
        return Loader.Load(_resources, path);
    }

    /// <summary>Opens a bundle once per file; see <see cref="AssetBundle.LoadFromFile"/>.</summary>
    internal AssetBundle? OpenBundle(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Engine.AssertMainThread(nameof(AssetBundle.LoadFromFile));
        bool jar = JarUrl.IsJar(path);
        var key = jar ? path : Path.GetFullPath(path);
        if (_bundles.TryGetValue(key, out var open) && open.IsAlive) return open;
        try
        {
            var source = jar ? OpenInPackage(path) : OpenFile(key);
            var bundle = new AssetBundle(this, source, key);
            _bundles[key] = bundle;
            return bundle;
        }
        catch (AssetFormatException e)
        {
            Engine.Log.LogWarning($"AssetBundle.LoadFromFile: '{path}' is not an asset bundle: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.LogWarning($"AssetBundle.LoadFromFile: cannot read '{path}': {e.Message}");
            return null;
        }
    }

    internal void Retain(EngineObject obj) => _retained.Add(obj);

    internal void Forget(AssetBundle bundle)
    {
        if (_bundles.TryGetValue(bundle.Path, out var known) && known == bundle) _bundles.Remove(bundle.Path);
    }

    /// <summary>Closes every bundle; loaded objects stay as they are.</summary>
    public void Dispose()
    {
        foreach (var bundle in _bundles.Values.ToArray()) bundle.Unload(unloadAllLoadedObjects: false);
        _bundles.Clear();
        _retained.Clear();
    }

    private static ZipSource OpenFile(string path)
    {
        if (!File.Exists(path)) throw new AssetFormatException("no such file");
        // Opening a named pipe would wait for a writer without end, and a device may never end.
        if (!RegularFile.Exists(path)) throw new IOException("not a regular file");
        return ZipSource.Open(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read), path);
    }

    // A bundle inside the application package is read into memory; nothing is extracted to disk.
    private static ZipSource OpenInPackage(string url) =>
        ZipSource.Open(new MemoryStream(PackageZip.Read(JarUrl.Parse(url)), writable: false), url);

    // Kept out of line so that no local of the caller holds a candidate during the collection.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference<EngineObject>> ReleaseRetained()
    {
        var candidates = new List<WeakReference<EngineObject>>(_retained.Count);
        foreach (var obj in _retained) candidates.Add(new WeakReference<EngineObject>(obj));
        _retained.Clear();
        return candidates;
    }
}
