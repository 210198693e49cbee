namespace Kavo.Host.Tracking;

/// <summary>A host thread that does one piece of work each time the engine starts a frame: the pace at which tracking
/// sources hand their latest frame over the callback table, at most once per engine frame.</summary>
/// <remarks>Signals that come while the work runs fold into one more run. A failure of the work is reported and the
/// thread goes on.</remarks>
internal sealed class EngineFrameWorker : IDisposable
{
    private readonly Action _work;
    private readonly Action<Exception> _onError;
    private readonly AutoResetEvent _signal = new(false);
    private readonly Thread _thread;
    private volatile bool _stopping;
    private bool _started;

    public EngineFrameWorker(string name, Action work, Action<Exception> onError)
    {
        _work = work;
        _onError = onError;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
    }

    public void Start()
    {
        if (_started) return;
        _started = true;
        _thread.Start();
    }

    /// <summary>Called when an engine frame starts, on the engine's thread; never waits.</summary>
    public void Signal() => _signal.Set();

    private void Loop()
    {
        while (true)
        {
            _signal.WaitOne();
            if (_stopping) return;
            try
            {
                _work();
            }
            catch (Exception e)
            {
                _onError(e);
            }
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _signal.Set();
        if (_started) _thread.Join(TimeSpan.FromSeconds(5));
        _signal.Dispose();
    }
}
