/*
 * Measures seconds from the Stopwatch timestamp taken at construction, unaffected by wall-clock
 * changes.
 */
using System.Diagnostics;

namespace Kavo.Engine;

/// <summary>The real monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly long _origin = Stopwatch.GetTimestamp();

    public double Seconds => Stopwatch.GetElapsedTime(_origin).TotalSeconds;
}
