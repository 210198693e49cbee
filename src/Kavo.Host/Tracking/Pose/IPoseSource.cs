namespace Kavo.Host.Tracking.Pose;

/// <summary>A source of landmark frames running on a thread of its own, feeding a <see cref="PoseIntake"/>.</summary>
internal interface IPoseSource : IDisposable
{
    /// <summary>Where the frames come from, as the log and the overlay name it (the bound port for network sources).</summary>
    string Description { get; }

    void Start();
}
