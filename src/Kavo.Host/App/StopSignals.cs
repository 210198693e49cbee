using System.Runtime.InteropServices;

namespace Kavo.Host.App;

/// <summary>SIGINT (Ctrl-C) and SIGTERM (a supervisor's stop) ask the run to end: the frame loop stops, the files are
/// flushed and the exit line is printed. A second signal ends the process at once, as without this.</summary>
internal sealed class StopSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _requested;

    public StopSignals() => _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal), PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal)];

    /// <summary>True once a stop was asked for; any thread.</summary>
    public bool Requested => Volatile.Read(ref _requested) != 0;

    private void OnSignal(PosixSignalContext context)
    {
        // The first signal ends the run in order; the default handling of a second one ends the process.
        if (Interlocked.Exchange(ref _requested, 1) == 0) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
