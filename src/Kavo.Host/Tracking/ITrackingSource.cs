namespace Kavo.Host.Tracking;

/// <summary>A live tracker the application receives (a VMC sender, a landmark stream): what it drives, how it is doing,
/// the user's neutral subtracted from its frames and the time its frames take to reach the screen.</summary>
/// <remarks>
/// A receiver registers with <see cref="TrackingSources"/>: the scenario's expression streams for the role it drives fall
/// silent, the Tracking panel shows it with Calibrate and Reset, its saved neutral is loaded, and its latency is measured
/// every frame. A receiver that turns its input into expression calls sends them through a
/// <see cref="TrackedExpressionSender"/>, which gives the calibration and the latency.
/// </remarks>
internal interface ITrackingSource : IDisposable
{
    /// <summary>The source as the panel names it, e.g. "VMC on 127.0.0.1:39539".</summary>
    string Name { get; }

    /// <summary>Names the tracker in the settings file, where its neutral is kept; stable across runs, e.g. "vmc:39539".</summary>
    string SettingsKey { get; }

    /// <summary>The role its frames go to now; none while there is none.</summary>
    long? DrivenRole { get; }

    TrackerCalibration Calibration { get; }

    TrackingLatency Latency { get; }

    TrackingStatus Status();

    /// <summary>Starts receiving; the source is built (and its port bound) before the engine starts.</summary>
    void Start();

    /// <summary>An engine frame starts (main thread, before the queued host calls run): a source that hands over its
    /// latest frame at most once per engine frame does it now, from a thread of its own. Never waits.</summary>
    void EngineFrameBegan() { }
}
