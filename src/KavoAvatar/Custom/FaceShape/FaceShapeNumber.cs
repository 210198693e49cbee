using System.Globalization;

namespace KavoAvatar;

/// <summary>The numbers of face shapes: bone table keyframe tokens and property values.</summary>
internal static class FaceShapeNumber
{
    /// <summary>A finite decimal number in the invariant format.</summary>
    /// <exception cref="FormatException">The text is absent, not a number, or not finite: a NaN or an infinity added to a
    /// bone would stay in its transform for good, since every later change is a difference to it.</exception>
    public static float Parse(string? text, string what)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && float.IsFinite(number)) return number;
        throw new FormatException(what + ": '" + HostText.Cut(text) + "' is not a finite number");
    }
}
