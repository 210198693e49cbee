namespace KavoAvatar;

/// <summary>A bounded first-in, first-out queue of datagrams between producers and one consumer thread: appending
/// never waits (beyond the capacity the oldest are dropped), taking blocks while the queue is empty.</summary>
/// <remarks>Any thread may append; one thread takes. The lock is held only to append or to take one datagram.</remarks>
internal sealed class DatagramQueue
{
    private readonly object _lock = new();
    private readonly byte[]?[] _ring;
    private int _head;
    private int _count;
    private bool _takerWaiting;
    private bool _closed;

    public DatagramQueue(int capacity) => _ring = new byte[]?[capacity];

    /// <summary>Datagrams dropped because the queue was full.</summary>
    public long Dropped { get; private set; }

    public int Count
    {
        get
        {
            lock (_lock) return _count;
        }
    }

    /// <summary>Appends a datagram, dropping the oldest one when the queue is full; after <see cref="Close"/> it is dropped.</summary>
    public void Add(byte[] datagram)
    {
        lock (_lock)
        {
            if (_closed)
            {
                Dropped++;
                return;
            }
            if (_count == _ring.Length)
            {
                _ring[_head] = null;
                _head = (_head + 1) % _ring.Length;
                _count--;
                Dropped++;
            }
            _ring[(_head + _count) % _ring.Length] = datagram;
            _count++;
            // Waking costs a system call, so only a taker that sleeps is woken.
            if (_takerWaiting) Monitor.Pulse(_lock);
        }
    }

    /// <summary>The oldest datagram, waiting while there is none; none once the queue is closed.</summary>
    public byte[]? Take()
    {
        lock (_lock)
        {
            while (_count == 0 && !_closed)
            {
                _takerWaiting = true;
                Monitor.Wait(_lock);
                _takerWaiting = false;
            }
            if (_closed) return null;
            var datagram = _ring[_head]!;
            _ring[_head] = null;
            _head = (_head + 1) % _ring.Length;
            _count--;
            return datagram;
        }
    }

    /// <summary>Ends taking: the waiting taker returns none, and what is queued is dropped.</summary>
    public void Close()
    {
        lock (_lock)
        {
            _closed = true;
            Dropped += _count;
            Array.Clear(_ring);
            _count = 0;
            Monitor.PulseAll(_lock);
        }
    }
}
