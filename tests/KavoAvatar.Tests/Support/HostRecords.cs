namespace KavoAvatar.Tests.Support;

/// <summary>Level of a line in the host's log, by the entry point that received it.</summary>
public enum HostLevel
{
    Debug,
    Info,
    Warn,
    Error,
}

/// <summary>A line the host's log received.</summary>
public readonly record struct HostLogLine(HostLevel Level, string Text);

/// <summary>A call of <c>invokeNative</c>.</summary>
public readonly record struct HostCommand(RoleID RoleId, string? Cmd, string? Param);

/// <summary>A call of <c>onCharacterRendererCallback</c>.</summary>
public readonly record struct HostTexture(RoleID RoleId, int TextureId);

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
