namespace Kavo.Engine;

/// <summary>Frame time of the current engine.</summary>
/// <remarks>Main thread, except <see cref="realtimeSinceStartup"/>, which any thread may read.</remarks>
public static class Time
{
    private static Engine Engine => Engine.Current ?? throw new InvalidOperationException("no engine has been created");

    /// <summary>Game seconds of the current frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime
    {
        get
        {
            var engine = Engine;
            return engine.FrameTime.InFixedStep ? engine.FixedDeltaTime : engine.FrameTime.DeltaTime;
        }
    }

    /// <summary>Real seconds of the current frame, not clamped.</summary>
    public static float unscaledDeltaTime => Engine.FrameTime.UnscaledDeltaTime;

    /// <summary>Game seconds since start-up at the start of this frame (fixed time inside FixedUpdate).</summary>
    public static float time
    {
        get
        {
            var engine = Engine;
            return (float)(engine.FrameTime.InFixedStep ? engine.FrameTime.FixedTime : engine.FrameTime.Time);
        }
    }

    /// <summary>Real seconds since the engine was created, read live from its clock.</summary>
    public static float realtimeSinceStartup
    {
        get
        {
            var engine = Engine;
            return (float)(engine.Clock.Seconds - engine.FrameTime.StartSeconds);
        }
    }

    /// <summary>Number of frames started so far; 1 during the first frame.</summary>
    public static int frameCount => Engine.FrameTime.FrameCount;

    /// <summary>Length of a fixed physics step.</summary>
    public static float fixedDeltaTime
    {
        get => Engine.FixedDeltaTime;
        set => Engine.FixedDeltaTime = value;
    }
}
