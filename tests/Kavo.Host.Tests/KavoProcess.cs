using System.Diagnostics;
using Kavo.TestSupport;

namespace Kavo.Host.Tests;

/// <summary>Runs the built application as a separate process, as a person or a script would.</summary>
internal static class KavoProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "kavo.dll");

    public static (int ExitCode, string Output, string Error) Run(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Executable);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"kavo {string.Join(' ', args)} did not finish within {timeout}");
        }
        return (process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Before a run that opens the window: skips the test in a run without GL, fails it without a display.</summary>
    public static void RequireWindow()
    {
        GLRequirement.SkipWhenUnwanted();
        if (!HasDisplay) throw GLRequirement.Unavailable("no display for the application's window");
    }

    /// <summary>After such a run: fails the test with the reason when the application got no OpenGL window.</summary>
    public static void ThrowIfNoWindow(int exitCode, string error)
    {
        if (exitCode == 1 && error.Contains("no OpenGL 4.3 window")) throw GLRequirement.Unavailable(error);
    }

    /// <summary>True when a display is there for the application's window (the test script starts a virtual one).</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
