namespace Kavo.Host.HostSide;

/// <summary>One line per event the host side sees, in the order they happen, from any thread.</summary>
/// <remarks>Lines: "D|I|W|E text" for log lines, "invokeNative id cmd param", "texture id handle", "profile",
/// "getProperty id key -> answer", "frame n". A recent tail is kept for the overlay; observers see every line (the console
/// echo of warnings and errors, the roles' last problems).</remarks>
internal sealed class HostLog : IDisposable
{
    private const int TailLength = 200;

    private readonly Lock _lock = new();
    private readonly TextWriter? _file;
    private readonly Queue<string> _tail = new();
    private readonly IHostLogObserver[] _observers;

    /// <param name="path">File for every line; none keeps only the tail.</param>
    /// <param name="observers">See each line on the writing thread, before it is stored.</param>
    public HostLog(string? path, params IHostLogObserver[] observers)
    {
        _observers = observers;
        if (path is null) return;
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        _file = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { AutoFlush = false };
    }

    /// <summary>Appends a line; <paramref name="inTail"/> false keeps high-rate lines (frames, textures) out of the overlay's tail.</summary>
    public void Write(string line, bool inTail = true)
    {
        foreach (var observer in _observers) observer.Observe(line);
        lock (_lock)
        {
            _file?.WriteLine(line);
            if (!inTail) return;
            _tail.Enqueue(line);
            if (_tail.Count > TailLength) _tail.Dequeue();
        }
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public string[] Tail()
    {
        lock (_lock) return _tail.ToArray();
    }

    public void Flush()
    {
        lock (_lock) _file?.Flush();
    }

    public void Dispose()
    {
        foreach (var observer in _observers) observer.Finish();
        lock (_lock)
        {
            _file?.Flush();
            _file?.Dispose();
        }
    }
}
