namespace Kavo.Engine;

/// <summary>Application-wide settings of the current engine.</summary>
public static partial class Application
{
    private static Engine Engine => Engine.Current ?? throw new InvalidOperationException("no engine has been created");

    /// <summary>The platform the application reports (Android in Android mode).</summary>
    public static RuntimePlatform Platform => Engine.Platform;

    /// <summary>True while an engine exists.</summary>
    public static bool isPlaying => Engine.Current is not null;

    /// <summary>Frame rate the loop aims for; -1 is unlimited.</summary>
    public static int targetFrameRate
    {
        get => Engine.TargetFrameRate;
        set => Engine.TargetFrameRate = value;
    }

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public static void Quit() => Engine.QuitRequested = true;
}
