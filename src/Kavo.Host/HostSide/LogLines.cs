namespace Kavo.Host.HostSide;

/// <summary>Host-log lines as people read them.</summary>
internal static partial class LogLines
{
    /// <summary>True for the warning and error lines: "W text" and "E text".</summary>
    public static bool IsProblem(string line) => line.Length >= 2 && line[1] == ' ' && line[0] is 'W' or 'E';

    /// <summary>The line without the build version every system line carries: "D [Lumo:1.3 [Tag]] text" reads "D [Tag] text".</summary>
    public static string Compact(string line) => DecoratedTag().Replace(line, "[$1] ", 1);

    /// <summary>The first line of a log text without the stack trace some lines carry ("..., trace:    at A.B() in ..."): what a
    /// person reads on the console or in a panel; the host log keeps the whole text.</summary>
    public static string Headline(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        var line = end < 0 ? text : text[..end];
        int frame = line.IndexOf("   at ", StringComparison.Ordinal);
        if (frame < 0) return line;
        line = line[..frame].TrimEnd();
        return line.EndsWith(", trace:", StringComparison.Ordinal) ? line[..^", trace:".Length] : line;
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"\[Lumo:\S* \[([^\]]*)\]\] ")]
    private static partial System.Text.RegularExpressions.Regex DecoratedTag();
}
