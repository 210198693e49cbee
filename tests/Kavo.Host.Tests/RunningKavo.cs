using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kavo.Host.Tests;

/// <summary>The built application running as a separate process while a test talks to it (over OSC, for example).</summary>
internal sealed class RunningKavo : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _error;
    private readonly List<string> _output = new();

    private RunningKavo(string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(KavoProcess.Executable);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        _process = Process.Start(start)!;
        _error = _process.StandardError.ReadToEndAsync();
    }

    public static RunningKavo Start(params string[] args) => new(args);

    public bool HasExited => _process.HasExited;

    /// <summary>Sends a POSIX signal (2 SIGINT, 15 SIGTERM) to the application alone, as a terminal or a supervisor does.</summary>
    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0) throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Reads standard output until a line starts with <paramref name="prefix"/>; none when the output ends first.</summary>
    public string? WaitForLine(string prefix)
    {
        while (_process.StandardOutput.ReadLine() is { } line)
        {
            _output.Add(line);
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return line;
        }
        return null;
    }

    /// <summary>Waits for the end and gives the exit code, the rest of the output and the errors.</summary>
    public (int ExitCode, string Output, string Error) Finish(TimeSpan timeout)
    {
        var rest = _process.StandardOutput.ReadToEndAsync();
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"kavo did not finish within {timeout}");
        }
        return (_process.ExitCode, string.Join('\n', _output) + '\n' + rest.Result, _error.Result);
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
