using System.Globalization;

namespace KavoAvatar;

/// <summary>A colour as the front end stores it: alpha, red, green and blue, 0 to 255.</summary>
/// <remarks>Its text is "a,r,g,b" in decimal, without spaces.</remarks>
public sealed record KavoColor
{
    public int a;
    public int r;
    public int g;
    public int b;

    public KavoColor(int a, int r, int g, int b)
    {
        this.a = a;
        this.r = r;
        this.g = g;
        this.b = b;
    }

    /// <summary>"a,r,g,b".</summary>
    public string toString() => string.Create(CultureInfo.InvariantCulture, $"{a},{r},{g},{b}");

    public override string ToString() => toString();

    /// <summary>The colour of an "a,r,g,b" text; none for an absent text or one without exactly four parts.</summary>
    /// <exception cref="FormatException">A part is not a decimal integer.</exception>
    /// <exception cref="OverflowException">A part does not fit a 32-bit integer.</exception>
    public static KavoColor? fromString(string? text)
    {
        if (text is null) return null;
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        return new KavoColor(Part(parts[0]), Part(parts[1]), Part(parts[2]), Part(parts[3]));
    }

    private static int Part(string part) => int.Parse(part, NumberStyles.Integer, CultureInfo.InvariantCulture);
}
