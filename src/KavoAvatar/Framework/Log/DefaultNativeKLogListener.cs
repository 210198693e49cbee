namespace KavoAvatar;

/// <summary>The default sink: forwards every line to the host's native log, or to the engine's log when that fails.</summary>
/// <remarks>Keeps no state and takes no lock; any thread may call it.</remarks>
public sealed class DefaultNativeKLogListener : KLogListener
{
    public void d(string TAG, string msg) => Write(KLogLevel.Debug, "[", TAG, "] ", msg);

    public void i(string TAG, string msg) => Write(KLogLevel.Info, "[", TAG, "] ", msg);

    public void w(string TAG, string msg) => Write(KLogLevel.Warning, "[", TAG, "] ", msg);

    public void e(string TAG, string msg) => Write(KLogLevel.Error, "[", TAG, "] ", msg);

    /// <summary>Writes the line of an undecorated tag, as the facade would hand it over, without building the decorated tag.</summary>
    internal static void WriteUndecorated(KLogLevel level, string tag, ReadOnlySpan<char> msg) =>
        Write(level, KLog.DecorationHead, tag, KLog.DecorationTail, msg);

    // The line is head + tag + tail + msg, encoded straight for the host; a string is made only for the engine's log.
    private static void Write(KLogLevel level, string head, string tag, string tail, ReadOnlySpan<char> msg)
    {
        try
        {
            if (!KEnv.IN_EDITOR && HostCalls.TryLog(EntryPoint(level), head, tag, tail, msg)) return;
        }
        catch (Exception failure)
        {
            // A log call never fails its caller: the line and the reason go to the engine's log.
            EngineLogLine.Write(level, string.Concat(head, tag, tail, msg));
            EngineLogLine.Write(KLogLevel.Warning, "host log entry point failed: " + failure.Message);
            return;
        }
        EngineLogLine.Write(level, string.Concat(head, tag, tail, msg));
    }

    private static string EntryPoint(KLogLevel level) => level switch
    {
        KLogLevel.Debug => HostEntryPoints.LumoLogDebug,
        KLogLevel.Info => HostEntryPoints.LumoLogInfo,
        KLogLevel.Warning => HostEntryPoints.LumoLogWarn,
        _ => HostEntryPoints.LumoLogError,
    };
}
