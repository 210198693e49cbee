using System.IO.Compression;

namespace Kavo.Engine.Assets;

/// <summary>Reads single entries of an application package zip; nothing is extracted to disk.</summary>
/// <remarks>Thread-safe: every call opens the zip on its own.</remarks>
internal static class PackageZip
{
    /// <summary>Opens the zip and finds the entry; the caller disposes the archive.</summary>
    /// <exception cref="AssetFormatException">The zip is missing or unreadable, or has no such entry.</exception>
    public static (ZipArchive Archive, ZipArchiveEntry Entry) Open(JarUrl url)
    {
        if (!File.Exists(url.ZipPath)) throw new AssetFormatException($"no package file '{url.ZipPath}'");
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(File.OpenRead(url.ZipPath), ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new AssetFormatException($"'{url.ZipPath}' is not a readable zip ({e.Message})", e);
        }
        var entry = archive.GetEntry(url.Entry);
        if (entry is null)
        {
            archive.Dispose();
            throw new AssetFormatException($"'{url.ZipPath}' has no entry '{url.Entry}'");
        }
        return (archive, entry);
    }

    /// <summary>The bytes of one entry.</summary>
    public static byte[] Read(JarUrl url)
    {
        var (archive, entry) = Open(url);
        using (archive) return ZipSource.ReadEntry(entry);
    }
}
