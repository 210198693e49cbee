namespace KavoAvatar;

/// <summary>The skin colour: the key the avatar description stores its point under and the property that sets it.</summary>
public sealed class AvatarSkinConfig
{
    /// <summary>Description key of the skin-colour point.</summary>
    public string skinColorID = "";

    /// <summary>Property key that sets it.</summary>
    public string skinColorKey = "";
}
