namespace Kavo.Engine.OpenGL;

/// <summary>How the OpenGL device opens its windows.</summary>
/// <param name="Hidden">Keep every window hidden (tests, headless runs); rendering and screenshots work the same.</param>
/// <param name="Width">Initial width of the main window (display 0) and of further display windows.</param>
/// <param name="Height">Initial height of those windows.</param>
/// <param name="Title">Title of the main window; further displays append their number.</param>
/// <param name="DebugOutput">Ask for a debug context and turn GL errors into engine log errors.</param>
/// <param name="ComputeSkinning">Deform skinned meshes with a compute kernel; off, the CPU does it and uploads the result.</param>
public sealed record GLDeviceOptions(
    bool Hidden = false,
    int Width = 1280,
    int Height = 720,
    string Title = "Kavo",
    bool DebugOutput = true,
    bool ComputeSkinning = true);
