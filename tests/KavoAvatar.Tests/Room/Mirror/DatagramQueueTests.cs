/*
 * Checks a bounded queue between threads: Take blocks until a datagram or the close arrives, and
 * Dropped counts what was never handed out.
 */
namespace KavoAvatar.Tests.Room.Mirror;

public sealed class DatagramQueueTests
{
    [Fact]
    public void Beyond_its_capacity_the_oldest_datagrams_are_dropped_and_the_rest_keep_their_order()
    {
        var queue = new DatagramQueue(3);
        for (byte i = 1; i <= 5; i++) queue.Add([i]);

        Assert.Equal(2, queue.Dropped);
        // Five datagrams into three places push out 1 and 2.
        Assert.Equal([3, 4, 5], new[] { queue.Take()![0], queue.Take()![0], queue.Take()![0] });
    }

    [Fact]
    public void A_waiting_taker_gets_the_next_datagram_and_closing_releases_it_with_none()
    {
        var queue = new DatagramQueue(10);
        var taken = Task.Run(queue.Take);
        Thread.Sleep(50);
        queue.Add([7]);
        Assert.Equal(7, taken.Wait(TimeSpan.FromSeconds(5)) ? taken.Result![0] : -1);

        var waiting = Task.Run(queue.Take);
        Thread.Sleep(50);
        queue.Add([8]);
        queue.Add([9]);
        Assert.True(waiting.Wait(TimeSpan.FromSeconds(5)));
        queue.Close();
        // The taker got 8, so 9 was still queued at the close: it is discarded and counted, as is
        // the later 10.
        Assert.Null(queue.Take());
        Assert.Equal(1, queue.Dropped);
        queue.Add([10]);
        Assert.Equal(2, queue.Dropped);
    }
}
