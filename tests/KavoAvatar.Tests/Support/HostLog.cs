namespace KavoAvatar.Tests.Support;

/// <summary>How lines look in the host's log.</summary>
public static class HostLog
{
    /// <summary>The start of every line of <paramref name="tag"/>: "[Lumo:" + version + " [" + tag + "]] ".</summary>
    public static string Prefix(string tag) => "[" + "Lumo:" + VersionName.LumoCodeVersion + " [" + tag + "]" + "] ";

    /// <summary>The messages of <paramref name="tag"/> among <paramref name="lines"/>, prefix removed.</summary>
    public static string[] Messages(IEnumerable<HostLogLine> lines, string tag, HostLevel? level = null)
    {
        var prefix = Prefix(tag);
        return lines.Where(l => (level is null || l.Level == level) && l.Text.StartsWith(prefix, StringComparison.Ordinal))
            .Select(l => l.Text[prefix.Length..]).ToArray();
    }
}
