using System.Globalization;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The number formats of make-up values: decimal numbers and colours written alpha, red, green, blue from 0 to 255.</summary>
internal static class MakeUpValue
{
    /// <summary>A decimal number in the invariant format.</summary>
    /// <exception cref="FormatException">The text is not a number; the message names it and what it was for.</exception>
    public static float Number(string text, string what)
    {
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) return number;
        throw new FormatException($"{what}: '{HostText.Cut(text)}' is not a number");
    }

    /// <summary>The colour of the first four parts, alpha, red, green, blue, each divided by 255; further parts are ignored.</summary>
    /// <exception cref="FormatException">Fewer than four parts, or a part that is not a number.</exception>
    public static Color Argb(string[] parts, string what)
    {
        if (parts.Length < 4) throw new FormatException($"{what}: a colour needs four numbers (alpha, red, green, blue), got {parts.Length}");
        return new Color(Number(parts[1], what) / 255f, Number(parts[2], what) / 255f, Number(parts[3], what) / 255f, Number(parts[0], what) / 255f);
    }

    /// <summary>A colour as log lines show it: "RGBA(r, g, b, a)" with three decimals.</summary>
    public static string Text(Color color) =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({color.R:F3}, {color.G:F3}, {color.B:F3}, {color.A:F3})");
}
