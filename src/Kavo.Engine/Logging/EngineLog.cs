namespace Kavo.Engine;

/// <summary>The engine's log: a console sink and the <see cref="MessageReceived"/> event.</summary>
/// <remarks>
/// Any thread may log. A message logged by a <see cref="MessageReceived"/> handler while the event is
/// being raised on the same thread still reaches the console, but the event is not raised for it again,
/// so a handler that logs cannot recurse without end.
/// </remarks>
public sealed class EngineLog
{
    [ThreadStatic] private static int t_raiseDepth;

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public event LogCallback? MessageReceived;

    /// <summary>Lowest severity written to the console; none writes nothing.</summary>
    public LogType? ConsoleMinimum { get; set; } = LogType.Log;

    public void Log(string message) => Write(LogType.Log, message, string.Empty);

    public void LogWarning(string message) => Write(LogType.Warning, message, string.Empty);

    public void LogError(string message) => Write(LogType.Error, message, Environment.StackTrace);

    public void LogException(Exception exception) =>
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? string.Empty);

    /// <summary>Writes a message of any severity with an explicit stack trace.</summary>
    public void Write(LogType type, string message, string stackTrace)
    {
        WriteConsole(type, message, stackTrace);
        var handlers = MessageReceived;
        if (handlers is null || t_raiseDepth > 0) return;
        t_raiseDepth++;
        try
        {
            handlers(message, stackTrace, type);
        }
        catch (Exception e)
        {
            // A failing handler must never fail the caller that logged.
            WriteConsole(LogType.Exception, $"log handler failed: {e}", string.Empty);
        }
        finally
        {
            t_raiseDepth--;
        }
    }

    private void WriteConsole(LogType type, string message, string stackTrace)
    {
        if (ConsoleMinimum is not { } minimum || Rank(type) < Rank(minimum)) return;
        ConsoleLogSink.Write(type, message, stackTrace);
    }

    // Plain messages rank lowest, exceptions highest.
    internal static int Rank(LogType type) => type switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        LogType.Assert => 2,
        LogType.Error => 3,
        _ => 4,
    };
}
