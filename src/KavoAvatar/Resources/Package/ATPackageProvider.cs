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

    /// <summary>A fresh copy of the description in the configuration file <paramref name="abPackagePath"/>.</summary>
    /// <returns>None, after a warning, when a plain file is missing; none for an empty file or one cached as
    /// another class than <typeparamref name="T"/>.</returns>
    /// <exception cref="JsonException">The file is not JSON or not a description; nothing is cached.</exception>
    /// <exception cref="IOException">A file inside the application package cannot be read; nothing is cached.</exception>
    /// <remarks>The cached description keeps its values as written ("{@builtin_abpath}" included); a copy's entries
    /// may be changed, its <c>extInfo</c> and <c>pendantExt</c> records are shared and read-only.</remarks>
    public static T? GetPackage<T>(string abPackagePath) where T : ATPackage
    {
        ArgumentNullException.ThrowIfNull(abPackagePath);
        var key = CACHE_PREFIX + abPackagePath;
        var description = KavoCache.Instance.Get(key) as ATPackage ?? Read<T>(abPackagePath, key);
        return description?.clone() as T;
    }

    // Reads and parses the file and caches the description; nothing is cached when that fails.
    private static T? Read<T>(string path, string key) where T : ATPackage
    {
        if (!TryReadText(path, out var text)) return null;
        var description = KavoJsonUtil.DeserializeObject<T>(text);
        if (description is null) return null;
        // A null entry would fail every copy, so it fails the read instead.
        int hole = description.properties.IndexOf(null!);
        if (hole >= 0) throw new JsonException($"package file '{path}': properties[{hole}] is null");
        KavoCache.Instance.Put(key, description);
        return description;
    }

    private static bool TryReadText(string path, out string? text)
    {
        if (path.StartsWith(JarPrefix, StringComparison.Ordinal) && Application.Platform == RuntimePlatform.Android)
        {
            var handler = KavoWWWResource.GetHandlerForStreamingAssets(path)
                ?? throw new IOException($"package file '{path}' cannot be read from the application package");
            text = handler.Text;
            return true;
        }
        if (!File.Exists(path))
        {
            KLog.w(TAG, "ReadFromFile error, config file not exist: " + path);
            text = null;
            return false;
        }
        // A leading byte-order mark is dropped, as the URL reader does.
        ReadOnlySpan<byte> bytes = File.ReadAllBytes(path);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        text = Encoding.UTF8.GetString(bytes);
        return true;
    }
}
