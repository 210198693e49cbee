namespace KavoAvatar;

/// <summary>The property keys of body animation.</summary>
public sealed class AvatarAnimationConfig
{
    /// <summary>Plays an animation by name.</summary>
    public string playKey = "";

    /// <summary>Carried with the configuration; the front end does not use it.</summary>
    public string refreshKey = "";

    /// <summary>Switches animation on ("true") or off ("false").</summary>
    public string enableKey = "";
}
