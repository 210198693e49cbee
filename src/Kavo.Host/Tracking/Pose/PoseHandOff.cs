namespace Kavo.Host.Tracking.Pose;

/// <summary>The latest frame of a source for its role, handed from the receiving thread to the delivering one: a frame
/// not yet taken when the next arrives is replaced and counted as superseded, so at most one goes out per engine frame.</summary>
/// <remarks>Thread-safe; the frame is copied in and out, so neither side keeps the other's buffer.</remarks>
internal sealed class PoseHandOff
{
    private readonly Lock _lock = new();
    private readonly PoseFrame _pending = new();
    private bool _hasPending;
    private long _superseded;

    /// <summary>Frames replaced before they were taken.</summary>
    public long Superseded
    {
        get
        {
            lock (_lock) return _superseded;
        }
    }

    public void Offer(PoseFrame frame)
    {
        lock (_lock)
        {
            if (_hasPending) _superseded++;
            frame.CopyTo(_pending);
            _hasPending = true;
        }
    }

    /// <summary>Copies the pending frame into <paramref name="into"/>; false when none came since the last take.</summary>
    public bool TryTake(PoseFrame into)
    {
        lock (_lock)
        {
            if (!_hasPending) return false;
            _pending.CopyTo(into);
            _hasPending = false;
            return true;
        }
    }
}
