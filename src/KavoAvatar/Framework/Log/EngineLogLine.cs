using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Writes a finished log line into the engine's own log.</summary>
/// <remarks>
/// While a line is written here the crash report ignores the engine's log: the line is this system's
/// own and must not come back as an engine error.
/// </remarks>
internal static class EngineLogLine
{
    [ThreadStatic] private static int t_depth;

    /// <summary>True on a thread that is writing one of this system's lines into the engine's log.</summary>
    public static bool IsWriting => t_depth > 0;

    public static void Write(KLogLevel level, string line)
    {
        t_depth++;
        try
        {
            switch (level)
            {
                case KLogLevel.Warning: Debug.LogWarning(line); break;
                case KLogLevel.Error: Debug.LogError(line); break;
                default: Debug.Log(line); break;
            }
        }
        catch (Exception)
        {
            // The engine's log is the last place a line can go; a log call never fails its caller.
        }
        finally
        {
            t_depth--;
        }
    }
}
