using Kavo.Engine;

namespace Kavo.Host.App;

/// <summary>Brackets every engine frame for the trackers' latency: the frame's start, before the main-thread dispatcher
/// runs the queued host calls, and its end, after rendering; the frame's figure goes to the frame statistics.</summary>
internal sealed class TrackingLatencySystem(TrackingSources sources, FrameStats stats) : EngineSystem
{
    public override void BeginFrame() => sources.EngineFrameBegan();

    public override void EndFrame() => stats.FrameRendered(sources.EngineFrameEnded());
}
