namespace KavoAvatar;

/// <summary>The front end's configuration record: where each model's files lie and which keys carry colours and animations.</summary>
/// <remarks>Every path is a plain concatenation: <see cref="basePath"/> and <see cref="packagePath"/> carry their own
/// trailing separators.</remarks>
public sealed class KavoAvatarConfig
{
    /// <summary>Prefix of every model and package path.</summary>
    public string basePath = "";

    /// <summary>Prefix, after <see cref="basePath"/>, of package directories.</summary>
    public string packagePath = "";

    /// <summary>One entry per model.</summary>
    public List<AvatarConfigItem> config = new();

    public AvatarHairConfig hairConfig = new();

    public AvatarSkinConfig skinConfig = new();

    public AvatarAnimationConfig animationConfig = new();
}
