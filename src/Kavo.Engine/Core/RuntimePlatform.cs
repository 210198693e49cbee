/*
 * Names the platforms an engine can report; detection asks only about Windows and macOS, answers
 * LinuxPlayer for anything else and never Android.
 */
namespace Kavo.Engine;

/// <summary>The platform the application runs on.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
}

internal static class RuntimePlatformInfo
{
    public static RuntimePlatform Detect()
    {
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }
}
