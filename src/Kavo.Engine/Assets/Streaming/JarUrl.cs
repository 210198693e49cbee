namespace Kavo.Engine.Assets;

/// <summary>A <c>jar:file://&lt;zip&gt;!/&lt;entry&gt;</c> address: an entry inside an application package zip.</summary>
/// <remarks>The text after the schemes is used as it is (no percent-decoding), as the engine builds these addresses itself.</remarks>
internal readonly record struct JarUrl(string ZipPath, string Entry)
{
    public const string Prefix = "jar:file://";

    public static bool IsJar(string url) => url.StartsWith(Prefix, StringComparison.Ordinal);

    /// <exception cref="AssetFormatException">No "!/" separator, no zip path, or an entry that leaves the zip.</exception>
    public static JarUrl Parse(string url)
    {
        int bang = url.IndexOf("!/", Prefix.Length, StringComparison.Ordinal);
        if (!IsJar(url) || bang < 0) throw new AssetFormatException($"'{url}' is not a jar:file://<zip>!/<entry> address");
        var zip = url[Prefix.Length..bang];
        var entry = url[(bang + 2)..];
        if (zip.Length == 0) throw new AssetFormatException($"'{url}' names no zip file");
        if (!EntryName.IsSafe(entry)) throw new AssetFormatException($"entry '{entry}' of '{zip}' is absolute or leaves the zip with '..'");
        return new JarUrl(zip, entry);
    }
}
