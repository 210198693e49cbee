namespace Kavo.Host.HostSide;

/// <summary>Sees every host-log line as it is written, on the thread that writes it.</summary>
internal interface IHostLogObserver
{
    void Observe(string line);

    /// <summary>The log is closing: report what is still held.</summary>
    void Finish()
    {
    }
}
