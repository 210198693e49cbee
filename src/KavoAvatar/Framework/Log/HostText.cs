using System.Globalization;
using System.Text;

namespace KavoAvatar;

/// <summary>A string from the host as it goes into a log line: whole up to <see cref="MaxBytes"/> bytes of UTF-8,
/// cut there with its full length noted beyond.</summary>
/// <remarks>The host may send a string of any length; a log line must stay a line. Any thread.</remarks>
public static class HostText
{
    /// <summary>The longest host string a log line holds whole, in bytes of UTF-8.</summary>
    public const int MaxBytes = 1024;

    // Below this many characters a string cannot be longer than MaxBytes, whatever it holds.
    private const int AlwaysShortChars = MaxBytes / 3;

    /// <summary>The string itself when it fits, else its first whole characters within <see cref="MaxBytes"/> and a note of its length.</summary>
    public static string? Cut(string? text)
    {
        if (text is null || text.Length <= AlwaysShortChars) return text;
        int end = CutPoint(text);
        if (end == text.Length) return text;
        return string.Concat(text.AsSpan(0, end), "... [cut: ",
            Encoding.UTF8.GetByteCount(text).ToString(CultureInfo.InvariantCulture), " bytes in all]");
    }

    // The number of leading characters whose UTF-8 takes at most MaxBytes, never splitting a surrogate pair.
    private static int CutPoint(string text)
    {
        int bytes = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            int size = pair ? 4 : c < 0x80 ? 1 : c < 0x800 ? 2 : 3;
            if (bytes + size > MaxBytes) return i;
            bytes += size;
            if (pair) i++;
        }
        return text.Length;
    }
}
