using System.Globalization;

namespace KavoAvatar;

/// <summary>A point of the skin-colour pad, as the front end stores it.</summary>
/// <remarks>Its text is "x,y", each the shortest decimal text that reads back to the same float, with '.' as the decimal point.</remarks>
public sealed record KavoPoint
{
    public float x;
    public float y;

    public KavoPoint(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>"x,y".</summary>
    public string toString() => string.Create(CultureInfo.InvariantCulture, $"{x},{y}");

    public override string ToString() => toString();

    /// <summary>The point of an "x,y" text; none for an absent text or one without exactly two parts.</summary>
    /// <exception cref="FormatException">A part is not a decimal number.</exception>
    public static KavoPoint? fromString(string? text)
    {
        if (text is null) return null;
        var parts = text.Split(',');
        if (parts.Length != 2) return null;
        return new KavoPoint(Part(parts[0]), Part(parts[1]));
    }

    private static float Part(string part) => float.Parse(part, NumberStyles.Float, CultureInfo.InvariantCulture);
}
