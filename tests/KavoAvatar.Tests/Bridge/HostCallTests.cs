/*
 * Drives NativeBridge through its callback table as a host would, and checks both halves of a
 * call: the step that runs at once on the host's thread and the later delivery to listeners on the
 * main thread. Host.OnHostThread makes the calls, Step runs the frame that empties the queue, and
 * HostCallsThenFrame does one after the other. RecordingListener keeps each message as text behind
 * its own name, and BridgeLines returns the bridge's log lines of one level. Role activity changes
 * in the host step, so a later call in the same batch already sees it.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Bridge;

/// <summary>Host calls: the step on the host's thread, the queue, and the delivery on the main thread.</summary>
public sealed unsafe class HostCallTests : BridgeTest
{
    [Fact]
    public void Every_queued_call_reaches_every_listener_on_the_main_thread_in_call_order()
    {
        var second = new RecordingListener("M");
        Bridge.addListener(second);
        var block = HostTable.AllocateLandmarks(1, 2);

        Host.OnHostThread(t =>
        {
            t.RoleEnter(5, 1, "model/head", 720, 1280, exportTexture: true);
            t.Expression(5, new float[52], 1, 2, 3);
            t.PropertyChange(5, "k", "v");
            t.CameraSize(5, 1, 640, 480);
            t.Pause(5);
            t.Resume(5);
            t.ApplyPackage(5, "pkg/hair");
            t.InvokeCommand(5, "cmd_x", "p");
            t.Landmark(5, 100, block);
            t.SwitchRoom(1);
            t.FaceExpression(5, default);
            t.ConfigChange("other", "x");
            // Another role: an exit of role 5 would drop its enter still waiting in the queue.
            t.RoleExit(7, 1);
        });
        // The host step alone must tell listeners nothing; all delivery waits for the frame below.
        Assert.Empty(Listener.Messages);
        Step();

        // Thirteen calls give twelve messages, because INativeMsgListener has no method for a
        // configuration change. The exit of role 7 is delivered although that role never entered.
        string[] expected =
        [
            "onRoleEnter(5, 1, model/head, 720, 1280, True)", "onExpression(5)", "onPropertyChange(5, k, v)",
            "onRoleCameraSizeChanged(5, 1, 640, 480)", "onPause(5)", "onResume(5)", "setPackage(5, pkg/hair)",
            "onInvokeCommand(5, cmd_x, p)", "onLandmarkInfo(5, 100)", "onSwitchRoom(1)", "onFaceExpression(5)", "onRoleExit(7, 1)",
        ];
        Assert.Equal(expected.Select(m => "L." + m), Listener.Messages);
        Assert.Equal(expected.Select(m => "M." + m), second.Messages);
        Assert.Equal(0, Listener.OffMainThread);
    }

    [Fact]
    public void Listeners_added_twice_hear_once_and_may_change_the_set_while_they_are_told()
    {
        var late = new RecordingListener("late");
        // The listener is already registered at this point, so this is the repeated add.
        Bridge.addListener(Listener);
        // Runs in the middle of a delivery, just after the listener has recorded its message, and
        // swaps the listener for another one.
        Listener.After = _ =>
        {
            Bridge.removeListener(Listener);
            Bridge.addListener(late);
        };

        HostCallsThenFrame(t =>
        {
            t.SwitchRoom(0);
            t.SwitchRoom(1);
        });

        // The swap happens during room 0, which the late listener does not get to hear; room 1
        // then goes to the late listener only. A change of the set thus counts from the next
        // message on.
        Assert.Equal(["L.onSwitchRoom(0)"], Listener.Messages);
        Assert.Equal(["late.onSwitchRoom(1)"], late.Messages);
        Assert.Equal(["addListener", "removeListener", "addListener"], BridgeLines(HostLevel.Debug).Where(l => l.EndsWith("Listener")).ToArray()[..3]);
    }

    [Fact]
    public void Host_steps_and_main_thread_steps_log_their_lines()
    {
        HostCallsThenFrame(t =>
        {
            t.RoleEnter(5, 1, "m", 720, 1280, exportTexture: true);
            t.Pause(5);
            t.Resume(5);
            t.CameraSize(5, 1, 640, 480);
            t.ApplyPackage(5, "pkg/hair");
            t.PropertyChange(5, "k", "v");
            t.InvokeCommand(5, "cmd_x", "p");
            t.SwitchRoom(1);
            t.ConfigChange("other", "x");
            // The exit concerns the role entered above, so the waiting enter is dropped at
            // delivery, while pause, resume and the other calls in between still reach the main
            // thread.
            t.RoleExit(5, 2);
        });

        (HostLevel, string)[] expected =
        [
            (HostLevel.Debug, "on role enter: 5, exportTexture: True"), (HostLevel.Debug, "roleEnterImpl finish: 5"),
            (HostLevel.Warn, "onPauseImpl role: 5"), (HostLevel.Debug, "onPauseImpl finish: 5"),
            (HostLevel.Warn, "onResumeImpl role: 5"), (HostLevel.Debug, "onResumeImpl finish: 5"),
            (HostLevel.Warn, "onRoleCameraSizeChangedImp: 5 displayID:1 width:640 height:480"),
            (HostLevel.Debug, "onRoleCameraSizeChangedImp finish: 5"),
            (HostLevel.Debug, "applyPackageImpl: 5, path:pkg/hair"),
            (HostLevel.Debug, "onPropertyChangeImpl: 5 key:k value:v"), (HostLevel.Debug, "onPropertyChangeImpl finish: 5"),
            (HostLevel.Debug, "invokeCommand: cmd_x, params: p , roleId: 5"), (HostLevel.Debug, "invokeCommand finish: cmd_x"),
            (HostLevel.Info, "switchRoomImpl enter: 1"),
            (HostLevel.Info, "onConfigChangeImpl, key: other value:x"), (HostLevel.Info, "onConfigChangeImpl finish: "),
            (HostLevel.Debug, "roleExitImpl: 5"), (HostLevel.Debug, "roleExitImpl finish: 5"),
            // the main thread, next frame; the exit queued behind the enter drops it
            (HostLevel.Debug, "do role enter dropped, the role's exit is already queued: 5"),
            (HostLevel.Warn, "do onPauseImpl role: 5"), (HostLevel.Warn, "do onPauseImpl role end: 5"),
            (HostLevel.Warn, "do onResumeImpl role: 5"), (HostLevel.Warn, "do onResumeImpl role end: 5"),
            (HostLevel.Warn, "do onRoleCameraSizeChangedImp: 5"), (HostLevel.Warn, "do onRoleCameraSizeChangedImp end: 5"),
            (HostLevel.Debug, "do applyPackageImpl: 5"),
            (HostLevel.Debug, "do onPropertyChangeImpl, key:$k, roleID:$5"), (HostLevel.Debug, "do onPropertyChangeImpl end: 5"),
            // the exit already ran on the host thread, so the role reads as inactive here
            (HostLevel.Debug, "do invokeCommand: cmd_x, _activeRoleIdList contain 5 ? False"), (HostLevel.Debug, "do invokeCommand end: cmd_x"),
            (HostLevel.Info, "do switchRoomImpl roomName begine"), (HostLevel.Info, "do switchRoomImpl roomName end: "),
            (HostLevel.Debug, "do roleExitImpl: 5"), (HostLevel.Debug, "on role exit: 5, listener size: 1"), (HostLevel.Debug, "do roleExitImpl end: 5"),
        ];
        var prefix = HostLog.Prefix(NativeBridge.TAG);
        // The whole log is compared, so an added, missing or moved line fails the test. The lines
        // of all host steps come first, since delivery starts only after the batch has ended.
        Assert.Equal(expected.Select(e => new HostLogLine(e.Item1, prefix + e.Item2)), Host.Logs);
    }

    /// <summary>
    /// Each name selects a case in the switch of the test below. Pause, resume and camera write a
    /// warning on entry, before the role is checked, so they give two lines where expression and
    /// landmark give one.
    /// </summary>
    public static TheoryData<string, string[]> CallsForInactiveRoles => new()
    {
        { "expression", ["on expression error, role id not exit: 9"] },
        { "landmark", ["on expression error, role id not exit: 9"] },
        { "pause", ["onPauseImpl role: 9", "on make up error, role id not exit: 9"] },
        { "resume", ["onResumeImpl role: 9", "on make up error, role id not exit: 9"] },
        { "camera", ["onRoleCameraSizeChangedImp: 9 displayID:0 width:1 height:2", "on role camera size changed error, role id not exit: 9"] },
    };

    [Theory]
    [MemberData(nameof(CallsForInactiveRoles))]
    public void A_call_for_a_role_that_never_entered_is_dropped_on_the_host_thread(string call, string[] warnings)
    {
        Host.OnHostThread(t =>
        {
            switch (call)
            {
                case "expression": t.Expression(9, new float[52], 0, 0, 0); break;
                case "landmark": t.Landmark(9, 100, HostTable.AllocateLandmarks(0, 0)); break;
                case "pause": t.Pause(9); break;
                case "resume": t.Resume(9); break;
                case "camera": t.CameraSize(9, 0, 1, 2); break;
            }
        });

        // An empty queue before any frame shows that the call was dropped in the host step and not
        // at delivery.
        Assert.Equal(0, MainThreadDispatcher.QueuedCount);
        Assert.Equal(warnings, BridgeLines(HostLevel.Warn));
        Step();
        Assert.Empty(Listener.Messages);
    }

    [Fact]
    public void Frames_for_a_role_that_is_gone_give_one_line_a_second_per_role_and_kind_with_the_count_held_back()
    {
        // Time stands still unless the test advances it, so the one-second limit can be checked to
        // the millisecond.
        var clock = new ManualTimeProvider();
        NativeBridge.WarningClock = clock;
        void Frames(RoleID role, int count) => Host.OnHostThread(t =>
        {
            for (int i = 0; i < count; i++) t.Expression(role, new float[52], 0, 0, 0);
        });

        // The first of these 60 calls writes a line and the other 59 are held back.
        Frames(9, 60);
        Frames(8, 1);
        // The text equals that of role 9's expression warning, but a landmark counts as its own
        // kind and therefore gets its own line, the third one expected.
        Host.OnHostThread(t => t.Landmark(9, 100, HostTable.AllocateLandmarks(0, 0)));
        clock.Advance(TimeSpan.FromMilliseconds(999));
        // At 999 ms the second is not over yet, so this call is held back too and raises the count
        // to 60.
        Frames(9, 1);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        // Exactly 1,000 ms after the first line the next one is due, and it reports the 60 calls
        // held back.
        Frames(9, 1);
        clock.Advance(TimeSpan.FromSeconds(5));
        // Nothing was held back since the last line, so this one appears without a count.
        Frames(9, 1);

        Assert.Equal(
        [
            "on expression error, role id not exit: 9", "on expression error, role id not exit: 8", "on expression error, role id not exit: 9",
            "on expression error, role id not exit: 9 (and 60 more calls since the last line)", "on expression error, role id not exit: 9",
        ], BridgeLines(HostLevel.Warn));
        Assert.Equal(0, MainThreadDispatcher.QueuedCount);
    }

    [Fact]
    public void An_expression_call_allocates_nothing_on_the_host_thread_but_its_copy_of_the_values()
    {
        const int Calls = 100;
        var values = new float[52];
        HostCallsThenFrame(t => t.RoleEnter(4, 0, "m", 1, 1, exportTexture: false));
        // Actions of a finished frame are used again; the first round fills the free list.
        HostCallsThenFrame(t =>
        {
            // The <= makes 101 calls, as many as the measured round below needs with its one
            // warm-up call, so the free list holds enough actions for it.
            for (int i = 0; i <= Calls; i++) t.Expression(4, values, 0, 0, 0);
        });
        Step();

        long allocated = 0;
        Host.OnHostThread(t =>
        {
            // The thread's first call sets up what it keeps for itself, once in its life.
            t.Expression(4, values, 0, 0, 0);
            // The counter belongs to the current thread, so both readings have to be taken inside
            // the host thread's own step.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Calls; i++) t.Expression(4, values, i, 0, 0);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Step();

        // One copy of the array is measured here instead of assuming a size for its header and
        // padding.
        long copy = GC.GetAllocatedBytesForCurrentThread();
        _ = values.AsSpan().ToArray();
        copy = GC.GetAllocatedBytesForCurrentThread() - copy;
        // Equality is exact: 100 calls may cost 100 array copies and not one byte more.
        Assert.Equal(Calls * copy, allocated);
        // 101 deliveries from the first round plus 1 + 100 from the second make 202. Without this
        // check, calls that were dropped could pass as cheap ones.
        Assert.Equal(2 * Calls + 2, Listener.Messages.Count(m => m == "L.onExpression(4)"));
    }

    [Fact]
    public void Activity_follows_enter_and_exit_on_the_host_thread_before_they_are_delivered()
    {
        // The first expression finds role 3 active and is queued; the second comes after the exit
        // and is dropped at once, although no frame has run between them.
        HostCallsThenFrame(t =>
        {
            t.RoleEnter(3, 0, "m", 1, 1, exportTexture: false);
            t.Expression(3, new float[52], 0, 0, 0);
            t.RoleExit(3, 0);
            t.Expression(3, new float[52], 0, 0, 0);
        });

        // The exit queued behind the enter drops the enter; what passed the host step is delivered.
        Assert.Equal(["L.onExpression(3)", "L.onRoleExit(3, 0)"], Listener.Messages);
        Assert.False(Bridge.isRoleIDActive(3));
    }

    [Fact]
    public void Role_enter_copies_strings_and_arrays_and_keeps_absent_ones_absent()
    {
        // Only two slots are filled; the other fifty stay null and must arrive as null, not as
        // empty strings.
        var keys = new string?[52];
        var values = new string?[52];
        (keys[0], values[0], keys[1], values[1]) = ("faceshape_eye_size", "0.5", "cloth_top", "shirt");

        HostCallsThenFrame(t =>
        {
            t.RoleEnter(1, 0, null, 1, 1, exportTexture: false);
            t.RoleEnter(2, 0, "", 1, 1, exportTexture: false, keys, values);
        });

        // An absent path is recorded as the word null, an empty one as nothing between the commas,
        // so the two cannot be confused.
        Assert.Equal(["L.onRoleEnter(1, 0, null, 1, 1, False)", "L.onRoleEnter(2, 0, , 1, 1, False)"], Listener.Messages);
        Assert.Null(Listener.RoleEnters[0].Keys);
        Assert.Null(Listener.RoleEnters[0].Values);
        Assert.Equal(keys, Listener.RoleEnters[1].Keys);
        Assert.Equal(values, Listener.RoleEnters[1].Values);
    }

    [Fact]
    public void Expression_values_are_copied_on_the_host_thread()
    {
        // The values run from 0 to 51/52 and are all different, so a shifted or shortened copy
        // would not match.
        var values = Enumerable.Range(0, 52).Select(i => i / 52f).ToArray();

        HostCallsThenFrame(t =>
        {
            t.RoleEnter(4, 0, "m", 1, 1, exportTexture: false);
            t.Expression(4, values, 10, -20, 30);
            t.Expression(4, null, 0, 0, 0);
        });

        Assert.Equal(2, Listener.Expressions.Count);
        Assert.Equal((RoleID)4, Listener.Expressions[0].RoleId);
        Assert.Equal(values, Listener.Expressions[0].Values);
        Assert.Equal((10f, -20f, 30f), (Listener.Expressions[0].X, Listener.Expressions[0].Y, Listener.Expressions[0].Z));
        // A call without values is still delivered, with null in place of an array.
        Assert.Null(Listener.Expressions[1].Values);
    }

    [Fact]
    public void Face_records_are_copied_once_and_every_listener_gets_its_own_copy()
    {
        var first = new RecordingListener("first") { };
        // The recording listener has to come after the scribbling one, or it would be told before
        // there is any damage to see.
        Bridge.removeListener(Listener);
        Bridge.addListener(new ScribblingListener());
        Bridge.addListener(first);
        var record = new KavoFaceExpression { index = 2, angleX = 1, angleY = 2, angleZ = 3, timeStamp = 123456789012, seq = 77 };
        // Expressions count upwards and landmarks downwards, so a mix-up of the two blocks or a
        // wrong offset shows in the comparison.
        for (int i = 0; i < 52; i++) record.expressions[i] = i;
        for (int i = 0; i < 464; i++) record.landmarks[i] = -i;

        // Role 6 never entered: unlike expressions, face records are delivered without a check for
        // an active role.
        HostCallsThenFrame(t => t.FaceExpression(6, record));

        var (roleId, copy) = Assert.Single(first.Faces);
        Assert.Equal((RoleID)6, roleId);
        // If the two listeners shared a record, the index would read -1 here and the first slot of
        // both arrays would be NaN.
        Assert.Equal((2, 1f, 2f, 3f, 123456789012L, 77L), (copy.index, copy.angleX, copy.angleY, copy.angleZ, copy.timeStamp, copy.seq));
        Assert.Equal(Enumerable.Range(0, 52).Select(i => (float)i), ((ReadOnlySpan<float>)copy.expressions).ToArray());
        Assert.Equal(Enumerable.Range(0, 464).Select(i => (float)-i), ((ReadOnlySpan<float>)copy.landmarks).ToArray());
    }

    [Fact]
    public void A_null_record_pointer_is_dropped_with_a_warning()
    {
        Host.OnHostThread(t =>
        {
            // Role 5 has to be active, otherwise the landmark call would end at the role check and
            // never reach the check for a missing block.
            t.RoleEnter(5, 0, "m", 1, 1, exportTexture: false);
            t.FaceExpressionPointer(5, null);
            t.Landmark(5, 100, null);
        });

        Assert.Equal(["on face expression error, no record for role: 5", "on landmark error, no landmark block for role: 5"], BridgeLines(HostLevel.Warn));
        Step();
        Assert.Equal(["L.onRoleEnter(5, 0, m, 1, 1, False)"], Listener.Messages);
    }

    [Fact]
    public void A_host_call_that_fails_is_logged_and_returns_to_the_host()
    {
        // With the dispatcher gone, queueing throws inside the host call. The bridge has to catch
        // and log that, because an exception leaving a callback entered from native code would
        // bring the process down.
        EngineObject.DestroyImmediate(Dispatcher.Node);

        Host.OnHostThread(t => t.InvokeCommand(1, "cmd", "p"));

        Assert.Equal(["invokeCommandImpl failed: InvalidOperationException: no main-thread dispatcher exists to take the host call"],
            BridgeLines(HostLevel.Error));
    }

    [Fact]
    public void A_role_enter_that_cannot_be_queued_leaves_the_role_inactive()
    {
        EngineObject.DestroyImmediate(Dispatcher.Node);

        Host.OnHostThread(t => t.RoleEnter(6, 0, "m", 1, 1, exportTexture: false));
        // A dispatcher is needed again here, so that the expression below is refused for its role
        // and not for want of a queue.
        CreateDispatcher();
        HostCallsThenFrame(t => t.Expression(6, new float[52], 0, 0, 0));

        // An enter that failed to queue must not leave its mark behind, or later calls would pass
        // for a role no listener has heard of.
        Assert.False(Bridge.isRoleIDActive(6));
        Assert.Empty(Listener.Messages);
        Assert.Equal("on expression error, role id not exit: 6", Assert.Single(BridgeLines(HostLevel.Warn)));
    }

    [Fact]
    public void A_second_enter_that_cannot_be_queued_leaves_an_entered_role_active()
    {
        HostCallsThenFrame(t => t.RoleEnter(6, 0, "m", 1, 1, exportTexture: false));
        EngineObject.DestroyImmediate(Dispatcher.Node);

        Host.OnHostThread(t => t.RoleEnter(6, 0, "m", 1, 1, exportTexture: false));

        // Undoing a failed enter may only take back what that same call added; role 6 was active
        // before it, so it has to stay active.
        Assert.True(Bridge.isRoleIDActive(6));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Adding_or_removing_a_listener_waits_for_an_expression_delivery_in_progress(bool add)
    {
        HostCallsThenFrame(t => t.RoleEnter(3, 0, "m", 1, 1, exportTexture: false));
        var other = new RecordingListener("M");
        // For the removal case the listener has to be in the set beforehand.
        if (!add) Bridge.addListener(other);
        Thread? changer = null;
        // Starts as true, so the test also fails if the expression is never delivered and the
        // callback below does not run.
        bool changedDuringDelivery = true;
        Listener.After = message =>
        {
            if (message != "L.onExpression(3)") return;
            // The change comes from another thread because the thread that delivers may change the
            // set itself without waiting, as an earlier test does.
            changer = new Thread(() =>
            {
                if (add) Bridge.addListener(other);
                else Bridge.removeListener(other);
            });
            changer.Start();
            // A change that does not wait for this delivery is done long before this.
            changedDuringDelivery = changer.Join(TimeSpan.FromMilliseconds(500));
        };

        HostCallsThenFrame(t => t.Expression(3, new float[52], 0, 0, 0));

        Assert.False(changedDuringDelivery, "the listener set changed while an expression was delivered");
        // Once the delivery is over the waiting change has to go through. Joining here also makes
        // sure it is complete before the next frame checks its effect.
        Assert.True(changer!.Join(TimeSpan.FromSeconds(30)), "the change never happened");
        Listener.After = null;
        HostCallsThenFrame(t => t.SwitchRoom(1));
        // An added listener hears the room switch and a removed one does not, so the expected
        // result is the parameter itself.
        Assert.Equal(add, other.Messages.Contains("M.onSwitchRoom(1)"));
    }

    /// <summary>Changes the record it was given; later listeners must not see that.</summary>
    private sealed class ScribblingListener : INativeMsgListener
    {
        /// <summary>
        /// Changes one plain field and the first slot of each array, so that a shared record and
        /// shared array storage would both show up in the next listener.
        /// </summary>
        public void onFaceExpression(RoleID roleID, KavoFaceExpression expression)
        {
            expression.index = -1;
            expression.expressions[0] = float.NaN;
            expression.landmarks[0] = float.NaN;
        }

        /// <summary>
        /// The remaining methods stay empty, since the one test using this listener sends a single
        /// face record and nothing else.
        /// </summary>
        public void onRoleEnter(RoleID roleID, int displayID, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values) { }
        public void onRoleCameraSizeChanged(RoleID roleID, int displayID, int width, int height) { }
        public void onLandmarkInfo(RoleID roleID, int type, nint landmarkInfo) { }
        public void onExpression(RoleID roleID, float[]? values, float angleX, float angleY, float angleZ) { }
        public void setPackage(RoleID roleID, string? path) { }
        public void onRoleExit(RoleID roleID, int displayID) { }
        public void onPropertyChange(RoleID roleID, string? key, string? value) { }
        public void onPause(RoleID roleID) { }
        public void onResume(RoleID roleID) { }
        public void onInvokeCommand(RoleID roleId, string? cmd, string? param) { }
        public void onSwitchRoom(int eRoomType) { }
    }
}
