namespace KavoAvatar;

/// <summary>Bangs of an analysed hair code (bits 4 to 7).</summary>
public enum HairBangsType
{
    HAIR_BANGS_0 = 1,
    HAIR_BANGS_1 = 2,
    HAIR_BANGS_2 = 3,
    HAIR_BANGS_3 = 4,
    HAIR_BANGS_4 = 5,
    HAIR_BANGS_5 = 6,
    HAIR_BANGS_6 = 7,
    HAIR_BANGS_7 = 8,
    HAIR_BANGS_8 = 9,
}
