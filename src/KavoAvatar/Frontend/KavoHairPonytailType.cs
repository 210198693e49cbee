namespace KavoAvatar;

/// <summary>The ponytail part of a hair code.</summary>
/// <remarks>A code may hold a value outside the enum; it is kept as it is and matches no hair description.</remarks>
public sealed class KavoHairPonytailType
{
    public const int MASK = 3840;

    private readonly HairPonytailType _type;

    public KavoHairPonytailType(int hair) => _type = (HairPonytailType)((hair & MASK) >> 8);

    public HairPonytailType GetHairPonytailType() => _type;
}
