using Kavo.Host.Poses;
using Kavo.Host.Scenarios;

namespace Kavo.Host.HostSide;

/// <summary>Plays a pose stream: landmark records of a moving stick figure, sent to one role at a rate, on the calling
/// host thread, as the host's body tracker would send them.</summary>
internal static class PosePerformer
{
    /// <summary>Landmark records of this type carry body landmarks.</summary>
    public const int BodyLandmarkType = 100;

    /// <summary>Sends records for <paramref name="seconds"/> at <paramref name="hz"/> until done or stopped.</summary>
    public static void Run(IHostCallbacks host, string generatorName, long roleId, double seconds, double hz, CancellationToken stop)
    {
        var generator = PoseGenerator.Create(generatorName);
        var frame = PoseGenerator.NewFrame();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var period = TimeSpan.FromSeconds(1.0 / hz);
        var next = TimeSpan.Zero;
        while (clock.Elapsed.TotalSeconds < seconds && !stop.IsCancellationRequested)
        {
            generator.Sample(clock.Elapsed.TotalSeconds, frame);
            host.Landmark(roleId, BodyLandmarkType, frame);
            next += period;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) stop.WaitHandle.WaitOne(wait);
        }
    }
}
