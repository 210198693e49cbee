namespace KavoAvatar;

/// <summary>Spaces sends at least one interval apart on average, without bursts: each send is given the next slot
/// of a fixed schedule, and a sender that fell behind does not gain more than one slot of credit.</summary>
/// <remarks>Times are in <see cref="System.Diagnostics.Stopwatch"/> ticks; the caller sleeps for the delays.</remarks>
internal sealed class SendPacer(long intervalTicks)
{
    private long _nextSlot = long.MinValue;

    /// <summary>Claims the next slot for a send at <paramref name="now"/>; answers how long to wait before sending.</summary>
    public long Claim(long now)
    {
        // An idle sender starts a new schedule; the one slot of credit keeps timer lateness from lowering the rate.
        if (_nextSlot < now - intervalTicks) _nextSlot = now - intervalTicks;
        long slot = _nextSlot;
        _nextSlot = slot + intervalTicks;
        return Math.Max(0, slot - now);
    }
}
