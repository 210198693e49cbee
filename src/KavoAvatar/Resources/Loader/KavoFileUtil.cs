using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Reads text assets of the engine's built-in resource folder.</summary>
public static class KavoFileUtil
{
    /// <summary>The text of the text asset at <paramref name="path"/> ("framework/PipelineSettings/HighConfig").</summary>
    /// <exception cref="FileNotFoundException">The folder has no text asset at that path.</exception>
    public static string ReadText(string path)
    {
        var asset = Resources.Load<TextAsset>(path)
            ?? throw new FileNotFoundException($"no text asset '{HostText.Cut(path)}' in the built-in resource folder", path);
        return asset.Text;
    }
}
