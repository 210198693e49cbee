/*
 * Sends calls from a host thread, runs a frame and checks what the queued actions did to the
 * listeners, the graphics level and the native heap. HostCallsThenFrame does both steps at once.
 * The landmark tests separate the host call from Step, so they can read HostStub.HeapInUse while
 * blocks are still queued. Those heap checks allow 2 MiB of slack, the size of eight blocks, to
 * absorb unrelated allocations.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Bridge;

/// <summary>What particular queued actions do on the main thread: property coalescing, configuration, landmark blocks.</summary>
public sealed unsafe class QueuedDeliveryTests : BridgeTest
{
    [Fact]
    public void Property_changes_that_pile_up_are_delivered_once_with_the_last_value_at_the_place_of_the_first()
    {
        HostCallsThenFrame(t =>
        {
            // The first change fixes the place in the queue and later ones only replace the
            // pending value, so "3" arrives ahead of the command that was sent before it.
            t.PropertyChange(1, "k", "1");
            t.InvokeCommand(1, "cmd_between", "");
            t.PropertyChange(1, "k", "2");
            t.PropertyChange(1, "k", "3");
        });

        Assert.Equal(["L.onPropertyChange(1, k, 3)", "L.onInvokeCommand(1, cmd_between, )"], Listener.Messages);
        // All three changes have their own queued action. The first takes the pending value, and
        // the other two find none and log this line.
        Assert.Equal(2, BridgeLines(HostLevel.Debug).Count(l => l == "do onPropertyChangeImpl, not contain key:$k"));
        Assert.Single(BridgeLines(HostLevel.Debug), l => l == "do onPropertyChangeImpl end: 1");
    }

    [Fact]
    public void Changes_of_other_keys_or_roles_do_not_coalesce_even_when_key_and_id_text_run_together()
    {
        HostCallsThenFrame(t =>
        {
            // Key and id joined as text would give "a21" for both of the first two changes, so a
            // lookup built that way would merge them. The third shares its key with the first and
            // differs only in role.
            t.PropertyChange(1, "a2", "of role 1");
            t.PropertyChange(21, "a", "of role 21");
            t.PropertyChange(2, "a2", "of role 2");
        });

        Assert.Equal(["L.onPropertyChange(1, a2, of role 1)", "L.onPropertyChange(21, a, of role 21)", "L.onPropertyChange(2, a2, of role 2)"],
            Listener.Messages);
    }

    [Fact]
    public void A_change_after_the_frame_is_delivered_in_the_next_frame()
    {
        HostCallsThenFrame(t => t.PropertyChange(1, "k", "1"));
        // The first frame used up the pending entry, so this change needs a new delivery. A null
        // value reaches the listener as null.
        HostCallsThenFrame(t => t.PropertyChange(1, "k", null));

        Assert.Equal(["L.onPropertyChange(1, k, 1)", "L.onPropertyChange(1, k, null)"], Listener.Messages);
    }

    [Theory]
    [InlineData("0", GraphicLevel.HIGH)]
    [InlineData("10", GraphicLevel.MEDIEM)]
    [InlineData("20", GraphicLevel.LOW)]
    [InlineData(" 10 ", GraphicLevel.MEDIEM)]
    public void Quality_level_selects_the_graphics_level(string value, GraphicLevel level)
    {
        var levels = new LevelRecorder();
        // Starts from a level other than the expected one, so that the delivery has something to
        // change. The recorder is registered afterwards and does not see this preparation.
        GraphicLevelManager.getInstance().updateLevel(GraphicLevel.LOW == level ? GraphicLevel.HIGH : GraphicLevel.LOW);
        GraphicLevelManager.getInstance().registerLevelChangeListener(levels);

        HostCallsThenFrame(t => t.ConfigChange("qualityLevel", value));

        Assert.Equal([level], levels.Changes);
        Assert.Equal(level, GraphicLevelManager.getInstance().getLevel());
        Assert.Empty(Listener.Messages);
    }

    /// <summary>
    /// 5 and -10 are valid integers that match no level, and "quality" is not the configured key.
    /// None of them is an error; the level stays at HIGH, where the test finds it.
    /// </summary>
    [Theory]
    [InlineData("qualityLevel", "5")]
    [InlineData("qualityLevel", "-10")]
    [InlineData("quality", "10")]
    public void Other_levels_and_other_keys_change_nothing(string key, string value)
    {
        var levels = new LevelRecorder();
        GraphicLevelManager.getInstance().registerLevelChangeListener(levels);

        HostCallsThenFrame(t => t.ConfigChange(key, value));

        Assert.Empty(levels.Changes);
        Assert.Equal(GraphicLevel.HIGH, GraphicLevelManager.getInstance().getLevel());
        Assert.Empty(Listener.Messages);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("1.5")]
    [InlineData("")]
    [InlineData(null)]
    public void A_quality_level_that_is_not_a_decimal_integer_fails_only_its_own_action(string? value)
    {
        var engineErrors = new List<string>();
        Debug.LogMessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Exception) engineErrors.Add(condition);
        };

        HostCallsThenFrame(t =>
        {
            t.ConfigChange("qualityLevel", value);
            // Queued behind the failing change to show that the drain continues after the
            // exception.
            t.InvokeCommand(1, "cmd_after", "");
        });

        var error = Assert.Single(engineErrors);
        // Compares only the beginning, because the rest of the message varies with the value.
        Assert.StartsWith("FormatException: onConfigChangeImpl: qualityLevel value", error);
        Assert.Equal(GraphicLevel.HIGH, GraphicLevelManager.getInstance().getLevel());
        Assert.Equal(["L.onInvokeCommand(1, cmd_after, )"], Listener.Messages);
    }

    [Fact]
    public void A_landmark_block_reaches_every_listener_intact_and_is_freed_once_afterwards()
    {
        var second = new RecordingListener("M");
        Bridge.addListener(second);
        const int blocks = 100;
        const nuint blockBytes = 256 * 1024;
        // The role has to be entered first, since blocks for an unknown role are dropped. Stepping
        // before the heap is read keeps the cost of entering out of the measurement.
        Host.OnHostThread(t => t.RoleEnter(8, 0, "m", 1, 1, exportTexture: false));
        Step();
        long before = HostStub.HeapInUse;

        Host.OnHostThread(t =>
        {
            // The index goes into each block as subType and its double as count, so block 7 must
            // arrive as 7 and 14. Swapped or overwritten blocks would show.
            for (int i = 0; i < blocks; i++) t.Landmark(8, 100, HostTable.AllocateLandmarks(i, 2 * i, blockBytes));
        });
        long queued = HostStub.HeapInUse;
        Step();
        long after = HostStub.HeapInUse;

        // 100 blocks of 256 KiB are 25 MiB, and 90 percent of that must still be allocated before
        // the frame. Without this check the later one could pass on blocks that were freed too
        // early.
        Assert.True(queued - before > blocks * (long)blockBytes * 9 / 10, "the blocks are held until the main thread runs");
        Assert.True(after - before < 2 << 20, $"{(after - before) >> 10} KB of landmark blocks were not freed");
        // Both listeners must see the same contents, so a block may be freed only after the last
        // of them has returned.
        foreach (var listener in new[] { Listener, second })
        {
            Assert.Equal(blocks, listener.Landmarks.Count);
            for (int i = 0; i < blocks; i++)
            {
                var (roleId, type, record) = listener.Landmarks[i];
                Assert.Equal(((RoleID)8, 100, i, 2 * i, 4), (roleId, type, record.subType, record.count, record.countPerPoint));
                Assert.Equal(155f, record.landmarks[155]);
                Assert.Equal((1, 0), (record.hasHand[0], record.hasHand[1]));
                Assert.Equal((31f, -62f), (record.leftHandLanmarks[62], record.rightHandLanmarks[62]));
            }
        }
    }

    [Fact]
    public void Landmark_blocks_are_freed_at_once_when_dropped_or_when_a_listener_fails()
    {
        const int blocks = 50;
        const nuint blockBytes = 256 * 1024;
        // Runs after the listener has recorded the message, which is why the landmark count is
        // still complete although every delivery fails.
        Listener.After = message => throw new InvalidOperationException("listener fails on " + message);
        long before = HostStub.HeapInUse;

        Host.OnHostThread(t =>
        {
            // Role 99 was never entered. These blocks must be gone when the host call returns, so
            // the heap is read without a Step.
            for (int i = 0; i < blocks; i++) t.Landmark(99, 100, HostTable.AllocateLandmarks(i, i, blockBytes));
        });
        long afterDropped = HostStub.HeapInUse;
        Host.OnHostThread(t =>
        {
            // The landmarks follow in the same host call with no frame between, so the role counts
            // as entered from the call itself and not from its delivery.
            t.RoleEnter(7, 0, "m", 1, 1, exportTexture: false);
            for (int i = 0; i < blocks; i++) t.Landmark(7, 100, HostTable.AllocateLandmarks(i, i, blockBytes));
        });
        Step();
        long afterFailed = HostStub.HeapInUse;

        Assert.True(afterDropped - before < 2 << 20, $"{(afterDropped - before) >> 10} KB of dropped blocks were not freed");
        Assert.True(afterFailed - before < 2 << 20, $"{(afterFailed - before) >> 10} KB of failed deliveries were not freed");
        // Exactly 50 also shows that none of the blocks for role 99 reached the listener.
        Assert.Equal(blocks, Listener.Landmarks.Count);
    }

    [Fact]
    public void Blocks_still_queued_when_the_system_is_torn_down_are_freed()
    {
        const int blocks = 50;
        const nuint blockBytes = 256 * 1024;
        Host.OnHostThread(t => t.RoleEnter(7, 0, "m", 1, 1, exportTexture: false));
        long before = HostStub.HeapInUse;

        Host.OnHostThread(t =>
        {
            for (int i = 0; i < blocks; i++) t.Landmark(7, 100, HostTable.AllocateLandmarks(i, i, blockBytes));
        });
        // The dispatcher is destroyed while the role entry and all 50 blocks are still queued.
        EngineObject.DestroyImmediate(Dispatcher.Node);
        var replacement = CreateDispatcher();
        Step();

        Assert.True(HostStub.HeapInUse - before < 2 << 20, "queued blocks were not freed");
        // The queued blocks must be delivered as well as freed. Whether that happens during the
        // teardown or in the replacement's first frame is left open.
        Assert.Equal(blocks, Listener.Landmarks.Count);
        Assert.Same(replacement, MainThreadDispatcher.Instance());
    }

    private sealed class LevelRecorder : IGraphicLevelChangeListener
    {
        /// <summary>
        /// Keeps every notification in order, so a repeated one fails the comparison with a single
        /// level.
        /// </summary>
        public List<GraphicLevel> Changes { get; } = new();

        public void onChange(GraphicLevel level) => Changes.Add(level);
    }
}
