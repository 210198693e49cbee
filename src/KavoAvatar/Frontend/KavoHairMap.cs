namespace KavoAvatar;

/// <summary>The hair part of a feature map: groups of hair descriptions, each selecting one package.</summary>
public sealed class KavoHairMap
{
    /// <summary>Package ID used when no entry matches.</summary>
    public string default_hair_key = "";

    public List<KavoHairInfoItem> hair_map = new();
}
