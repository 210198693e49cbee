/*
 * Maps an entry's extension to the kind by which AssetLoader picks a decoder and recognises models
 * in "model/clip" addresses.
 */
namespace Kavo.Engine.Assets;

/// <summary>What an entry holds, by its extension.</summary>
internal enum AssetKind
{
    Model,
    Texture,
    Material,
    Clip,
    Shader,
    ComputeShader,
    Text,
}

internal static class AssetKinds
{
    /// <summary>
    /// An unlisted extension falls to Text, so "a.csv" loads as a TextAsset rather than being
    /// rejected.
    /// </summary>
    public static AssetKind Of(string entryName) => EntryName.Extension(entryName) switch
    {
        ".glb" => AssetKind.Model,
        ".png" or ".jpg" or ".jpeg" => AssetKind.Texture,
        ".mat" => AssetKind.Material,
        ".anim" => AssetKind.Clip,
        ".shader" => AssetKind.Shader,
        ".comp" => AssetKind.ComputeShader,
        _ => AssetKind.Text,
    };
}
