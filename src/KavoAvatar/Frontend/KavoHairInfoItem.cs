namespace KavoAvatar;

/// <summary>One group of the hair map: the hair descriptions that select its package.</summary>
public sealed class KavoHairInfoItem
{
    public List<KavoHairItem> hair_infos = new();

    /// <summary>Package ID of this group.</summary>
    public string hair_id = "";
}
