namespace KavoAvatar;

/// <summary>Classifies a decoded beard code.</summary>
public static class KavoBeardType
{
    /// <summary>No beard without the "has" bit; otherwise all round, top and bottom, top or bottom, in that order.</summary>
    public static BeardType getEnum(KavoBeardInfo info)
    {
        if (!info.has) return BeardType.MALE_BEARD_NO;
        if (info.leftAndRight) return BeardType.MALE_BEARD_ALL;
        if (info.top && info.bottom) return BeardType.MALE_BEARD_TOPBOTTOM;
        if (info.top) return BeardType.MALE_BEARD_TOP;
        if (info.bottom) return BeardType.MALE_BEARD_BOTTOM;
        return BeardType.MALE_BEARD_NO;
    }
}
