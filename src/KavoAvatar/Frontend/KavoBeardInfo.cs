namespace KavoAvatar;

/// <summary>An analysed beard code decoded: bit 0 top, bit 1 bottom, bit 2 left and right, bit 3 whether there is a beard.</summary>
public sealed class KavoBeardInfo
{
    public readonly bool top;
    public readonly bool bottom;
    public readonly bool leftAndRight;
    public readonly bool has;

    public KavoBeardInfo(int beard)
    {
        top = (beard & 1) != 0;
        bottom = (beard & 2) != 0;
        leftAndRight = (beard & 4) != 0;
        has = (beard & 8) != 0;
    }
}
