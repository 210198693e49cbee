using System.Diagnostics;
using System.Globalization;

namespace Kavo.Host.App;

/// <summary>Frame times of a run: the time from one frame's start to the next, written per frame to a file when asked,
/// and summed up as median, 99th percentile and frame rate. With a tracker the file has a third column, the frame's
/// tracker latency.</summary>
/// <remarks>
/// The summary leaves out the first <see cref="WarmUpFrames"/> frames (start-up, content loading, first draws) once the
/// run has more than that. Percentiles come from a histogram of 0.05 ms steps, so recording costs the same every frame.
/// Main thread only.
/// </remarks>
internal sealed class FrameStats : IDisposable
{
    public const int WarmUpFrames = 30;
    private const double BucketMilliseconds = 0.05;
    private const int Buckets = 40_000;

    private readonly Stopwatch _clock = new();
    private readonly int[] _histogram = new int[Buckets + 1];
    private readonly int[] _warmUpHistogram = new int[Buckets + 1];
    private readonly StreamWriter? _file;
    private readonly bool _trackerColumn;
    private double? _trackerLatency;
    private int _frames;
    private double _milliseconds;
    private double _warmUpMilliseconds;

    /// <param name="path">File for one line per frame ("frame,ms" first); none writes no file.</param>
    /// <param name="trackerColumn">Adds the column "tracker_ms": the time from the arrival of the newest tracker frame the
    /// frame showed to the frame's end, empty when it showed none.</param>
    public FrameStats(string? path, bool trackerColumn = false)
    {
        if (path is null) return;
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        _trackerColumn = trackerColumn;
        _file = new StreamWriter(path, append: false) { NewLine = "\n" };
        _file.WriteLine(trackerColumn ? "frame,ms,tracker_ms" : "frame,ms");
    }

    /// <summary>The frame that is ending showed a tracker frame that took <paramref name="milliseconds"/> to reach it (none:
    /// it showed none); written with the frame's time.</summary>
    public void FrameRendered(double? milliseconds) => _trackerLatency = milliseconds;

    /// <summary>Marks the start of a frame; the time since the previous start is the previous frame's.</summary>
    public void FrameStarted()
    {
        if (!_clock.IsRunning)
        {
            _clock.Start();
            return;
        }
        double ms = _clock.Elapsed.TotalMilliseconds;
        _clock.Restart();
        Record(ms);
    }

    /// <summary>Records the time of the next frame.</summary>
    public void Record(double milliseconds)
    {
        _frames++;
        if (_file is not null)
        {
            _file.Write(string.Create(CultureInfo.InvariantCulture, $"{_frames},{milliseconds:0.000}"));
            if (_trackerColumn) _file.Write(_trackerLatency is { } tracker ? string.Create(CultureInfo.InvariantCulture, $",{tracker:0.000}") : ",");
            _file.WriteLine();
        }
        _trackerLatency = null;
        int bucket = (int)Math.Clamp(milliseconds / BucketMilliseconds, 0, Buckets);
        if (_frames <= WarmUpFrames)
        {
            _warmUpHistogram[bucket]++;
            _warmUpMilliseconds += milliseconds;
        }
        else
        {
            _histogram[bucket]++;
            _milliseconds += milliseconds;
        }
    }

    /// <summary>The figures over the frames after the warm-up, or over every frame of a short run.</summary>
    public FrameSummary Summary()
    {
        bool all = _frames <= WarmUpFrames;
        int count = all ? _frames : _frames - WarmUpFrames;
        double total = all ? _warmUpMilliseconds : _milliseconds;
        var histogram = all ? _warmUpHistogram : _histogram;
        if (count == 0) return new FrameSummary(0, 0, 0, 0);
        return new FrameSummary(count, Percentile(histogram, count, 0.5), Percentile(histogram, count, 0.99), count * 1000.0 / total);
    }

    /// <summary>The exit line: "frames N  p50 X ms  p99 Y ms  fps Z".</summary>
    public string SummaryLine => Summary().ToString();

    /// <summary>Writes what is buffered to the file, so that a run that is killed loses at most what came since.</summary>
    public void Flush() => _file?.Flush();

    public void Dispose() => _file?.Dispose();

    // The middle of the bucket that holds the value of that rank: within half a step of the true value.
    private static double Percentile(int[] histogram, int count, double quantile)
    {
        int rank = Math.Max(1, (int)Math.Ceiling(quantile * count));
        int seen = 0;
        for (int b = 0; b < histogram.Length; b++)
        {
            seen += histogram[b];
            if (seen >= rank) return (b + 0.5) * BucketMilliseconds;
        }
        return Buckets * BucketMilliseconds;
    }
}

/// <summary>Frame count, median and 99th-percentile frame time in milliseconds, and frames per second.</summary>
internal readonly record struct FrameSummary(int Frames, double P50, double P99, double Fps)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"frames {Frames}  p50 {P50:0.0} ms  p99 {P99:0.0} ms  fps {Fps:0.0}");
}
