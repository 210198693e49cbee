namespace Kavo.Engine;

/// <summary>A clock that only moves when told to; tests step frames with it.</summary>
public sealed class ManualClock : IClock
{
    private long _ticks;

    /// <summary>Seconds advanced so far.</summary>
    public double Seconds => Interlocked.Read(ref _ticks) / (double)TimeSpan.TicksPerSecond;

    /// <summary>Moves the clock forward.</summary>
    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "a clock cannot go back");
        Interlocked.Add(ref _ticks, (long)Math.Round(seconds * TimeSpan.TicksPerSecond));
    }
}
