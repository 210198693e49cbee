/*
 * Checks the frame times FrameStats writes to its file and the summary it draws from them. The
 * file gets every frame, while the summary skips the warm-up once a run is long enough. Files are
 * read after the using block, when the writer is closed.
 */
using Kavo.Host.App;

namespace Kavo.Host.Tests;

public sealed class FrameStatsTests : IDisposable
{
    /// <summary>
    /// No test creates this folder, so FrameStats has to.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"kavo-stats-{Guid.NewGuid():N}", "stats.csv");

    public void Dispose()
    {
        if (Directory.Exists(Path.GetDirectoryName(_file))) Directory.Delete(Path.GetDirectoryName(_file)!, recursive: true);
    }

    [Fact]
    public void Every_frame_goes_to_the_file_and_the_summary_leaves_out_the_warm_up()
    {
        using (var stats = new FrameStats(_file))
        {
            // Loading frames first, then 99 frames of 30 ms and one of 60 ms.
            for (int i = 0; i < FrameStats.WarmUpFrames; i++) stats.Record(i == 1 ? 900 : 40);
            for (int i = 0; i < 99; i++) stats.Record(30);
            stats.Record(60);

            var summary = stats.Summary();
            Assert.Equal(100, summary.Frames);
            Assert.Equal(30, summary.P50, 0.1);
            // Of 100 sorted times the 99th is still 30 ms; the single 60 ms frame is the 100th and
            // shows only in the frame rate, 100 frames in 3.03 s.
            Assert.Equal(30, summary.P99, 0.1);
            Assert.Equal(1000.0 * 100 / (99 * 30 + 60), summary.Fps, 3);
            Assert.Equal("frames 100  p50 30.0 ms  p99 30.0 ms  fps 33.0", stats.SummaryLine);
        }
        var lines = File.ReadAllLines(_file);
        Assert.Equal("frame,ms", lines[0]);
        Assert.Equal(FrameStats.WarmUpFrames + 101, lines.Length);
        // The slow frame was recorded at i = 1 and is therefore frame 2, right after the header
        // and frame 1.
        Assert.Equal("2,900.000", lines[2]);
        Assert.Equal($"{FrameStats.WarmUpFrames + 100},60.000", lines[^1]);
    }

    [Theory]
    [InlineData(0, "frames 0  p50 0.0 ms  p99 0.0 ms  fps 0.0")]
    [InlineData(3, "frames 3  p50 20.0 ms  p99 20.0 ms  fps 50.0")]
    public void A_run_shorter_than_the_warm_up_sums_up_every_frame(int frames, string expected)
    {
        using var stats = new FrameStats(null);
        for (int i = 0; i < frames; i++) stats.Record(19.99);
        Assert.Equal(expected, stats.SummaryLine);
    }

    [Fact]
    public void With_a_tracker_each_frame_line_has_the_latency_of_the_tracker_frame_it_showed()
    {
        using (var stats = new FrameStats(_file, trackerColumn: true))
        {
            // The latency is handed over before the Record of the same frame; null leaves the
            // column empty but keeps its comma.
            stats.FrameRendered(52.25);
            stats.Record(40);
            stats.FrameRendered(null);
            stats.Record(41);
        }
        Assert.Equal(["frame,ms,tracker_ms", "1,40.000,52.250", "2,41.000,"], File.ReadAllLines(_file));
    }
}
