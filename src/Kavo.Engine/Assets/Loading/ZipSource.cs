/*
 * Serves the files of a zip archive as asset entries, looked up by full name or by name without
 * extension. Open wraps the stream in an archive and has Index build two in-memory tables, so a
 * source is handed out only after its whole directory has passed the checks. Match and Entries
 * answer from those tables, while Read goes back to the archive and needs it open. ReadEntry holds
 * no state of a source, so PackageZip uses it too, on archives it opens itself.
 */
using System.IO.Compression;
using System.IO.Hashing;

namespace Kavo.Engine.Assets;

/// <summary>The entries of a zip archive; the archive stays open until <see cref="Dispose"/>.</summary>
internal sealed class ZipSource : AssetSource, IDisposable
{
    private readonly Stream _stream;
    private readonly ZipArchive _archive;
    /// <summary>
    /// Keys compare case-sensitively, so "A.png" and "a.png" are two entries. Names relies on
    /// entries only being added, in archive order.
    /// </summary>
    private readonly Dictionary<string, ZipArchiveEntry> _entries = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a name without its extension to the full names sharing it: "tex/skin.png" and
    /// "tex/skin.jpg" are both listed under "tex/skin".
    /// </summary>
    private readonly Dictionary<string, List<string>> _stems = new(StringComparer.Ordinal);
    private bool _open = true;

    private ZipSource(string label, Stream stream, ZipArchive archive)
    {
        Label = label;
        _stream = stream;
        _archive = archive;
    }

    /// <summary>Reads the archive's directory and checks every entry name; takes ownership of <paramref name="stream"/>.</summary>
    /// <exception cref="AssetFormatException">Not a zip, a damaged directory, or an entry name that is unsafe or repeated.</exception>
    public static ZipSource Open(Stream stream, string label)
    {
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            // No archive exists yet to close the stream, and the caller has already given it up.
            stream.Dispose();
            throw new AssetFormatException($"not a zip archive ({e.Message})", e);
        }
        var source = new ZipSource(label, stream, archive);
        try
        {
            source.Index();
        }
        catch
        {
            // Closes archive and stream, since the caller never receives the source that owns
            // them.
            source.Dispose();
            throw;
        }
        return source;
    }

    public override string Label { get; }

    public override bool IsOpen => _open;

    /// <summary>The entry names in archive order.</summary>
    public IEnumerable<string> Names => _entries.Keys;

    public override IReadOnlyList<string> Match(string name)
    {
        CheckSafe(name);
        // An exact name wins alone, even when other entries have it as their stem.
        if (_entries.ContainsKey(name)) return [name];
        return _stems.TryGetValue(name, out var entries) ? entries : [];
    }

    public override byte[] Read(string entry)
    {
        if (!_open) throw new AssetFormatException("the bundle has been unloaded");
        if (!_entries.TryGetValue(entry, out var zipEntry)) throw new AssetFormatException($"no entry '{entry}'");
        return ReadEntry(zipEntry);
    }

    /// <summary>
    /// The extension needs its dot and lower case: ".shader" also finds "Lit.SHADER", but ".SHADER"
    /// finds nothing.
    /// </summary>
    public override IEnumerable<string> Entries(string extension) =>
        _entries.Keys.Where(name => EntryName.Extension(name) == extension).Order(StringComparer.Ordinal);

    /// <summary>Reads a whole entry; a damaged entry (bad header, bad data, CRC mismatch) is an <see cref="AssetFormatException"/>.</summary>
    /// <remarks>The CRC is checked here for every entry: the archive reader leaves stored (uncompressed) entries unchecked.</remarks>
    public static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        // Must come before the cast to int below, which a longer length would overflow.
        if (entry.Length > Array.MaxLength) throw new AssetFormatException($"entry '{entry.FullName}' is too large ({entry.Length} bytes)");
        byte[] bytes;
        try
        {
            using var input = entry.Open();
            using var buffer = new MemoryStream((int)entry.Length);
            input.CopyTo(buffer);
            bytes = buffer.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            throw new AssetFormatException($"entry '{entry.FullName}' is damaged ({e.Message})", e);
        }
        uint crc = Crc32.HashToUInt32(bytes);
        if (crc != entry.Crc32)
            throw new AssetFormatException($"entry '{entry.FullName}' is damaged (CRC {crc:x8}, the archive says {entry.Crc32:x8})");
        return bytes;
    }

    public void Dispose()
    {
        if (!_open) return;
        // Cleared first, so a repeated call returns early and Read reports the unloaded bundle
        // instead of touching a disposed archive.
        _open = false;
        _archive.Dispose();
        _stream.Dispose();
    }

    private void Index()
    {
        IReadOnlyCollection<ZipArchiveEntry> entries;
        try
        {
            entries = _archive.Entries;
        }
        catch (InvalidDataException e)
        {
            throw new AssetFormatException($"the zip directory is damaged ({e.Message})", e);
        }
        foreach (var entry in entries)
        {
            var name = entry.FullName;
            // Folder entries such as "tex/" hold no data and stay out of both tables.
            if (name.EndsWith('/')) continue;
            if (!EntryName.IsSafe(name)) throw new AssetFormatException($"entry '{name}' is absolute or leaves the bundle with '..'");
            if (!_entries.TryAdd(name, entry)) throw new AssetFormatException($"entry '{name}' appears twice");
            var stem = EntryName.Stem(name);
            if (!_stems.TryGetValue(stem, out var list)) _stems[stem] = list = new List<string>(1);
            list.Add(name);
        }
    }
}
