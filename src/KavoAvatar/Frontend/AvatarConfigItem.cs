namespace KavoAvatar;

/// <summary>Where one model's files lie, each path after the configuration's base path.</summary>
public sealed class AvatarConfigItem
{
    /// <summary>The model ID, "male" or "female".</summary>
    public string id = "";

    /// <summary>Asset path of the model template.</summary>
    public string prefabPath = "";

    /// <summary>Path of the body-shape file, the value of the model's gender morph.</summary>
    public string bodyShapePath = "";

    /// <summary>Path of the model's default avatar description.</summary>
    public string defaultPath = "";

    /// <summary>Path of the model's feature map.</summary>
    public string propertyPath = "";
}
