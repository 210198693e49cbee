using System.Text.Json;

namespace Kavo.Engine.Assets;

/// <summary>Turns entries of a source into engine objects by kind, caches them and reports failures.</summary>
/// <remarks>
/// A failure is one engine warning naming the source, the entry and the problem; the answer is then none
/// and nothing is cached. Loading may recurse (a material loads its textures, a model the assets its
/// components name); a chain that comes back to an entry being loaded is a failure of the inner load.
/// Main thread only.
/// </remarks>
internal sealed class AssetLoader(AssetTable table)
{
    private readonly HashSet<(AssetSource Source, string Entry)> _loading = new();

    public AssetTable Table { get; } = table;

    /// <summary>The object <paramref name="name"/> names in <paramref name="source"/>: an entry, a unique entry stem, or a model's clip.</summary>
    public EngineObject? Load(AssetSource source, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // An exact entry name that is cached needs no lookup.
        if (source.Cache.Get(name) is { } cached) return cached;
        IReadOnlyList<string> matches;
        try
        {
            matches = source.Match(name);
        }
        catch (AssetFormatException e)
        {
            Warn($"{source.Label}: cannot load '{name}': {e.Message}");
            return null;
        }
        if (matches.Count == 1) return LoadEntry(source, matches[0]);
        if (matches.Count > 1)
        {
            Warn($"{source.Label}: '{name}' matches several entries ({string.Join(", ", matches)}); none loaded");
            return null;
        }
        return LoadClip(source, name);
    }

    /// <summary>The object of one entry, from the cache while it lives.</summary>
    public EngineObject? LoadEntry(AssetSource source, string entry) => source.Cache.Get(entry) ?? Import(source, entry);

    /// <summary>A "model/clip" address: the part before a "/" names a model entry, the rest one of its clips.</summary>
    private EngineObject? LoadClip(AssetSource source, string name)
    {
        for (int slash = name.IndexOf('/'); slash > 0; slash = name.IndexOf('/', slash + 1))
        {
            IReadOnlyList<string> models;
            try
            {
                models = source.Match(name[..slash]);
            }
            catch (AssetFormatException)
            {
                continue;
            }
            if (models.Count != 1 || AssetKinds.Of(models[0]) != AssetKind.Model) continue;
            var model = models[0];
            var key = model + "/" + name[(slash + 1)..];
            if (source.Cache.Get(key) is { } clip) return clip;
            // A live model whose clip was destroyed is imported again to make the clip anew.
            if (source.Cache.Get(model) is null || source.Cache.WasCached(key)) Import(source, model);
            return source.Cache.Get(key);
        }
        return null;
    }

    private EngineObject? Import(AssetSource source, string entry)
    {
        if (!source.IsOpen)
        {
            Warn($"{source.Label}: cannot load '{entry}': the bundle has been unloaded");
            return null;
        }
        if (!_loading.Add((source, entry)))
        {
            Warn($"{source.Label}: cannot load '{entry}': it refers back to itself through its references");
            return null;
        }
        LoadedAsset loaded;
        try
        {
            loaded = Create(source, entry);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var problem = e is AssetFormatException ? e.Message : $"{e.GetType().Name}: {e.Message}";
            Warn($"{source.Label}: cannot load '{entry}': {problem}");
            return null;
        }
        finally
        {
            _loading.Remove((source, entry));
        }
        return Register(source, entry, loaded);
    }

    private EngineObject Register(AssetSource source, string entry, LoadedAsset loaded)
    {
        var main = source.Cache.PutIfAbsent(entry, loaded.Main);
        if (main == loaded.Main)
        {
            Keep(source, main);
            foreach (var owned in loaded.Owned) source.Cache.Own(owned);
        }
        foreach (var (name, obj) in loaded.Addressable)
            if (source.Cache.PutIfAbsent(entry + "/" + name, obj) == obj) Keep(source, obj);
        return main;
    }

    private void Keep(AssetSource source, EngineObject obj)
    {
        source.Cache.Own(obj);
        Table.Retain(obj);
        if (obj is Shader shader) Table.Engine.Shaders.Register(shader);
    }

    private LoadedAsset Create(AssetSource source, string entry)
    {
        var bytes = source.Read(entry);
        var name = EntryName.ObjectName(entry);
        var kind = AssetKinds.Of(entry);
        return kind switch
        {
            AssetKind.Texture => new LoadedAsset(DecodeTexture(bytes, name)),
            AssetKind.Text => new LoadedAsset(new TextAsset(name, bytes)),
            AssetKind.Shader => new LoadedAsset(ParseText(() => Shader.FromText(Utf8.Decode(bytes), name))),
            AssetKind.ComputeShader => new LoadedAsset(ParseText(() => ComputeShader.FromText(Utf8.Decode(bytes), name))),
            AssetKind.Material => new LoadedAsset(ParseText(() =>
                MaterialReader.Read(Utf8.Decode(bytes), name, References(source, entry), WarnFor(source, entry)))),
            AssetKind.Clip => new LoadedAsset(ParseText(() => ClipReader.Read(Utf8.Decode(bytes), name))),
            _ => ImportModel(source, entry, bytes),
        };
    }

    private LoadedAsset ImportModel(AssetSource source, string entry, byte[] bytes)
    {
        var context = new ImportContext(
            $"{source.Label}: {entry}",
            EntryName.ObjectName(entry),
            uri => source.Read(ResolveExternal(entry, uri)),
            new SourceReferences(this, source, entry),
            WarnFor(source, entry));
        var model = GltfModelImporter.Import(bytes, context);
        return new LoadedAsset(model.Template, [.. model.Meshes, .. model.Materials, .. model.Textures],
            model.Clips.Select(clip => (clip.Name, (EngineObject)clip)).ToArray());
    }

    /// <summary>A URI of a model's buffer or image, relative to the model's folder inside the source.</summary>
    private static string ResolveExternal(string modelEntry, string uri)
    {
        int slash = modelEntry.LastIndexOf('/');
        var name = (slash < 0 ? "" : modelEntry[..(slash + 1)]) + uri;
        if (!EntryName.IsSafe(name)) throw new AssetFormatException($"external file '{uri}' is absolute or leaves the bundle with '..'");
        return name;
    }

    /// <summary>The references of an object loaded from <paramref name="source"/>.</summary>
    public IAssetReferences References(AssetSource source, string? entry) => new SourceReferences(this, source, entry);

    private Action<string> WarnFor(AssetSource source, string entry) => message => Warn($"{source.Label}: {entry}: {message}");

    private void Warn(string message) => Table.Engine.Log.LogWarning(message);

    private static Texture2D DecodeTexture(byte[] bytes, string name)
    {
        try
        {
            return Texture2D.Decode(bytes, name);
        }
        catch (InvalidDataException e)
        {
            throw new AssetFormatException(e.Message, e);
        }
    }

    // The text formats report their own problems as FormatException or JsonException.
    private static EngineObject ParseText(Func<EngineObject> parse)
    {
        try
        {
            return parse();
        }
        catch (FormatException e)
        {
            throw new AssetFormatException(e.Message, e);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException($"not valid JSON ({e.Message})", e);
        }
    }
}
