namespace KavoAvatar;

/// <summary>Ponytail of an analysed hair code (bits 8 to 11).</summary>
public enum HairPonytailType
{
    HAIR_PONYTAIL_HAS = 1,
    HAIR_PONYTAIL_NONE = 2,
}
