namespace KavoAvatar;

/// <summary>The beard an analysed beard code describes.</summary>
public enum BeardType
{
    MALE_BEARD_NO = 0,
    MALE_BEARD_TOP = 1,
    MALE_BEARD_BOTTOM = 2,
    MALE_BEARD_TOPBOTTOM = 3,
    MALE_BEARD_ALL = 4,
}
