/*
 * Callers queue actions from any thread, and one background thread takes them out in posting order
 * until disposal closes the queue.
 */
using System.Collections.Concurrent;

namespace Kavo.Host.HostSide;

/// <summary>A host thread: runs the work given to it in order, one item at a time.</summary>
internal sealed class HostThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly Action<Exception> _onError;

    public HostThread(int id, Action<Exception> onError)
    {
        Id = id;
        _onError = onError;
        _thread = new Thread(Loop) { IsBackground = true, Name = $"host-{id}" };
        _thread.Start();
    }

    public int Id { get; }

    public void Post(Action work) => _work.Add(work);

    private void Loop()
    {
        foreach (var work in _work.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                // Reported on this thread; the loop then goes on, so one failed item doesn't stop
                // later ones.
                _onError(e);
            }
        }
    }

    public void Dispose()
    {
        // Ends the loop once the queued items have run; without it the join would wait its full 5
        // s.
        _work.CompleteAdding();
        _thread.Join(TimeSpan.FromSeconds(5));
        _work.Dispose();
    }
}
