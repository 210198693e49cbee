using System.Diagnostics;

namespace Kavo.Host.HostSide;

/// <summary>Repeats the host log's warnings and errors on the console (standard error), so that a failure is seen without
/// opening the log: "kavo: E [BaseRoom] init role obj error: ...".</summary>
/// <remarks>At most <see cref="LinesPerSecond"/> lines a second, each the first line of its text; what is held back is
/// counted and named by the next line that passes, or at the end. Any thread.</remarks>
internal sealed class ConsoleEcho(TextWriter console) : IHostLogObserver
{
    public const int LinesPerSecond = 20;

    private readonly Lock _lock = new();
    private long _secondStart;
    private int _linesThisSecond;
    private int _heldBack;

    public void Observe(string line)
    {
        if (!LogLines.IsProblem(line)) return;
        lock (_lock)
        {
            long now = Stopwatch.GetTimestamp();
            if (now - _secondStart >= Stopwatch.Frequency)
            {
                _secondStart = now;
                _linesThisSecond = 0;
                ReportHeldBack();
            }
            if (++_linesThisSecond > LinesPerSecond)
            {
                _heldBack++;
                return;
            }
            console.WriteLine("kavo: " + LogLines.Headline(LogLines.Compact(line)));
        }
    }

    /// <summary>Names the lines still held back.</summary>
    public void Finish()
    {
        lock (_lock) ReportHeldBack();
    }

    private void ReportHeldBack()
    {
        if (_heldBack == 0) return;
        console.WriteLine($"kavo: {_heldBack} more warnings and errors in the host log");
        _heldBack = 0;
    }
}
