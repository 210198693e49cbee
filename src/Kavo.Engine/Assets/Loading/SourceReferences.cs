namespace Kavo.Engine.Assets;

/// <summary>References of an object loaded from one source: that source, the resource folder and the shader library.</summary>
/// <param name="self">The entry being loaded; a model's own clips are answered from <see cref="OwnClips"/> while it loads.</param>
internal sealed class SourceReferences(AssetLoader loader, AssetSource source, string? self) : IAssetReferences
{
    /// <summary>Clips of the model being imported, by name, set once they exist.</summary>
    public IReadOnlyDictionary<string, AnimationClip>? OwnClips { get; set; }

    public EngineObject? Asset(string name)
    {
        if (self is not null && OwnClips is not null && OwnClip(name) is { } clip) return clip;
        return loader.Load(source, name);
    }

    public EngineObject? Resource(string path) => loader.Load(loader.Table.ResourceSource, path);

    public Shader? FindShader(string name)
    {
        return FindIn(source) ?? loader.Table.Engine.Shaders.Find(name)
            ?? (source == loader.Table.ResourceSource ? null : FindIn(loader.Table.ResourceSource));

        Shader? FindIn(AssetSource shaders)
        {
            foreach (var entry in shaders.Entries(".shader"))
                if (loader.LoadEntry(shaders, entry) is Shader shader && shader.Name == name) return shader;
            return null;
        }
    }

    // "Head.glb/tongue" or "Head/tongue" from inside Head.glb itself.
    private AnimationClip? OwnClip(string name)
    {
        for (int slash = name.IndexOf('/'); slash > 0; slash = name.IndexOf('/', slash + 1))
        {
            var prefix = name[..slash];
            if (prefix != self && prefix != EntryName.Stem(self!)) continue;
            if (OwnClips!.TryGetValue(name[(slash + 1)..], out var clip)) return clip;
        }
        return null;
    }
}
