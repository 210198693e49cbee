/*
 * Starts the demo headless on the sample content, waits until its stats file has grown, sends
 * signal 2 (SIGINT) or 15 (SIGTERM) and then reads what the run left behind. The CSV file, the
 * host log and the console line must agree on the number of frames, which shows that the end of
 * the run was written out in each of them.
 */
using System.Diagnostics;

namespace Kavo.Host.Tests;

/// <summary>A run that never ends by itself (the looping demo) stopped by SIGINT or SIGTERM keeps its figures.</summary>
public sealed class StopSignalTests(SampleContentFixture content) : IClassFixture<SampleContentFixture>, IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("kavo-stop-").FullName;

    [SkippableTheory]
    [InlineData(2)]
    [InlineData(15)]
    public void A_stop_signal_ends_the_frame_loop_flushes_the_stats_and_the_host_log_and_prints_the_exit_line(int signal)
    {
        KavoProcess.RequireWindow();
        string stats = Path.Combine(_work, "stats.csv"), log = Path.Combine(_work, "host.log");
        using var kavo = RunningKavo.Start("demo", "--headless", "--content", content.Directory, "--stats", stats, "--host-log", log);
        // Flushed at least once a second while it runs; past the 30 frames the exit line leaves out.
        var clock = Stopwatch.StartNew();
        while (!kavo.HasExited && clock.Elapsed < TimeSpan.FromMinutes(2) && LineCount(stats) < 40) Thread.Sleep(100);
        if (kavo.HasExited)
        {
            var early = kavo.Finish(TimeSpan.FromSeconds(10));
            // Looked at before the general failure, so that a missing window is not reported as
            // the demo ending by itself.
            KavoProcess.ThrowIfNoWindow(early.ExitCode, early.Error);
            Assert.Fail($"kavo ended by itself ({early.ExitCode}): {early.Error}");
        }
        // 40 lines are the header and 39 frames, which leaves at least 9 for the exit line to
        // count.
        Assert.True(LineCount(stats) >= 40, "the frame times were not flushed while the application ran");

        kavo.Signal(signal);
        var (exit, output, error) = kavo.Finish(TimeSpan.FromSeconds(30));

        Assert.True(exit == 0, $"kavo ended with {exit}: {error}");
        var lines = File.ReadAllLines(stats);
        Assert.Equal("frame,ms", lines[0]);
        int frames = lines.Length - 1;
        Assert.Matches(@"^\d+,\d+\.\d{3}$", lines[^1]);
        // With 100 lines in the file there are 99 frames, and the exit line must say "frames 69".
        Assert.Contains($"frames {frames - 30}  p50 ", output);
        var hostLog = File.ReadAllText(log);
        Assert.EndsWith("\n", hostLog);
        // The line feed is part of the match, so "frame 99" is not found inside "frame 990".
        Assert.Contains($"frame {frames}\n", hostLog);
    }

    private static int LineCount(string path)
    {
        try
        {
            // The application still has the file open for writing, so the reader must allow shared
            // writing. A file not yet created counts as 0 lines, and the caller simply polls
            // again.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            int count = 0;
            while (reader.ReadLine() is not null) count++;
            return count;
        }
        catch (FileNotFoundException)
        {
            return 0;
        }
    }

    public void Dispose() => Directory.Delete(_work, recursive: true);
}
