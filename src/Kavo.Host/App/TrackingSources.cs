using System.Diagnostics;
using System.Globalization;
using Kavo.Host.HostSide;
using Kavo.Host.Tracking;
using KavoAvatar;

namespace Kavo.Host.App;

/// <summary>The live trackers of a run: which roles they drive, their neutral faces (kept in the settings file), and the
/// hooks that measure their latency.</summary>
/// <remarks>Sources are added before the engine starts; calibration runs on the main thread (the overlay and its keys),
/// <see cref="Drives"/> on any thread.</remarks>
internal sealed class TrackingSources(SettingsFile settings, HostLog log) : IDisposable
{
    private readonly List<ITrackingSource> _sources = new();

    public IReadOnlyList<ITrackingSource> All => _sources;

    /// <summary>Adds a source and gives it the neutral saved for it.</summary>
    public void Add(ITrackingSource source)
    {
        _sources.Add(source);
        if (settings.Neutral(source.SettingsKey) is { } neutral)
        {
            source.Calibration.Set(neutral.Coefficients, neutral.HeadAngles);
            log.Write($"I tracking: {source.Name}: the neutral saved in {settings.Path} is in force ({Describe(neutral)})");
        }
    }

    /// <summary>True when a tracker drives <paramref name="roleId"/>: the scenario's own expression streams for it stay silent.</summary>
    public bool Drives(long roleId)
    {
        foreach (var source in _sources)
            if (source.DrivenRole == roleId) return true;
        return false;
    }

    public void StartAll()
    {
        foreach (var source in _sources) source.Start();
    }

    /// <summary>Takes the last frame the source tracked as the user's neutral and saves it; false when it has tracked none yet.</summary>
    public bool Calibrate(ITrackingSource source)
    {
        var output = source.Status().Output;
        if (output.Tracked is not { } tracked)
        {
            log.Write($"W tracking: {source.Name}: no tracked frame yet to calibrate from");
            return false;
        }
        source.Calibration.Set(tracked, output.TrackedAngles);
        log.Write($"I tracking: {source.Name}: calibrated, neutral {Describe(source.Calibration.Neutral!)}");
        Save(source);
        return true;
    }

    public void ResetCalibration(ITrackingSource source)
    {
        source.Calibration.Reset();
        log.Write($"I tracking: {source.Name}: calibration reset");
        Save(source);
    }

    /// <summary>The engine frame starts, before it runs the queued host calls.</summary>
    public void EngineFrameBegan()
    {
        foreach (var source in _sources)
        {
            source.Latency.EngineFrameBegan();
            source.EngineFrameBegan();
        }
    }

    /// <summary>The engine frame has rendered: answers the longest latency of the tracker frames it showed, none when it showed none.</summary>
    public double? EngineFrameEnded()
    {
        long now = Stopwatch.GetTimestamp();
        double? longest = null;
        foreach (var source in _sources)
            if (source.Latency.EngineFrameEnded(now) is { } ms && (longest is null || ms > longest)) longest = ms;
        return longest;
    }

    private void Save(ITrackingSource source)
    {
        try
        {
            settings.SetNeutral(source.SettingsKey, source.Calibration.Neutral);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"E tracking: the calibration of {source.Name} is in force but not saved: {settings.Path}: {e.Message}");
        }
    }

    // The strongest coefficients and the angles, for the log.
    private static string Describe(CalibrationNeutral neutral)
    {
        var strongest = Enumerable.Range(0, neutral.Coefficients.Length)
            .Where(i => neutral.Coefficients[i] >= 0.01f)
            .OrderByDescending(i => neutral.Coefficients[i])
            .Take(4)
            .Select(i => string.Create(CultureInfo.InvariantCulture, $"{BlendShapeDefine.EXPRESSION_NAMES[i]} {neutral.Coefficients[i]:0.00}"));
        var a = neutral.HeadAngles;
        return string.Join(", ", strongest.Append(string.Create(CultureInfo.InvariantCulture, $"head {a.X:0.0} {a.Y:0.0} {a.Z:0.0}")));
    }

    public void Dispose()
    {
        foreach (var source in _sources) source.Dispose();
    }
}
