using System.IO.Compression;
using System.Text;

namespace Kavo.Content.Bundles;

/// <summary>Collects named objects and writes them as an asset bundle: a zip file with one entry per object.</summary>
/// <remarks>
/// The output is deterministic: entries sorted by name (ordinal), one fixed timestamp, no directory
/// entries, forward slashes. Writing the same objects twice gives the same bytes.
/// </remarks>
public sealed class BundleWriter
{
    private static readonly DateTimeOffset FixedTime = new(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly SortedDictionary<string, byte[]> _entries = new(StringComparer.Ordinal);

    /// <summary>The file name of the bundle, which is also its resource name in asset paths.</summary>
    public BundleWriter(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName.Contains('/') || fileName.Contains('\\'))
            throw new ArgumentException($"bad bundle file name '{fileName}'", nameof(fileName));
        FileName = fileName;
    }

    public string FileName { get; }

    /// <summary>Entry names in the order they are written.</summary>
    public IEnumerable<string> EntryNames => _entries.Keys;

    /// <summary>Adds an object; a second object of the same name is an error.</summary>
    public void Add(string entryName, byte[] content)
    {
        ValidateName(entryName);
        if (!_entries.TryAdd(entryName, content))
            throw new InvalidOperationException($"bundle '{FileName}' already has an entry '{entryName}'");
    }

    /// <summary>Adds a text object (UTF-8 without byte order mark).</summary>
    public void AddText(string entryName, string text) => Add(entryName, new UTF8Encoding(false).GetBytes(text));

    public bool Contains(string entryName) => _entries.ContainsKey(entryName);

    /// <summary>Writes the bundle into <paramref name="directory"/> and returns its full path.</summary>
    public string WriteTo(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, FileName);
        File.WriteAllBytes(path, ToBytes());
        return path;
    }

    /// <summary>The zip file's bytes.</summary>
    public byte[] ToBytes()
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in _entries)
            {
                var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
                entry.LastWriteTime = FixedTime;
                using var stream = entry.Open();
                stream.Write(content);
            }
        }
        return memory.ToArray();
    }

    private static void ValidateName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.StartsWith('/') || name.Contains('\\') || name.EndsWith('/')
            || name.Split('/').Any(segment => segment is "" or "." or ".."))
            throw new ArgumentException($"bad entry name '{name}'", nameof(name));
    }
}
