namespace KavoAvatar;

/// <summary>Hair length of an analysed hair code (bits 0 to 3).</summary>
public enum HairLengthType
{
    HAIR_LENGTH_LONG_LOOSE = 1,
    HAIR_LENGTH_LONG_TIE = 2,
    HAIR_LENGTH_SHORT = 3,
    HAIR_LENGTH_SHORTER = 4,
    HAIR_LENGTH_SHORTEST = 5,
}
