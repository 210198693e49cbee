using System.Diagnostics;

namespace Kavo.Host.Tracking;

/// <summary>The time from a tracker frame's arrival to the end of the engine frame that rendered it, over the last seconds.</summary>
/// <remarks>
/// The receiver marks each frame it has handed to the engine with the time its datagram arrived (any thread). At the
/// start of an engine frame, before the queued host calls are run, the newest marked frame becomes the one this engine
/// frame shows; at its end the time since that arrival is a sample. Frames superseded within one engine frame are never
/// shown, so they give no sample. Samples and summaries belong to the main thread; nothing is allocated per frame.
/// </remarks>
internal sealed class TrackingLatency
{
    /// <summary>Samples older than this leave the summary.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(5);

    private const int Capacity = 2048;

    private readonly double[] _milliseconds = new double[Capacity];
    private readonly long[] _takenAt = new long[Capacity];
    private readonly double[] _scratch = new double[Capacity];
    private long _queued;
    private long _shown;
    private int _next;
    private int _count;

    /// <summary>A frame that arrived at <paramref name="arrivalTimestamp"/> (a <see cref="Stopwatch"/> timestamp) has been handed
    /// to the engine. Any thread.</summary>
    public void FrameQueued(long arrivalTimestamp) => Interlocked.Exchange(ref _queued, arrivalTimestamp);

    /// <summary>The engine frame starts, before it runs the queued host calls. Main thread.</summary>
    public void EngineFrameBegan() => _shown = Interlocked.Exchange(ref _queued, 0);

    /// <summary>The engine frame has rendered: answers its sample in milliseconds, none when it showed no new tracker frame.
    /// Main thread.</summary>
    public double? EngineFrameEnded(long now)
    {
        if (_shown == 0) return null;
        double ms = Stopwatch.GetElapsedTime(_shown, now).TotalMilliseconds;
        _shown = 0;
        _milliseconds[_next] = ms;
        _takenAt[_next] = now;
        _next = (_next + 1) % Capacity;
        _count = Math.Min(_count + 1, Capacity);
        return ms;
    }

    /// <summary>Median and 99th percentile of the samples of the last <see cref="Window"/>. Main thread.</summary>
    public LatencySummary Summary(long now)
    {
        long oldest = now - (long)(Window.TotalSeconds * Stopwatch.Frequency);
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (_takenAt[i] >= oldest) _scratch[n++] = _milliseconds[i];
        if (n == 0) return new LatencySummary(0, 0, 0);
        Array.Sort(_scratch, 0, n);
        return new LatencySummary(n, Rank(n, 0.5), Rank(n, 0.99));
    }

    private double Rank(int n, double quantile) => _scratch[Math.Clamp((int)Math.Ceiling(quantile * n) - 1, 0, n - 1)];
}

/// <summary>Samples of the window and their median and 99th percentile in milliseconds.</summary>
internal readonly record struct LatencySummary(int Samples, double P50, double P99);
