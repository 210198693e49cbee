using System.Globalization;
using Kavo.Engine;

namespace Kavo.Host.Cli;

/// <summary>The window background of <c>--background #RRGGBB</c>, or a preset by name.</summary>
internal static class BackgroundOption
{
    /// <summary>The chroma-key green that capture software keys out.</summary>
    public static readonly Color ChromaGreen = Color.FromBytes(0x00, 0xFF, 0x00);

    /// <summary>Reads "#RRGGBB" (hexadecimal) or "green"; a mistake is an <see cref="ArgumentException"/> that says what is expected.</summary>
    public static Color Parse(string text)
    {
        if (text.Equals("green", StringComparison.OrdinalIgnoreCase)) return ChromaGreen;
        if (text.Length == 7 && text[0] == '#' && uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint rgb))
            return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        throw new ArgumentException($"--background needs a colour #RRGGBB or 'green' (chroma-key green, #00FF00), got '{text}'");
    }
}
