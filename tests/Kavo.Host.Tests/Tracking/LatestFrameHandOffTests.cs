/*
 * Checks the hand-off that keeps only the newest frame for each role and sends it at the next
 * engine frame. A caller rents a frame, fills it and offers it, and gets another to fill in
 * return. Two tests call HandOn directly, so sending happens on the test's own thread; the last
 * starts the hand-off's thread and prompts it with EngineFrameBegan.
 */
using Kavo.Host.Tracking;

namespace Kavo.Host.Tests.Tracking;

public sealed class LatestFrameHandOffTests
{
    private sealed class Frame
    {
        public int Value;
    }

    private readonly List<(long Role, int Value)> _sent = new();
    private readonly List<Exception> _errors = new();
    private readonly LatestFrameHandOff<Frame> _handOff;

    public LatestFrameHandOffTests() =>
        _handOff = new LatestFrameHandOff<Frame>("test-out", () => new Frame(), (role, frame) => _sent.Add((role, frame.Value)), _errors.Add);

    /// <summary>
    /// Once offered, a frame belongs to the hand-off; the caller must go on with the returned one.
    /// </summary>
    private Frame Offer(long role, Frame frame, int value)
    {
        frame.Value = value;
        return _handOff.Offer(role, frame);
    }

    [Fact]
    public void Each_engine_frame_hands_on_the_latest_frame_of_each_role_once_and_counts_the_replaced_ones()
    {
        var filling = _handOff.Rent();
        for (int i = 1; i <= 1000; i++) filling = Offer(1, filling, i);
        filling = Offer(2, filling, 7);

        _handOff.HandOn();
        // The second call finds nothing new and must send nothing.
        _handOff.HandOn();

        Assert.Equal([(1L, 1000), (2L, 7)], _sent.OrderBy(s => s.Role));
        // Of the 1000 frames for role 1, 999 were replaced before the engine frame; the last one
        // and role 2's single frame make two handed on.
        Assert.Equal((2L, 999L), (_handOff.HandedOn, _handOff.Dropped));
        filling = Offer(1, filling, 5);
        _handOff.HandOn();
        Assert.Equal((1L, 5), _sent[^1]);
    }

    [Fact]
    public void Once_every_role_was_seen_offering_and_handing_on_allocate_nothing()
    {
        var filling = _handOff.Rent();
        void Round()
        {
            // Roles 1 and 2 take turns, so each round covers both a first offer and a replacement
            // for each.
            for (int i = 0; i < 50; i++) filling = Offer(1 + i % 2, filling, i);
            _handOff.HandOn();
            // Clear keeps the list's capacity, so the test's own recording adds no allocations
            // later.
            _sent.Clear();
        }
        // The first round meets every role and every path once.
        Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 30; frame++) Round();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_failed_send_is_reported_and_the_other_roles_still_get_theirs_on_the_hand_off_thread()
    {
        var threads = new List<int>();
        using var handOff = new LatestFrameHandOff<Frame>("test-out", () => new Frame(), (role, _) =>
        {
            // This callback runs on the hand-off's thread, hence the lock around the list.
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
            if (role == 1) throw new InvalidOperationException("host gone");
        }, _errors.Add);
        handOff.Start();
        var filling = handOff.Rent();
        filling = handOff.Offer(1, filling);
        handOff.Offer(2, filling);

        handOff.EngineFrameBegan();
        SpinWait.SpinUntil(() => handOff.HandedOn == 2, TimeSpan.FromSeconds(5));

        // A send that throws still counts as handed on, so the total reaches 2 although role 1
        // failed.
        Assert.Equal(2, handOff.HandedOn);
        Assert.Equal("host gone", Assert.Single(_errors).Message);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
    }
}
