using Kavo.Host.Scenarios;

namespace Kavo.Host.Poses;

/// <summary>The landmark records of a pose generator sent to one role, one per call of <see cref="Send"/>, as the host's
/// body tracker would send them.</summary>
/// <remarks>Runs on one host thread; the record's buffers are reused.</remarks>
internal sealed class PoseStream(IHostCallbacks host, string generator, long roleId)
{
    /// <summary>Landmark records of this type carry body landmarks.</summary>
    public const int BodyLandmarkType = 100;

    private readonly PoseGenerator _generator = PoseGenerator.Create(generator);
    private readonly LandmarkFrame _frame = PoseGenerator.NewFrame();

    /// <summary>Sends the record of the figure at <paramref name="seconds"/>.</summary>
    public void Send(double seconds)
    {
        _generator.Sample(seconds, _frame);
        host.Landmark(roleId, BodyLandmarkType, _frame);
    }
}
