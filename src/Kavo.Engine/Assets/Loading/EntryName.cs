namespace Kavo.Engine.Assets;

/// <summary>Rules for entry names of bundles and paths inside the resource folder.</summary>
internal static class EntryName
{
    /// <summary>True when the name stays inside its container: relative, no ".." segment, no drive or root.</summary>
    /// <remarks>Backslashes count as separators here, so a Windows-made name cannot slip through.</remarks>
    public static bool IsSafe(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\0')) return false;
        if (name[0] is '/' or '\\') return false;
        if (name.Length >= 2 && name[1] == ':') return false;
        var rest = name.AsSpan();
        while (true)
        {
            int separator = rest.IndexOfAny('/', '\\');
            var segment = separator < 0 ? rest : rest[..separator];
            if (segment.SequenceEqual("..")) return false;
            if (separator < 0) return true;
            rest = rest[(separator + 1)..];
        }
    }

    /// <summary>The name without its last extension, directories kept ("tex/skin.png" → "tex/skin").</summary>
    public static string Stem(string name)
    {
        int slash = name.LastIndexOf('/');
        int dot = name.LastIndexOf('.');
        return dot > slash + 1 ? name[..dot] : name;
    }

    /// <summary>The file name without directories and extension ("tex/skin.png" → "skin"): the object's name.</summary>
    public static string ObjectName(string name)
    {
        var stem = Stem(name);
        return stem[(stem.LastIndexOf('/') + 1)..];
    }

    /// <summary>The extension with its dot, lower case ("" when there is none).</summary>
    public static string Extension(string name)
    {
        int slash = name.LastIndexOf('/');
        int dot = name.LastIndexOf('.');
        return dot > slash + 1 ? name[dot..].ToLowerInvariant() : "";
    }
}
