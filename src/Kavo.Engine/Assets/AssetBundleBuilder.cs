using System.IO.Compression;
using Kavo.Engine.Assets;

namespace Kavo.Engine;

/// <summary>Writes asset bundles deterministically: the same entries give the same bytes.</summary>
/// <remarks>
/// Entries are written in ordinal order of their names with a fixed timestamp (1980-01-01) and no file
/// attributes. Images, already compressed, are stored; everything else is deflated. Entry names use "/"
/// and must stay inside the bundle.
/// </remarks>
public sealed class AssetBundleBuilder
{
    private static readonly DateTimeOffset s_fixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly SortedDictionary<string, byte[]> _entries = new(StringComparer.Ordinal);

    /// <summary>The entry names added so far, in the order they will be written.</summary>
    public IReadOnlyCollection<string> EntryNames => _entries.Keys;

    /// <summary>Adds one entry.</summary>
    /// <exception cref="ArgumentException">The name is absolute, leaves the bundle with "..", ends with "/", or was added before.</exception>
    public AssetBundleBuilder Add(string entryName, byte[] content)
    {
        ArgumentNullException.ThrowIfNull(entryName);
        ArgumentNullException.ThrowIfNull(content);
        if (!EntryName.IsSafe(entryName) || entryName.Contains('\\') || entryName.EndsWith('/'))
            throw new ArgumentException($"bundle entry '{entryName}' is refused: names are relative, use '/' and stay inside the bundle", nameof(entryName));
        if (!_entries.TryAdd(entryName, (byte[])content.Clone()))
            throw new ArgumentException($"bundle entry '{entryName}' is added twice", nameof(entryName));
        return this;
    }

    /// <summary>Adds every file below <paramref name="directory"/>, named by its path from there (with an optional prefix).</summary>
    public AssetBundleBuilder AddDirectory(string directory, string prefix = "")
    {
        var root = Path.GetFullPath(directory);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"no directory '{root}'");
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            Add(prefix + name, File.ReadAllBytes(file));
        }
        return this;
    }

    private const int RegularFileAttributes = 0x81A4 << 16;

    /// <summary>Writes the bundle to a stream.</summary>
    public void Write(Stream output)
    {
        ArgumentNullException.ThrowIfNull(output);
        using var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var (name, content) in _entries)
        {
            var entry = archive.CreateEntry(name, IsCompressed(name) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
            entry.LastWriteTime = s_fixedTime;
            // A fixed "regular file, rw-r--r--" so unpacking tools make readable files; fixed, so output stays the same.
            entry.ExternalAttributes = RegularFileAttributes;
            using var stream = entry.Open();
            stream.Write(content);
        }
    }

    /// <summary>Writes the bundle to a file, replacing it; the folder is created when missing.</summary>
    public void Write(string bundlePath)
    {
        var full = Path.GetFullPath(bundlePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var file = new FileStream(full, FileMode.Create, FileAccess.Write);
        Write(file);
    }

    /// <summary>Packs every file below <paramref name="directory"/> into the bundle file <paramref name="bundlePath"/>.</summary>
    public static void Pack(string directory, string bundlePath) => new AssetBundleBuilder().AddDirectory(directory).Write(bundlePath);

    private static bool IsCompressed(string name) => AssetKinds.Of(name) == AssetKind.Texture;
}
