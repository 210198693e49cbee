namespace KavoAvatar;

/// <summary>The default sink: forwards every line to the host's native log, or to the engine's log when that fails.</summary>
/// <remarks>Keeps no state and takes no lock; any thread may call it.</remarks>
public sealed class DefaultNativeKLogListener : KLogListener
{
    public void d(string TAG, string msg) => Write(KLogLevel.Debug, HostEntryPoints.LumoLogDebug, TAG, msg);

    public void i(string TAG, string msg) => Write(KLogLevel.Info, HostEntryPoints.LumoLogInfo, TAG, msg);

    public void w(string TAG, string msg) => Write(KLogLevel.Warning, HostEntryPoints.LumoLogWarn, TAG, msg);

    public void e(string TAG, string msg) => Write(KLogLevel.Error, HostEntryPoints.LumoLogError, TAG, msg);

    private static void Write(KLogLevel level, string entryPoint, string tag, string msg)
    {
        if (KEnv.IN_EDITOR || !HostCalls.TryLog(entryPoint, tag, msg)) EngineLogLine.Write(level, "[" + tag + "] " + msg);
    }
}
