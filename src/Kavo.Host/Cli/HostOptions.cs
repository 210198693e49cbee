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

    public string? HostLogPath { get; init; }

    /// <summary>File for the time of every frame.</summary>
    public string? StatsPath { get; init; }

    /// <summary>Content directory; none uses the default next to the application.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Android mode: content in an application package zip, jar:file:// paths, device profile from the host.</summary>
    public bool Android { get; init; }
}

internal enum HostVerb
{
    Demo,
    Run,
    Content,
    Bundle,
    Help,
}
