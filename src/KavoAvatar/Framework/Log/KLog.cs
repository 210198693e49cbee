using Kavo.Engine;

namespace KavoAvatar;

/// <summary>The logging facade: four levels, a tag per class, the build version on every line.</summary>
/// <remarks>
/// Any thread may log; the facade keeps no state besides the sink and never fails its caller.
/// A line reaches the sink as the tag "Lumo:" + version + " [" + TAG + "]" and the message.
/// </remarks>
public static class KLog
{
    private static volatile KLogListener? s_sink = new DefaultNativeKLogListener();

    [ThreadStatic] private static bool t_inCrashReport;

    /// <summary>The sink every line goes to; none silences all logging.</summary>
    public static KLogListener? sKLogImp
    {
        get => s_sink;
        set => s_sink = value;
    }

    /// <summary>What precedes the tag in a line: "[" + "Lumo:" + version + " [".</summary>
    internal static readonly string DecorationHead = "[Lumo:" + VersionName.LumoCodeVersion + " [";

    /// <summary>What follows the tag in a line, before the message.</summary>
    internal const string DecorationTail = "]] ";

    /// <summary>Logs a debug line.</summary>
    public static void d(string TAG, string msg) => Write(KLogLevel.Debug, TAG, msg);

    /// <summary>Logs a debug line built from an interpolated string, with no string made for it on the way to the host.</summary>
    public static void d(string TAG, ref KLogLine msg) => Write(KLogLevel.Debug, TAG, ref msg);

    /// <summary>Logs an info line.</summary>
    public static void i(string TAG, string msg) => Write(KLogLevel.Info, TAG, msg);

    /// <summary>Logs a warning line.</summary>
    public static void w(string TAG, string msg) => Write(KLogLevel.Warning, TAG, msg);

    /// <summary>Logs a warning line built from an interpolated string.</summary>
    public static void w(string TAG, ref KLogLine msg) => Write(KLogLevel.Warning, TAG, ref msg);

    /// <summary>Logs an error line.</summary>
    public static void e(string TAG, string msg) => Write(KLogLevel.Error, TAG, msg);

    /// <summary>Switches the crash report on: engine errors and exceptions become error lines.</summary>
    public static void InitCrashReport()
    {
        // Subscribing twice would report every engine error twice.
        Debug.LogMessageReceived -= Handler;
        Debug.LogMessageReceived += Handler;
    }

    /// <summary>Switches the crash report off.</summary>
    public static void UnInitCrashReport() => Debug.LogMessageReceived -= Handler;

    /// <summary>The crash report: turns an engine error or exception into an error line with an empty tag.</summary>
    public static void Handler(string condition, string stackTrace, LogType type)
    {
        if (type != LogType.Error && type != LogType.Exception) return;
        // This system's own lines in the engine's log, and whatever the report itself causes, are not reported again.
        if (EngineLogLine.IsWriting || t_inCrashReport) return;
        t_inCrashReport = true;
        try
        {
            // The engine's message may carry a host string of any length (a bad value in an exception's text).
            e("", "receive an " + type + " log, condition=" + HostText.Cut(condition) + ", stackTrace=" + stackTrace);
        }
        finally
        {
            t_inCrashReport = false;
        }
    }

    private static void Write(KLogLevel level, string tag, string msg)
    {
        var sink = s_sink;
        if (sink is null) return;
        // Concatenation turns a null tag or message into an empty text, and so does every sink.
        tag ??= string.Empty;
        msg ??= string.Empty;
        if (sink is DefaultNativeKLogListener)
        {
            DefaultNativeKLogListener.WriteUndecorated(level, tag, msg);
            return;
        }
        WriteToSink(sink, level, tag, msg);
    }

    private static void Write(KLogLevel level, string tag, ref KLogLine msg)
    {
        try
        {
            var sink = s_sink;
            if (!msg.IsEnabled || sink is null) return;
            tag ??= string.Empty;
            if (sink is DefaultNativeKLogListener) DefaultNativeKLogListener.WriteUndecorated(level, tag, msg.Text);
            else WriteToSink(sink, level, tag, msg.Text.ToString());
        }
        finally
        {
            msg.Release();
        }
    }

    private static void WriteToSink(KLogListener sink, KLogLevel level, string tag, string msg)
    {
        var decoratedTag = "Lumo:" + VersionName.LumoCodeVersion + " [" + tag + "]";
        try
        {
            switch (level)
            {
                case KLogLevel.Debug: sink.d(decoratedTag, msg); break;
                case KLogLevel.Info: sink.i(decoratedTag, msg); break;
                case KLogLevel.Warning: sink.w(decoratedTag, msg); break;
                default: sink.e(decoratedTag, msg); break;
            }
        }
        catch (Exception failure)
        {
            // A sink that fails must not fail the caller; the line and the reason go to the engine's log.
            EngineLogLine.Write(level, "[" + decoratedTag + "] " + msg);
            EngineLogLine.Write(KLogLevel.Warning, "log sink " + sink.GetType().Name + " failed: " + failure.Message);
        }
    }

    internal static void ResetForTests()
    {
        UnInitCrashReport();
        s_sink = new DefaultNativeKLogListener();
    }
}
