using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The resource loader: asset path to bundle and object, with the bundle table and the object cache.</summary>
/// <remarks>
/// An asset path is a bundle file path, a separator and the name of an object inside the bundle. Bundles are
/// opened once per resource name and never unloaded; loaded objects are kept in a 100-entry least-frequently-used
/// cache keyed by the path exactly as given. Both tables are process-wide and have no lock: main thread only.
/// </remarks>
public sealed partial class KavoResources : KavoResourcesProvider.IKavoResources
{
    public const string TAG = "KavoResources";

    /// <summary>Index of the bundle base path in the split of an asset path.</summary>
    public const int ABBasePathIndex = 0;

    /// <summary>Index of the bundle resource name (the bundle's file name) in the split of an asset path.</summary>
    public const int ABResNameIndex = 1;

    /// <summary>Index of the object name in the split of an asset path.</summary>
    public const int ABObjIndex = 2;

    /// <summary>The platform's directory separator.</summary>
    public static readonly char slash = Path.DirectorySeparatorChar;

    private const string JarPrefix = "jar:file://";

    private (string? Path, string Message)? _lastFailure;

    // Strong references: eviction forgets an object, it never unloads it.
    private static ICache<string, EngineObject> resourceCache = NewResourceCache();

    /// <summary>Loads the object at <paramref name="filePath"/>, from the cache when it is there and alive.</summary>
    /// <returns>The object if it is a <typeparamref name="T"/>; none for a bad path, a bundle that does not open,
    /// a missing object or another type. Only real failures leave a warning.</returns>
    /// <remarks>The cache is keyed by path alone: an object cached under the path answers every type, so a
    /// request of another type gets none without loading anything. Off the main thread the request is refused
    /// with the engine's main-thread warning, hit or miss: a hit changes the cache's use counts too.</remarks>
    public T? LoadFromFile<T>(string filePath) where T : EngineObject
    {
        _lastFailure = null;
        try
        {
            Engine.Current?.AssertMainThread(nameof(LoadFromFile));
            if (filePath is not null && resourceCache.Get(filePath) is { IsAlive: true } cached) return cached as T;
            var loaded = LoadAssetFromFile(filePath!);
            if (loaded is { IsAlive: true }) resourceCache.Put(filePath!, loaded);
            return loaded as T;
        }
        catch (Exception failure)
        {
            KLog.w(TAG, "LoadFromFile error: " + failure + ", path: " + HostText.Cut(filePath));
            _lastFailure = (filePath, failure.Message);
            return null;
        }
    }

    /// <summary>Why the last load failed, when it was a load of <paramref name="filePath"/>.</summary>
    public string? GetLoadFailure(string filePath) => _lastFailure is var (path, message) && path == filePath ? message : null;

    /// <summary>The path of the file <paramref name="combinePath"/> next to <paramref name="configPath"/>.</summary>
    public string GetFilePath(string configPath, string combinePath)
    {
        if (IsAndroidJar(configPath)) return configPath[..configPath.LastIndexOf(slash)] + slash + combinePath;
        return Join(Path.GetDirectoryName(configPath), combinePath);
    }

    /// <summary>Loads the object an asset path names, opening its bundle when needed.</summary>
    /// <exception cref="ArgumentException">The path does not split into a bundle and an object.</exception>
    /// <exception cref="InvalidOperationException">The bundle does not open.</exception>
    /// <remarks>A path that names a model file (<see cref="ModelFiles.parse"/>) fails as <see cref="ImportedAvatar.Load"/> does.</remarks>
    internal static EngineObject? LoadAssetFromFile(string filePath)
    {
        // A model file on disk, rather than an object in a bundle: imported, and adapted when it comes from another tool.
        if (ModelFiles.parse(filePath) is var (file, kind)) return ImportedAvatar.Load(file, kind);
        var parts = parsePath(filePath);
        var resName = parts[ABResNameIndex];
        var objName = parts[ABObjIndex];
        if (string.IsNullOrEmpty(resName) || string.IsNullOrEmpty(objName))
            throw new ArgumentException($"asset path '{HostText.Cut(filePath)}' does not split into a bundle file and an object name");
        var bundle = _getAssetBundle(resName, parts[ABBasePathIndex])
            ?? throw new InvalidOperationException($"asset bundle '{HostText.Cut(resName)}' does not open from '{HostText.Cut(parts[ABBasePathIndex])}'");
        return bundle.LoadAsset(objName);
    }

    private static ICache<string, EngineObject> NewResourceCache() => new LFUCache<string, EngineObject>(100);

    internal static void ResetForTests()
    {
        resourceCache = NewResourceCache();
        assetBundleDic.Clear();
    }
}
