using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kavo.Host.Tests.Osc;

/// <summary>liblo's <c>oscdump</c> listening on a free UDP port, with the lines it printed (the time tag left out).</summary>
/// <remarks>Lines read like "/SetExpression bfff [208b 0x00 ...] 1.000000 2.000000 3.000000": address, type tags,
/// then the arguments (strings in double quotes, blobs as their length and bytes).</remarks>
internal sealed class OscDump : IDisposable
{
    private const string Probe = "/kavo/probe";

    private readonly Process _process;
    private readonly ConcurrentQueue<string> _lines = new();

    private OscDump(int port)
    {
        Port = port;
        var start = new ProcessStartInfo("oscdump") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-L", port.ToString() }) start.ArgumentList.Add(arg);
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) return;
            int space = line.IndexOf(' ');
            _lines.Enqueue(space < 0 ? line : line[(space + 1)..]);
        };
        _process.BeginOutputReadLine();
    }

    public int Port { get; }

    /// <summary>The lines printed so far, the probes left out.</summary>
    public string[] Lines => _lines.Where(l => !l.StartsWith(Probe, StringComparison.Ordinal)).ToArray();

    /// <summary>Starts <c>oscdump</c> and returns once it prints what it receives.</summary>
    public static OscDump Start()
    {
        var dump = new OscDump(OscTools.FreeUdpPort());
        var clock = Stopwatch.StartNew();
        while (!dump._lines.Any(l => l.StartsWith(Probe, StringComparison.Ordinal)))
        {
            if (dump._process.HasExited || clock.Elapsed > TimeSpan.FromSeconds(10))
                throw new InvalidOperationException($"oscdump on port {dump.Port} does not answer: {dump._process.StandardError.ReadToEnd()}");
            OscTools.SendDatagram(dump.Port, [.. "/kavo/probe\0"u8, .. ",\0\0\0"u8]);
            Thread.Sleep(50);
        }
        return dump;
    }

    /// <summary>Waits until <paramref name="count"/> lines besides the probes have been printed; returns them.</summary>
    public string[] WaitForLines(int count, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (Lines.Length < count && clock.Elapsed < timeout) Thread.Sleep(20);
        return Lines;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
    }
}
