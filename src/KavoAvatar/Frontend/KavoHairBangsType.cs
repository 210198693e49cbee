namespace KavoAvatar;

/// <summary>The bangs part of a hair code.</summary>
/// <remarks>A code may hold a value outside the enum; it is kept as it is and matches no hair description.</remarks>
public sealed class KavoHairBangsType
{
    public const int MASK = 240;

    private readonly HairBangsType _type;

    public KavoHairBangsType(int hair) => _type = (HairBangsType)((hair & MASK) >> 4);

    public HairBangsType GetHairBangsType() => _type;
}
