namespace KavoAvatar;

/// <summary>The hair colours: the keys the avatar description stores them under and the properties that set them.</summary>
public sealed class AvatarHairConfig
{
    /// <summary>Description key of the root colour.</summary>
    public string rootId = "";

    /// <summary>Description key of the main colour.</summary>
    public string mainId = "";

    /// <summary>Property key that sets the root colour.</summary>
    public string rootKey = "";

    /// <summary>Property key that sets the main colour.</summary>
    public string mainKey = "";
}
