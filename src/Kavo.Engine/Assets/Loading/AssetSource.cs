namespace Kavo.Engine.Assets;

/// <summary>A container of named entries that the loader reads objects from: a bundle or a folder.</summary>
/// <remarks>Main thread only.</remarks>
internal abstract class AssetSource
{
    /// <summary>The objects loaded from this source.</summary>
    public AssetCache Cache { get; } = new();

    /// <summary>Names the source in log lines: the bundle file or the folder.</summary>
    public abstract string Label { get; }

    /// <summary>False once the source has been closed; reads then fail.</summary>
    public abstract bool IsOpen { get; }

    /// <summary>The entries <paramref name="name"/> names: itself when it is an entry, else the entries whose name without extension equals it.</summary>
    /// <exception cref="AssetFormatException">The name leaves the source (absolute or "..").</exception>
    public abstract IReadOnlyList<string> Match(string name);

    /// <summary>The bytes of one entry.</summary>
    /// <exception cref="AssetFormatException">The entry is missing or damaged.</exception>
    public abstract byte[] Read(string entry);

    /// <summary>Every entry with the extension (".shader"), in ordinal order.</summary>
    public abstract IEnumerable<string> Entries(string extension);

    protected static void CheckSafe(string name)
    {
        if (!EntryName.IsSafe(name)) throw new AssetFormatException($"name '{name}' is absolute or leaves the container with '..'");
    }
}
