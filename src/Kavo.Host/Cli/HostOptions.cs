namespace Kavo.Host.Cli;

/// <summary>What the command line asked for.</summary>
internal sealed record HostOptions
{
    public HostVerb Verb { get; init; } = HostVerb.Demo;

    /// <summary>Scenario file of <c>kavo run</c>.</summary>
    public string? ScenarioPath { get; init; }

    /// <summary>Output directory of <c>kavo content</c>, or the bundle file of <c>kavo bundle</c>.</summary>
    public string? OutputDirectory { get; init; }

    /// <summary>Directory that <c>kavo bundle</c> packs.</summary>
    public string? BundleSource { get; init; }

    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; none runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Target frame rate; none keeps the engine's.</summary>
    public int? Fps { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? CaptureDirectory { get; init; }

    /// <summary>Write the role frames into <see cref="CaptureDirectory"/> every this many frames; none only at the end.</summary>
    public int? CaptureEvery { get; init; }

    public string? HostLogPath { get; init; }

    /// <summary>File for the time of every frame.</summary>
    public string? StatsPath { get; init; }

    /// <summary>Content directory; none uses the default next to the application.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Port of the VMC-protocol receiver (<c>--vmc-in</c>); none listens for no tracker.</summary>
    public int? VmcInPort { get; init; }

    /// <summary>Role that tracker frames drive (<c>--vmc-role</c>); none takes the first role the host entered.</summary>
    public long? VmcRoleId { get; init; }

    /// <summary>Where landmark frames come from (<c>--pose-in</c>): a recording, or a UDP or WebSocket port; none reads none.</summary>
    public Tracking.Pose.PoseInput? PoseInput { get; init; }

    /// <summary>Role that landmark frames drive (<c>--pose-role</c>); none takes the first role the host entered.</summary>
    public long? PoseRoleId { get; init; }

    /// <summary>Replay the recording of <see cref="PoseInput"/> again and again (<c>--loop</c>).</summary>
    public bool Loop { get; init; }

    /// <summary>Address the VMC receiver listens on (<c>--vmc-listen</c>); none is the loopback address.</summary>
    public System.Net.IPAddress? VmcListenAddress { get; init; }

    /// <summary>Senders the VMC receiver accepts (<c>--vmc-allow</c>); none accepts every local sender.</summary>
    public Tracking.SenderAllowList? VmcAllow { get; init; }

    /// <summary>The settings file (tracker calibration); none is the one beside the application.</summary>
    public string? SettingsPath { get; init; }

    /// <summary>Starts with the overlay and the tile labels hidden (<c>--clean</c>); a key shows them again.</summary>
    public bool Clean { get; init; }

    /// <summary>The window background (<c>--background</c>), behind role frames composited by their alpha; none keeps the
    /// viewer's own colours.</summary>
    public Kavo.Engine.Color? Background { get; init; }

    /// <summary>The one role the window shows, full-window (<c>--solo</c>); none shows every role in a grid.</summary>
    public long? SoloRoleId { get; init; }

    /// <summary>Keeps warnings and errors off the console (<c>--quiet</c>); the host log still has them.</summary>
    public bool Quiet { get; init; }

    /// <summary>Port the room's message mirror sends to (<c>--osc-mirror</c>); none leaves the mirror off.</summary>
    public int? OscMirrorPort { get; init; }

    /// <summary>The model <c>kavo edit</c> edits; none edits the head.</summary>
    public Editor.EditorModel? Model { get; init; }

    /// <summary><c>--avatar</c>: for <c>kavo edit</c> the avatar description loaded at start (none loads the model's
    /// default); for <c>kavo run</c> and <c>kavo demo</c> a model file, in whose folder role model paths may name model
    /// files, and which the demo enters.</summary>
    public string? AvatarPath { get; init; }

    /// <summary>Android mode: content in an application package zip, jar:file:// paths, device profile from the host.</summary>
    public bool Android { get; init; }

    /// <summary>The device profile the host answers; none answers the Android-mode default, or refuses outside it.</summary>
    public KavoAvatar.PhoneConfig? Profile { get; init; }
}

internal enum HostVerb
{
    Demo,
    Run,
    Edit,
    Content,
    Bundle,
    Help,
}
