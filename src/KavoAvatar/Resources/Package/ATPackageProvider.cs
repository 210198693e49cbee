using System.Text;
using System.Text.Json;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Reads package descriptions, caches them in <see cref="KavoCache.Instance"/> and hands out copies.</summary>
/// <remarks>Main thread only.</remarks>
public static class ATPackageProvider
{
    public const string TAG = "ATPackageProvider";

    /// <summary>The prefix of a description's key in the shared cache; the configuration file path follows.</summary>
    public const string CACHE_PREFIX = "ATPackage_";

    private const string JarPrefix = "jar:file://";

    /// <summary>The default of <see cref="MaxConfigFileBytes"/>: 4 MiB, far above any description.</summary>
    public const long DefaultMaxConfigFileBytes = 4L << 20;

    /// <summary>The largest configuration file read from a plain path; a larger one is refused with a warning.</summary>
    public static long MaxConfigFileBytes { get; set; } = DefaultMaxConfigFileBytes;

    /// <summary>A fresh copy of the description in the configuration file <paramref name="abPackagePath"/>.</summary>
    /// <returns>None, after a warning, when a plain file is missing, is not a regular file or is larger than
    /// <see cref="MaxConfigFileBytes"/>, or when called off the main thread; none for an empty file or one cached
    /// as another class than <typeparamref name="T"/>.</returns>
    /// <exception cref="JsonException">The file is not JSON, not a description, or has a null entry in one of its
    /// lists; nothing is cached.</exception>
    /// <exception cref="IOException">A file inside the application package cannot be read; nothing is cached.</exception>
    /// <remarks>The cached description keeps its values as written ("{@builtin_abpath}" included); a copy's entries
    /// may be changed, its <c>extInfo</c> and <c>pendantExt</c> records are shared and read-only.</remarks>
    public static T? GetPackage<T>(string abPackagePath) where T : ATPackage
    {
        ArgumentNullException.ThrowIfNull(abPackagePath);
        if (!OnMainThread(abPackagePath)) return null;
        var key = CACHE_PREFIX + abPackagePath;
        var description = KavoCache.Instance.Get(key) as ATPackage ?? Read<T>(abPackagePath, key);
        return description?.clone() as T;
    }

    // The shared cache has no lock, and even a hit reorders it.
    private static bool OnMainThread(string path)
    {
        try
        {
            Engine.Current?.AssertMainThread(nameof(GetPackage));
            return true;
        }
        catch (InvalidOperationException refused)
        {
            KLog.w(TAG, "GetPackage error: " + refused.Message + ", path: " + HostText.Cut(path));
            return false;
        }
    }

    // Reads and parses the file and caches the description; nothing is cached when that fails.
    private static T? Read<T>(string path, string key) where T : ATPackage
    {
        if (!TryReadText(path, out var text)) return null;
        var description = KavoJsonUtil.DeserializeObject<T>(text);
        if (description is null) return null;
        // A null entry would fail every copy or the behaviour that reads it, so it fails the read instead.
        if (PackageHoles.FirstNullEntry(description) is { } hole) throw new JsonException($"package file '{HostText.Cut(path)}': {hole} is null");
        KavoCache.Instance.Put(key, description);
        return description;
    }

    private static bool TryReadText(string path, out string? text)
    {
        text = null;
        if (path.StartsWith(JarPrefix, StringComparison.Ordinal) && Application.Platform == RuntimePlatform.Android)
        {
            var handler = KavoWWWResource.GetHandlerForStreamingAssets(path)
                ?? throw new IOException($"package file '{HostText.Cut(path)}' cannot be read from the application package");
            text = handler.Text;
            return true;
        }
        if (!File.Exists(path))
        {
            KLog.w(TAG, "ReadFromFile error, config file not exist: " + HostText.Cut(path));
            return false;
        }
        // A pipe or device under the name would block the main thread or never end.
        if (!RegularFile.Exists(path))
        {
            KLog.w(TAG, "ReadFromFile error, config file is not a regular file: " + HostText.Cut(path));
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = RegularFile.ReadAllBytes(path, MaxConfigFileBytes);
        }
        catch (IOException failure)
        {
            KLog.w(TAG, "ReadFromFile error, " + failure.Message);
            return false;
        }
        // A leading byte-order mark is dropped, as the URL reader does.
        ReadOnlySpan<byte> content = bytes;
        if (content.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) content = content[3..];
        text = Encoding.UTF8.GetString(content);
        return true;
    }

    internal static void ResetForTests() => MaxConfigFileBytes = DefaultMaxConfigFileBytes;
}
