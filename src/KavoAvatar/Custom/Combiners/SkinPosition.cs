using System.Globalization;

namespace KavoAvatar;

/// <summary>A skin position: the skin colour coordinates x and y, the position p (0 to 98) they give, and the two
/// neighbouring skin levels and blend scale p selects.</summary>
/// <remarks>p = (y × 0.5 + x × 0.5) × 100 truncated toward zero and limited to 98; up to 32 mixes levels 0 and 1, 33 to
/// 65 levels 1 and 2, above 65 levels 2 and 3 (and is not compressed); the scale is (p mod 33) / 33.</remarks>
public readonly record struct SkinPosition(float X, float Y, int Position, int SourceLevel, int DestinationLevel, float Scale, bool NeedCompress)
{
    public const int STEP = 33;
    public const int MAX_POSITION = 98;

    /// <summary>The position of a value "x,y" (spaces ignored); none after an error line when the value is shorter than two characters.</summary>
    /// <exception cref="FormatException">The parts are not numbers, or there are fewer than two.</exception>
    public static SkinPosition? Parse(string id, string? value, string tag)
    {
        var compact = (value ?? "").Replace(" ", "");
        if (compact.Length < 2)
        {
            KLog.e(tag, "updateSkinData value invaild id: " + HostText.Cut(id) + ", value:" + HostText.Cut(value));
            return null;
        }
        var parts = compact.Split(',');
        if (parts.Length < 2) throw new FormatException($"skin value '{HostText.Cut(value)}' of {HostText.Cut(id)} needs two numbers x,y");
        float x = MakeUpValue.Number(parts[0], "skin value x of " + id);
        float y = MakeUpValue.Number(parts[1], "skin value y of " + id);
        return FromCoordinates(x, y);
    }

    /// <summary>The position of the coordinates x and y.</summary>
    public static SkinPosition FromCoordinates(float x, float y)
    {
        int p = Math.Min((int)((y * 0.5f + x * 0.5f) * 100f), MAX_POSITION);
        var (source, destination, compress) = p <= 32 ? (0, 1, true) : p <= 65 ? (1, 2, true) : (2, 3, false);
        return new SkinPosition(x, y, p, source, destination, (float)(p % STEP) / STEP, compress);
    }

    /// <summary>The debug line of an applied skin value.</summary>
    public string Describe(string value) => string.Create(CultureInfo.InvariantCulture,
        $"updateSkinData src:{SourceLevel}, dst:{DestinationLevel}, remainder:{Position % STEP}, scale:{Scale}, x:{X}, y:{Y}, value:{value}, step:{STEP}, position:{Position}, needCompress:{NeedCompress}");
}
