using Kavo.Engine.Assets;

namespace Kavo.Engine;

/// <summary>Imports glTF 2.0 files into node templates, outside any bundle (tools, tests, models from other tools).</summary>
/// <remarks>
/// Bundles and the resource folder import their <c>.glb</c> entries the same way. Buffers and images the file
/// names are read from its folder; node-extras references <c>{"asset": name}</c> name files of that folder.
/// Warnings go to the current engine's log. Main thread only.
/// </remarks>
public static class GltfImporter
{
    /// <summary>Imports a <c>.glb</c>, <c>.gltf</c> or <c>.vrm</c> file; the objects are not cached.</summary>
    /// <param name="maxBytes">The most the file and the buffers and images it names may hold together.</param>
    /// <exception cref="AssetFormatException">The file is missing, is not a regular file, is larger than
    /// <paramref name="maxBytes"/>, is not valid glTF 2.0, or its data is inconsistent.</exception>
    public static ImportedModel ImportFile(string path, long maxBytes = long.MaxValue)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine has been created");
        engine.AssertMainThread(nameof(ImportFile));
        var full = Path.GetFullPath(path);
        if (!File.Exists(full)) throw new AssetFormatException($"no file '{full}'");
        // The model's folder may be any folder (a download folder, a home folder): it is not searched below.
        var folder = new DirectorySource(Path.GetDirectoryName(full)!, searchSubfolders: false);
        var entry = Path.GetFileName(full);
        long left = maxBytes;
        byte[] Read(string file)
        {
            byte[] bytes;
            try
            {
                bytes = RegularFile.ReadAllBytes(Path.Combine(folder.Root, file), left);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new AssetFormatException(left < maxBytes ? $"{e.Message} (the limit is {maxBytes} bytes for the model with its files)" : e.Message, e);
            }
            left -= bytes.Length;
            return bytes;
        }
        var context = new ImportContext(
            full,
            EntryName.ObjectName(entry),
            uri => Read(EntryName.IsSafe(uri) ? uri : throw new AssetFormatException($"external file '{uri}' is absolute or leaves the model's folder with '..'")),
            new SourceReferences(engine.Assets.Loader, folder, entry),
            message => engine.Log.LogWarning($"{full}: {message}"));
        return GltfModelImporter.Import(Read(entry), context);
    }
}
