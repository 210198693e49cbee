namespace Kavo.Engine;

/// <summary>Quality switches of the current engine.</summary>
public static class QualitySettings
{
    private static Engine Engine => Engine.Current ?? throw new InvalidOperationException("no engine has been created");

    /// <summary>Display refreshes per presented frame; 0 is off and lets the target frame rate pace the loop.</summary>
    public static int vSyncCount
    {
        get => Engine.VSyncCount;
        set => Engine.VSyncCount = Math.Clamp(value, 0, 4);
    }
}
