namespace KavoAvatar;

/// <summary>The length part of a hair code.</summary>
/// <remarks>A code may hold a value outside the enum; it is kept as it is and matches no hair description.</remarks>
public sealed class KavoHairLengthType
{
    public const int MASK = 15;

    private readonly HairLengthType _type;

    public KavoHairLengthType(int hair) => _type = (HairLengthType)(hair & MASK);

    public HairLengthType GetHairLengthType() => _type;
}
