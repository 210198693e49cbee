namespace Kavo.Engine;

/// <summary>The per-frame time values the <see cref="Time"/> facade answers.</summary>
internal sealed class FrameTime
{
    private readonly double _startSeconds;
    private double _lastFrameSeconds;

    public FrameTime(double startSeconds)
    {
        _startSeconds = startSeconds;
        _lastFrameSeconds = startSeconds;
    }

    public int FrameCount { get; private set; }

    /// <summary>Game delta of the current frame, clamped to the engine's maximum.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real delta of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time at the start of the current frame.</summary>
    public double Time { get; private set; }

    public double FixedTime { get; set; }

    public double FixedAccumulator { get; set; }

    public bool InFixedStep { get; set; }

    public double StartSeconds => _startSeconds;

    public void Advance(double nowSeconds, float maximumDelta)
    {
        double real = Math.Max(0, nowSeconds - _lastFrameSeconds);
        _lastFrameSeconds = nowSeconds;
        UnscaledDeltaTime = (float)real;
        DeltaTime = (float)Math.Min(real, maximumDelta);
        Time += DeltaTime;
        FrameCount++;
    }
}
