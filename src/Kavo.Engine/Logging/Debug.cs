namespace Kavo.Engine;

/// <summary>The engine log facade; any thread may call it.</summary>
/// <remarks>Before an engine exists messages go to the console only.</remarks>
public static class Debug
{
    private static readonly EngineLog s_fallback = new();

    private static EngineLog Target => Engine.Current?.Log ?? s_fallback;

    /// <summary>Every message of the current engine's log (condition, stack trace, type).</summary>
    public static event LogCallback? LogMessageReceived
    {
        add => Target.MessageReceived += value;
        remove => Target.MessageReceived -= value;
    }

    public static void Log(object? message) => Target.Log(message?.ToString() ?? "Null");

    public static void LogWarning(object? message) => Target.LogWarning(message?.ToString() ?? "Null");

    public static void LogError(object? message) => Target.LogError(message?.ToString() ?? "Null");

    public static void LogException(Exception exception) => Target.LogException(exception);
}
