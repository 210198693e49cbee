namespace Kavo.Engine;

/// <summary>Writes log messages to standard error, one line each with a severity letter.</summary>
internal static class ConsoleLogSink
{
    public static void Write(LogType type, string message, string stackTrace)
    {
        char letter = type switch
        {
            LogType.Log => 'I',
            LogType.Warning => 'W',
            LogType.Assert => 'A',
            LogType.Error => 'E',
            _ => 'X',
        };
        var line = type == LogType.Exception && stackTrace.Length > 0
            ? $"[{letter}] {message}{Environment.NewLine}{stackTrace}"
            : $"[{letter}] {message}";
        Console.Error.WriteLine(line);
    }
}
