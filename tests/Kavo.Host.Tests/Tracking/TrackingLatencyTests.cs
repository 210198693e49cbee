using System.Diagnostics;
using Kavo.Host.Tracking;

namespace Kavo.Host.Tests.Tracking;

public sealed class TrackingLatencyTests
{
    private static long Ms(double milliseconds) => (long)(milliseconds * Stopwatch.Frequency / 1000.0);

    [Fact]
    public void Each_engine_frame_measures_the_newest_tracker_frame_it_showed_from_its_arrival_to_the_frame_end()
    {
        var latency = new TrackingLatency();
        long t0 = Stopwatch.GetTimestamp();

        // Two tracker frames before one engine frame: only the newer one is shown.
        latency.FrameQueued(t0);
        latency.FrameQueued(t0 + Ms(10));
        latency.EngineFrameBegan();
        // A frame that arrives while the engine frame runs waits for the next one.
        latency.FrameQueued(t0 + Ms(20));
        Assert.Equal(30, latency.EngineFrameEnded(t0 + Ms(40))!.Value, 3);
        latency.EngineFrameBegan();
        Assert.Equal(60, latency.EngineFrameEnded(t0 + Ms(80))!.Value, 3);
        // An engine frame without a new tracker frame gives no sample.
        latency.EngineFrameBegan();
        Assert.Null(latency.EngineFrameEnded(t0 + Ms(120)));

        var summary = latency.Summary(t0 + Ms(120));
        Assert.Equal((2, 30.0, 60.0), (summary.Samples, summary.P50, summary.P99));
    }

    [Fact]
    public void The_summary_covers_only_the_last_seconds()
    {
        var latency = new TrackingLatency();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 100; i++)
        {
            long end = t0 + Ms(i * 100);
            latency.FrameQueued(end - Ms(i < 50 ? 200 : 20));
            latency.EngineFrameBegan();
            latency.EngineFrameEnded(end);
        }
        // The last 5 s hold the 50 frames of 20 ms (and the one of 200 ms right at the window's edge).
        var summary = latency.Summary(t0 + Ms(99 * 100));
        Assert.InRange(summary.Samples, 50, 51);
        Assert.Equal(20, summary.P50, 3);
        Assert.Equal(0, latency.Summary(t0 + Ms(99 * 100) + Ms(6000)).Samples);
    }
}
