/*
 * Checks how MainThreadDispatcher queues actions and runs them on the main thread, one drain per
 * frame. Tests enqueue work directly or through RunOnOtherThread, and nothing runs until Step
 * advances a frame. Further tests cover the frame rate measurement, which needs more than three
 * seconds of stepped time, and the lifetime of the single live dispatcher. The drain budget is
 * measured on DrainClock, which the test moves by hand, so no real waiting is involved.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Bridge;

public sealed class MainThreadDispatcherTests : AvatarTest
{
    [Fact]
    public void Actions_queued_from_host_threads_run_in_queue_order_in_the_next_frame()
    {
        var dispatcher = CreateDispatcher();
        var ran = new List<string>();

        // Each helper call joins its thread before returning, so A is queued before B and the
        // expected order is not a race.
        RunOnOtherThread(() => dispatcher.Enqueue(() => ran.Add("A")));
        RunOnOtherThread(() => dispatcher.Enqueue(() => ran.Add("B")));
        Assert.Empty(ran);
        Step();

        Assert.Equal(["A", "B"], ran);
    }

    [Fact]
    public void An_action_that_queues_another_sees_it_run_in_the_same_frame()
    {
        var dispatcher = CreateDispatcher();
        var ran = new List<string>();
        // The inner action enters the queue while the drain is already running, so a drain that
        // took only the actions present at its start would miss it.
        dispatcher.Enqueue(() =>
        {
            ran.Add("outer");
            dispatcher.Enqueue(() => ran.Add("inner"));
        });

        Step();

        Assert.Equal(["outer", "inner"], ran);
    }

    [Fact]
    public void An_action_that_throws_ends_only_itself_and_is_reported_in_the_engine_log()
    {
        var dispatcher = CreateDispatcher();
        var ran = new List<string>();
        var errors = new List<string>();
        // The engine log receives the exception as type name and message. The filter keeps other
        // log lines out of the comparison.
        Debug.LogMessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Exception) errors.Add(condition);
        };
        dispatcher.Enqueue(() => throw new InvalidOperationException("broken action"));
        dispatcher.Enqueue(() => ran.Add("after"));

        Step();

        Assert.Equal(["after"], ran);
        Assert.Equal(["InvalidOperationException: broken action"], errors);
    }

    [Fact]
    public void The_drain_runs_before_every_other_update()
    {
        var order = new List<string>();
        // The probe exists before the dispatcher, so plain creation order would run its update
        // first. The first Step adds one "update", and the second must put "queued" ahead of the
        // next.
        new Node("early").AddComponent<UpdateProbe>().Order = order;
        var dispatcher = CreateDispatcher();
        Step();
        RunOnOtherThread(() => dispatcher.Enqueue(() => order.Add("queued")));

        Step();

        Assert.Equal(["update", "queued", "update"], order);
    }

    [Fact]
    public void A_drain_that_overruns_its_budget_leaves_the_rest_in_order_to_the_next_frame_and_warns_once_a_second()
    {
        var dispatcher = CreateDispatcher();
        var host = InProcessHost.Install();
        var clock = DrainClock;
        // Every action moves the clock by 20 ms. After two actions 40 ms is under the budget,
        // after three 60 ms is over it, so a frame runs three actions and stops.
        MainThreadDispatcher.DrainBudget = TimeSpan.FromMilliseconds(50);
        var ran = new List<int>();
        void Slow(int id) => dispatcher.Enqueue(() =>
        {
            ran.Add(id);
            clock.Advance(TimeSpan.FromMilliseconds(20));
        });
        string[] Warnings() => host.Messages(MainThreadDispatcher.TAG, HostLevel.Warn);

        // Seven actions split into 0-2, 3-5 and 6. The first frame warns with 4 left; the second
        // also stops early, but falls within the same second and stays silent.
        for (int id = 0; id < 7; id++) Slow(id);
        Step();
        var first = ran.ToList();
        Step();
        var second = ran.ToList();
        Step();
        // Four more actions overrun again and leave action 10 behind, still without a second
        // warning.
        for (int id = 7; id < 11; id++) Slow(id);
        Step();
        int warningsWithinASecond = Warnings().Length;
        // Once a second has passed, the next overrun may warn. Action 10 and the four new ones
        // make five, three run, and the warning reports 2 left. The last Step clears those.
        clock.Advance(TimeSpan.FromSeconds(1));
        for (int id = 11; id < 15; id++) Slow(id);
        Step();
        Step();

        Assert.Equal([0, 1, 2], first);
        Assert.Equal([0, 1, 2, 3, 4, 5], second);
        Assert.Equal(Enumerable.Range(0, 15), ran);
        Assert.Equal(1, warningsWithinASecond);
        Assert.Equal(["drain stopped after 60 ms and 3 actions, 4 left for the next frame", "drain stopped after 60 ms and 3 actions, 2 left for the next frame"],
            Warnings());
    }

    [Fact]
    public void Fps_stays_zero_until_more_than_three_seconds_have_passed()
    {
        var dispatcher = CreateDispatcher();
        for (int frame = 0; frame < 75; frame++) Step(0.04);
        // 75 frames are exactly 3 s, so the window is still open. One more frame closes it with 76
        // frames in 3.04 s.
        int atThreeSeconds = dispatcher.getFPS();
        Step(0.04);

        Assert.Equal(0, atThreeSeconds);
        Assert.Equal(25, dispatcher.getFPS());
    }

    /// <summary>
    /// The two rates lie on either side of 24.5: cutting off the fraction would fail the first case
    /// and rounding up would fail the second. At 24.6 the window closes after 74 frames, about
    /// 3.008 s.
    /// </summary>
    [Theory]
    [InlineData(24.6f, 25)]
    [InlineData(24.4f, 24)]
    public void Fps_is_the_measured_rate_rounded_to_the_nearest_integer(float rate, int expected)
    {
        var dispatcher = CreateDispatcher();
        // The first window closes with the first frame after three seconds; its rate is frames over elapsed time.
        while (dispatcher.getFPS() == 0) Step(1 / rate);

        Assert.Equal(expected, dispatcher.getFPS());
    }

    [Fact]
    public void InitIfNeed_without_a_node_creates_nothing_and_with_one_keeps_a_single_surviving_dispatcher()
    {
        Assert.Null(MainThreadDispatcher.initIfNeed(null));
        Assert.False(MainThreadDispatcher.Exists());
        Assert.Empty(Engine.Scene.RootNodes);

        var node = new Node("RoomManager");
        var dispatcher = MainThreadDispatcher.initIfNeed(node);
        var again = MainThreadDispatcher.initIfNeed(new Node("Other"));
        // Unloading comes before the assertions, so they show that the node outlives its scene as
        // well as that the second call returned the first dispatcher.
        Engine.Scene.Unload();

        Assert.NotNull(dispatcher);
        Assert.Same(dispatcher, again);
        Assert.Same(dispatcher, MainThreadDispatcher.Instance());
        Assert.True(node.IsAlive);
        Assert.Single(node.GetComponents<MainThreadDispatcher>());
    }

    [Fact]
    public void A_second_dispatcher_going_away_leaves_the_live_one()
    {
        var live = CreateDispatcher();
        var second = new Node("second").AddComponent<MainThreadDispatcher>();

        // Removing the extra component must not clear the shared instance. Only the removal of the
        // live one makes Exists return false.
        EngineObject.DestroyImmediate(second.Node);

        Assert.Same(live, MainThreadDispatcher.Instance());
        EngineObject.DestroyImmediate(live.Node);
        Assert.False(MainThreadDispatcher.Exists());
    }

    [Fact]
    public void EnqueueSync_returns_before_its_action_has_run()
    {
        var dispatcher = CreateDispatcher();
        bool ran = false;

        // The call is made on the thread that later runs Step, so waiting for the action here
        // would hold up the very frame that has to run it.
        dispatcher.EnqueueSync(() => ran = true, timeout: 1000);
        bool before = ran;
        Step();

        Assert.False(before);
        Assert.True(ran);
    }

    [Fact]
    public void EnqueueAsync_completes_with_true_or_with_the_error_of_its_action()
    {
        var dispatcher = CreateDispatcher();

        var succeeding = dispatcher.EnqueueAsync(() => { });
        var failing = dispatcher.EnqueueAsync(() => throw new FormatException("bad"));
        Assert.False(succeeding.IsCompleted);
        Step();

        // Waits are limited to five seconds, so a task that never completes fails the test instead
        // of hanging it. Wait wraps the action's error in an AggregateException, hence the look at
        // InnerException.
        Assert.True(succeeding.Wait(TimeSpan.FromSeconds(5)) && succeeding.Result);
        var error = Assert.Throws<AggregateException>(() => failing.Wait(TimeSpan.FromSeconds(5)));
        Assert.IsType<FormatException>(error.InnerException);
    }

    [Fact]
    public void The_wrapped_sequence_runs_its_action_at_once_and_ends_one_frame_later()
    {
        int runs = 0;
        // Creating the sequence runs nothing. The first MoveNext runs the action and yields null,
        // which stands for one frame of waiting, and the second ends the sequence without running
        // it again.
        var wrapped = MainThreadDispatcher.ActionWrapper(() => runs++);

        Assert.Equal(0, runs);
        Assert.True(wrapped.MoveNext());
        Assert.Equal(1, runs);
        Assert.Null(wrapped.Current);
        Assert.False(wrapped.MoveNext());
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// Join makes the call complete before the test goes on. An exception from the action would be
    /// unhandled on that thread and end the test process, so pass only actions that do not throw.
    /// </summary>
    private static void RunOnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    public sealed class UpdateProbe : Behaviour
    {
        /// <summary>
        /// Assigned after AddComponent, so the default list gives Update something to write to
        /// until then.
        /// </summary>
        public List<string> Order { get; set; } = new();

        protected override void Update() => Order.Add("update");
    }
}
