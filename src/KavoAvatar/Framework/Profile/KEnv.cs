namespace KavoAvatar;

/// <summary>Fixed environment switches of the build.</summary>
public static class KEnv
{
    /// <summary>Roles get render targets and their frames are exported to the host.</summary>
    public static readonly bool ENABLE_EXPORT_ROLE_TEXTURE = true;

    /// <summary>Log to the engine's own log instead of the host's.</summary>
    public static readonly bool IN_EDITOR = false;

    /// <summary>Diagnostics of the expression binder.</summary>
    public static readonly bool OPEN_BLENDSHAPE_LOG = false;

    /// <summary>Trace lines of the main-thread dispatcher.</summary>
    public static readonly bool OPEN_DISPATCHER_LOG = false;
}
