/*
 * Pins down the waits SendPacer.Claim hands out: a caller passes its current time and gets the
 * delay before it may send. The tests simulate time with plain numbers, so no real clock or sleep
 * is involved.
 */
namespace KavoAvatar.Tests.Room.Mirror;

public sealed class SendPacerTests
{
    private const long Interval = 1000;

    [Fact]
    public void A_burst_is_spread_one_interval_apart_after_one_slot_of_credit()
    {
        var pacer = new SendPacer(Interval);
        Assert.Equal([0, 0, 1000, 2000, 3000], Enumerable.Range(0, 5).Select(_ => pacer.Claim(0)));
    }

    [Fact]
    public void Late_wake_ups_do_not_lower_the_rate_and_never_raise_it()
    {
        var pacer = new SendPacer(Interval);
        long now = 0;
        const int sends = 10_000;
        for (int i = 0; i < sends; i++)
        {
            // Every sleep ends 30 % late, as coarse timers do.
            long delay = pacer.Claim(now);
            now += delay > 0 ? delay + Interval * 3 / 10 : 0;
        }
        // The first two claims cost nothing, so 9,998 waits remain. Measured against a fixed
        // schedule, lateness does not add up and the end stays near 9,998,000; adding 300 to each
        // wait would give about 12,997,400.
        Assert.InRange(now, (sends - 2) * Interval, (sends + 1) * Interval);
    }

    [Fact]
    public void After_an_idle_time_sending_starts_again_at_once()
    {
        var pacer = new SendPacer(Interval);
        pacer.Claim(0);
        pacer.Claim(0);
        Assert.Equal(0, pacer.Claim(1_000_000));
    }
}
