using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kavo.Host.Tests;

/// <summary>The repository's <c>./kavo</c> script hands its process to the application, also under the virtual screen,
/// so that a signal sent to the script's process (as a supervisor sends it) reaches the application.</summary>
/// <remarks>The script runs in a copy of the repository layout with a stand-in for the SDK and for the application.</remarks>
public sealed class ScriptSignalTests : IDisposable
{
    /// <summary>
    /// bash runs a trap only after the current foreground command has ended, so the short sleeps
    /// keep the answer to SIGTERM quick. The "exit 0" in the trap is what the test later sees as
    /// the exit code.
    /// </summary>
    private const string StandInApplication = """
        #!/usr/bin/env bash
        echo "$$ ${DISPLAY:-none}" > "$KAVO_MARK.started"
        trap 'echo TERM > "$KAVO_MARK.signal"; exit 0' TERM
        while true; do sleep 0.05; done
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("kavo-script-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each row of the theory, so the two cases work in separate
    /// folders.
    /// </summary>
    public ScriptSignalTests()
    {
        File.Copy(Path.Combine(RepositoryFolder.Root, "kavo"), Path.Combine(_root, "kavo"));
        Directory.CreateDirectory(Path.Combine(_root, "src", "Kavo.Host", "bin", "Release", "net10.0"));
        File.WriteAllText(Path.Combine(_root, "src", "Kavo.Host", "Kavo.Host.csproj"), "<Project />");
        Executable(Path.Combine(_root, "src", "Kavo.Host", "bin", "Release", "net10.0", "kavo"), StandInApplication);
        Directory.CreateDirectory(Path.Combine(_root, "sdk"));
        // Succeeds whatever its arguments are, so a dotnet command in the script builds nothing
        // and does not stop it.
        Executable(Path.Combine(_root, "sdk", "dotnet"), "#!/bin/sh\nexit 0\n");
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_SIGTERM_to_the_scripts_process_reaches_the_application_which_has_taken_it_over(bool virtualScreen)
    {
        Skip.If(virtualScreen && !File.Exists("/usr/bin/Xvfb"), "the virtual screen needs Xvfb (package xvfb)");
        string mark = Path.Combine(_root, "mark");
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(_root, "kavo"));
        start.ArgumentList.Add("demo");
        // The fake SDK comes first and hides an installed dotnet; the rest of PATH stays because
        // the scripts need env, bash and sleep.
        start.Environment["PATH"] = Path.Combine(_root, "sdk") + ":" + Environment.GetEnvironmentVariable("PATH");
        start.Environment["KAVO_MARK"] = mark;
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (virtualScreen) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = ":4242";
        using var script = Process.Start(start)!;
        // Reading starts before the wait, so a full error pipe cannot block the script.
        var error = script.StandardError.ReadToEndAsync();
        try
        {
            var clock = Stopwatch.StartNew();
            while (!File.Exists(mark + ".started") && !script.HasExited && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(20);
            // The shell creates the file before echo has written to it, and the trap is set only
            // after that line. Without the pause the test could read an empty file or send the
            // signal before the trap exists.
            Thread.Sleep(100);
            Assert.True(File.Exists(mark + ".started"), "the application never started: " + (script.HasExited ? error.Result : "(still running)"));
            var started = File.ReadAllText(mark + ".started").Split(' ', 2);

            Assert.Equal(script.Id.ToString(), started[0]);
            // 15 is SIGTERM, and kill returns 0 when the signal was sent.
            Assert.Equal(0, kill(script.Id, 15));
            Assert.True(script.WaitForExit(10_000), "the application did not end on SIGTERM");

            Assert.Equal(0, script.ExitCode);
            Assert.Equal("TERM", File.ReadAllText(mark + ".signal").Trim());
            string display = started[1].Trim();
            if (!virtualScreen)
            {
                Assert.Equal(":4242", display);
                return;
            }
            Assert.Matches(@"^:\d+$", display);
            // The screen ends with the process it was started for.
            string lockFile = $"/tmp/.X{display[1..]}-lock";
            while (File.Exists(lockFile) && clock.Elapsed < TimeSpan.FromSeconds(45)) Thread.Sleep(50);
            Assert.False(File.Exists(lockFile), $"the virtual screen {display} is still there");
        }
        finally
        {
            // Reached with a live process only when a check failed; the whole tree is killed so
            // that no child is left behind.
            if (!script.HasExited) script.Kill(entireProcessTree: true);
        }
    }

    private static void Executable(string path, string text)
    {
        // A carriage return after the "#!" line would be read as part of the interpreter's name,
        // so the text must have plain line feeds.
        File.WriteAllText(path, text.ReplaceLineEndings("\n"));
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
