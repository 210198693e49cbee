namespace Kavo.Engine.Assets;

/// <summary>The files under one folder, named by their path from it with "/" separators.</summary>
/// <remarks>Files are looked up when asked for, so files added later are found.</remarks>
/// <param name="root">The folder.</param>
/// <param name="searchSubfolders">Whether <see cref="Entries"/> looks below the folder (the resource folder) or not (a model's own folder).</param>
internal sealed class DirectorySource(string root, bool searchSubfolders = true) : AssetSource
{
    public string Root { get; } = Path.GetFullPath(root);

    public override string Label => Root;

    public override bool IsOpen => true;

    public override IReadOnlyList<string> Match(string name)
    {
        CheckSafe(name);
        int slash = name.LastIndexOf('/');
        var folder = slash < 0 ? "" : name[..slash];
        var last = name[(slash + 1)..];
        var directory = Path.Combine(Root, folder);
        if (last.Length == 0 || !Directory.Exists(directory)) return [];
        if (File.Exists(Path.Combine(directory, last))) return [name];
        var prefix = folder.Length == 0 ? "" : folder + "/";
        return Directory.EnumerateFiles(directory)
            .Select(Path.GetFileName)
            .Where(file => file is not null && EntryName.Stem(file) == last)
            .Select(file => prefix + file)
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    public override byte[] Read(string entry)
    {
        CheckSafe(entry);
        var path = Path.Combine(Root, entry);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetFormatException($"cannot read '{path}' ({e.Message})", e);
        }
    }

    public override IEnumerable<string> Entries(string extension)
    {
        if (!Directory.Exists(Root)) return [];
        return Directory.EnumerateFiles(Root, "*", searchSubfolders ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly)
            .Where(path => EntryName.Extension(path) == extension)
            .Select(path => Path.GetRelativePath(Root, path).Replace(Path.DirectorySeparatorChar, '/'))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }
}
