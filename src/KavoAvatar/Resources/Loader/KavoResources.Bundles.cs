using Kavo.Engine;

namespace KavoAvatar;

public sealed partial class KavoResources
{
    // Keyed by the bundle's file name alone: two bundle files of one name in different directories share the
    // entry, and the first one opened is used. Weak references, so the table alone keeps no bundle alive.
    private static readonly Dictionary<string, WeakReference<AssetBundle>> assetBundleDic = new(StringComparer.Ordinal);

    /// <summary>The open bundle of <paramref name="abResName"/>, opening it from <paramref name="abBasePath"/> when there is none.</summary>
    /// <returns>None when the engine cannot open it (the engine warns); nothing is remembered then.</returns>
    internal static AssetBundle? _getAssetBundle(string abResName, string? abBasePath)
    {
        // An unloaded bundle counts as gone, like a collected one.
        if (assetBundleDic.TryGetValue(abResName, out var known) && known.TryGetTarget(out var open) && open.IsAlive) return open;
        var bundle = IsAndroidJar(abBasePath)
            ? LoadBundleFromStreamingAssets(RelativeToStreamingAssets(abBasePath!), abResName)
            : AssetBundle.LoadFromFile(Join(abBasePath, abResName));
        if (bundle is not null) assetBundleDic[abResName] = new WeakReference<AssetBundle>(bundle);
        return bundle;
    }

    /// <summary>Opens the bundle <paramref name="abResName"/> in the directory <paramref name="relativePath"/> of the streaming assets.</summary>
    internal static AssetBundle? LoadBundleFromStreamingAssets(string? relativePath, string abResName) =>
        AssetBundle.LoadFromFile(Join(GetBundlePathForLoadFromFile(relativePath), abResName));

    /// <summary>The streaming-assets root joined with <paramref name="relativePath"/>.</summary>
    internal static string GetBundlePathForLoadFromFile(string? relativePath) => Join(Application.streamingAssetsPath, relativePath);

    /// <exception cref="InvalidOperationException">The path does not lie under the streaming-assets root.</exception>
    private static string RelativeToStreamingAssets(string basePath)
    {
        var root = Application.streamingAssetsPath;
        if (!basePath.StartsWith(root, StringComparison.Ordinal))
            throw new InvalidOperationException($"'{HostText.Cut(basePath)}' does not lie under the streaming-assets root '{root}'");
        return basePath[root.Length..];
    }
}
