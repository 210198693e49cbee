namespace KavoAvatar;

/// <summary>An analysed hair code decoded: length in bits 0 to 3, bangs in bits 4 to 7, ponytail in bits 8 to 11.</summary>
public sealed class KavoHairInfo
{
    public readonly KavoHairLengthType length;
    public readonly KavoHairBangsType bangs;
    public readonly KavoHairPonytailType ponytail;

    public KavoHairInfo(int hair)
    {
        length = new KavoHairLengthType(hair);
        bangs = new KavoHairBangsType(hair);
        ponytail = new KavoHairPonytailType(hair);
    }
}
