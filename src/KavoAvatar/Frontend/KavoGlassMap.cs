namespace KavoAvatar;

/// <summary>The glasses part of a feature map.</summary>
public sealed class KavoGlassMap
{
    /// <summary>Package ID of the glasses put on when the analysis finds any.</summary>
    public string default_glass_key = "";
}
