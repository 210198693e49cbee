namespace KavoAvatar;

/// <summary>Names of the host library and of the entry points this system calls in it.</summary>
/// <remarks>
/// Every entry point uses the C calling convention and may be called from any thread. Strings are
/// NUL-terminated UTF-8, valid only during the call; role IDs are pointer-sized; bool32 is a 32-bit integer.
/// </remarks>
public static class HostEntryPoints
{
    /// <summary>The native library searched first: "kavo-avatar".</summary>
    public const string LibraryName = "kavo-avatar";

    /// <summary><c>void onAvatarEngineStart(NativeFunctions* table)</c>: the host stores the fifteen callbacks.</summary>
    public const string OnAvatarEngineStart = "onAvatarEngineStart";

    /// <summary><c>void invokeNative(intptr_t roleId, const char* cmd, const char* param)</c>: a role's command to the host.</summary>
    public const string InvokeNative = "invokeNative";

    /// <summary><c>int32_t onAvatarConfigInfo(PhoneConfig* config)</c>: non-zero when the host filled the device profile.</summary>
    public const string OnAvatarConfigInfo = "onAvatarConfigInfo";

    /// <summary><c>void onCharacterRendererCallback(intptr_t roleId, int32_t textureId)</c>: a rendered frame's native texture.</summary>
    public const string OnCharacterRendererCallback = "onCharacterRendererCallback";

    /// <summary><c>void lumoLogDebug(const char* logMsg)</c>.</summary>
    public const string LumoLogDebug = "lumoLogDebug";

    /// <summary><c>void lumoLogInfo(const char* logMsg)</c>.</summary>
    public const string LumoLogInfo = "lumoLogInfo";

    /// <summary><c>void lumoLogWarn(const char* logMsg)</c>.</summary>
    public const string LumoLogWarn = "lumoLogWarn";

    /// <summary><c>void lumoLogError(const char* logMsg)</c>.</summary>
    public const string LumoLogError = "lumoLogError";

    /// <summary>Every entry point above.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        OnAvatarEngineStart, InvokeNative, OnAvatarConfigInfo, OnCharacterRendererCallback,
        LumoLogDebug, LumoLogInfo, LumoLogWarn, LumoLogError,
    ];
}
