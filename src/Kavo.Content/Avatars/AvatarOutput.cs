namespace Kavo.Content.Avatars;

/// <summary>One avatar bundle as written: its file (relative to the output directory) and the model entry in it.</summary>
public sealed record AvatarOutput(string Name, string BundlePath, string ModelEntry)
{
    /// <summary>The model's asset path relative to the output directory (bundle path, "/", entry).</summary>
    public string ModelAssetPath => BundlePath + "/" + ModelEntry;
}
