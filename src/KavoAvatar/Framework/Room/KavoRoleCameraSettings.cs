namespace KavoAvatar;

/// <summary>The render-target settings of a role, from its role enter.</summary>
public sealed class KavoRoleCameraSettings
{
    /// <summary>The host's display ID of the role.</summary>
    public int displayID = -1;

    /// <summary>The role renders on a layer of its own.</summary>
    public bool isUniqueLayer = true;

    /// <summary>Render target width in pixels.</summary>
    public int renderWidth;

    /// <summary>Render target height in pixels.</summary>
    public int renderHeight;

    /// <summary>Rendered frames are exported to the host.</summary>
    public bool exportTexture;
}
