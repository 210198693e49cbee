using System.Text;

namespace Kavo.Content;

/// <summary>What a generation run wrote: every file relative to the output directory, and how long it took.</summary>
public sealed record ContentSummary(string OutputDirectory, IReadOnlyList<string> Files, IReadOnlyList<Avatars.AvatarOutput> Avatars, TimeSpan Elapsed)
{
    /// <summary>A printable report: the avatars' model paths, then every file.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("Content written to ").Append(OutputDirectory).Append(" in ").Append(Elapsed.TotalSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append(" s\n");
        foreach (var avatar in Avatars) text.Append("  avatar ").Append(avatar.Name).Append(": ").Append(avatar.ModelAssetPath).Append('\n');
        text.Append(Files.Count).Append(" files:\n");
        foreach (var file in Files) text.Append("  ").Append(file).Append('\n');
        return text.ToString();
    }
}
