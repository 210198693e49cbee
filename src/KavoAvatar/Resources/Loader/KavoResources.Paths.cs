using Kavo.Engine;

namespace KavoAvatar;

public sealed partial class KavoResources
{
    /// <summary>Splits an asset path into bundle base path, bundle resource name and object name.</summary>
    /// <remarks>
    /// Plain paths are split by the platform's path functions. On Android a <c>jar:file://</c> path (inside the
    /// application package) is split as text at <see cref="slash"/>; the scheme's own "//" does not count. Such a
    /// path without a separator keeps the whole path as base path and no other parts, after a warning.
    /// </remarks>
    internal static string?[] parsePath(string filePath)
    {
        var parts = new string?[3];
        if (!IsAndroidJar(filePath))
        {
            var directory = Path.GetDirectoryName(filePath);
            parts[ABObjIndex] = Path.GetFileName(filePath);
            parts[ABResNameIndex] = Path.GetFileName(directory);
            parts[ABBasePathIndex] = Path.GetDirectoryName(directory);
            return parts;
        }
        var rest = filePath.AsSpan(JarPrefix.Length);
        int objectSeparator = rest.LastIndexOf(slash);
        if (objectSeparator < 0)
        {
            KLog.w(TAG, "check to the path is legal or not,filePath:" + HostText.Cut(filePath));
            parts[ABBasePathIndex] = filePath;
            return parts;
        }
        // Only the last two components are cut off: the same two names may occur again further up the path.
        int resourceSeparator = objectSeparator > 0 ? rest[..objectSeparator].LastIndexOf(slash) : -1;
        parts[ABObjIndex] = rest[(objectSeparator + 1)..].ToString();
        parts[ABResNameIndex] = rest[(resourceSeparator + 1)..objectSeparator].ToString();
        parts[ABBasePathIndex] = JarPrefix + (resourceSeparator < 0 ? "" : rest[..resourceSeparator].ToString());
        return parts;
    }

    /// <summary>Joins two path parts with one separator unless one is already there; an empty part gives the other.</summary>
    internal static string Join(string? first, string? second)
    {
        if (string.IsNullOrEmpty(first)) return second ?? string.Empty;
        if (string.IsNullOrEmpty(second)) return first;
        return IsSeparator(first[^1]) || IsSeparator(second[0]) ? first + second : first + slash + second;
    }

    private static bool IsSeparator(char c) => c == slash || c == Path.AltDirectorySeparatorChar;

    private static bool IsAndroidJar(string? path) =>
        path is not null && path.StartsWith(JarPrefix, StringComparison.Ordinal) && Application.Platform == RuntimePlatform.Android;
}
