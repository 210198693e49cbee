using Kavo.Host.App;
using Kavo.Host.HostSide;

namespace Kavo.Host.Overlay;

/// <summary>What the overlay shows and what it can send: the host's view of the session.</summary>
internal sealed record ViewerState(
    InProcessHost Host,
    RoleRegistry Roles,
    HostLog Log,
    FrameStats Frames,
    HostThread UiThread,
    Func<Scenarios.IHostCallbacks?> Callbacks,
    string PackagesDirectory);
