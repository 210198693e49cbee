using Kavo.Host.App;
using Kavo.Host.HostSide;

namespace Kavo.Host.Overlay;

/// <summary>What the overlay shows and what it can send: the host's view of the session, and the current room.</summary>
/// <remarks><see cref="CurrentRoom"/> is read on the main thread only (the overlay draws there).</remarks>
internal sealed record ViewerState(
    InProcessHost Host,
    RoleRegistry Roles,
    RoleProblems RoleProblems,
    Faces.FacePointRegistry FacePoints,
    HostLog Log,
    FrameStats Frames,
    HostThread UiThread,
    Func<Scenarios.IHostCallbacks?> Callbacks,
    string PackagesDirectory,
    Func<KavoAvatar.BaseRoom?> CurrentRoom,
    TrackingSources Trackers,
    WindowOutput Output);
