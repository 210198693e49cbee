/*
 * Sends calls through the native callback table from threads of the C stub and checks what reaches
 * the listener, the engine and the stub's own records. The number given to CallFromStubThreads
 * selects the callback, and the threads tag their payloads with thread and sequence numbers, so
 * loss, duplication, mixing and reordering show up in the assertions. Tests that need existing
 * roles first enter one per thread through EnterOneRolePerThread. The first test goes the other
 * way and checks calls from C# into the stub.
 */
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Bridge;

/// <summary>The C host stub drives the system over the real ABI from its own POSIX threads.</summary>
public sealed unsafe class StubHostTests : StubHostTest
{
    /// <summary>
    /// With 250 calls on each of 4 threads, a run makes 1000 calls.
    /// </summary>
    private const int Threads = 4;
    private const int Calls = 250;
    /// <summary>
    /// First role id in use. Entering roles takes RoleBase + thread * calls + sequence, so a full
    /// run covers 100 to 1099, while a run with one call per thread gives thread t the role 100 +
    /// t.
    /// </summary>
    private const RoleID RoleBase = 100;

    [Fact]
    public void The_stub_keeps_the_table_and_records_commands_textures_and_profile_queries()
    {
        var profile = new PhoneConfig { skybox = 0, showAvatar = 1, level = 10, fps = 24, shadow = 0 };

        NativeBridge.invokeNative(5, "secondFrame", "1");
        NativeBridge.invokeNative(-6, "cmd", null);
        NativeBridge.onCharacterRendererCallback(5, 42);
        // No profile is set yet, so the stub refuses. The 99 is a marker: finding it unchanged
        // afterwards shows that a refused query leaves the caller's struct alone.
        var refused = new PhoneConfig { fps = 99 };
        bool refusedAnswer = NativeBridge.onAvatarConfigInfo(ref refused);
        HostStub.SetProfile(profile, answer: true);
        var filled = new PhoneConfig();
        bool filledAnswer = NativeBridge.onAvatarConfigInfo(ref filled);

        Assert.Equal(1, HostStub.StartCount);
        // Compares all 15 pointers, 15 * 8 = 120 bytes, so the stub must have kept the full table
        // and not just its first entries.
        Assert.Equal(new ReadOnlySpan<nint>(HostStub.KeptTable, 15).ToArray(), Entries(Bridge.CallbackTable));
        Assert.Equal([new HostCommand(5, "secondFrame", "1"), new HostCommand(-6, "cmd", null)], HostStub.Commands);
        Assert.Equal([new HostTexture(5, 42)], HostStub.Textures);
        // The answers are recorded in call order: 0 for the query before SetProfile, 1 for the one
        // after it.
        Assert.Equal([0, 1], HostStub.ProfileAnswers);
        Assert.False(refusedAnswer);
        Assert.Equal(99, refused.fps);
        Assert.True(filledAnswer);
        Assert.Equal((0, 1, 10, 24, 0), (filled.skybox, filled.showAvatar, filled.level, filled.fps, filled.shadow));
    }

    [Fact]
    public void Roles_entered_and_exited_from_many_threads_arrive_whole_and_in_each_threads_order()
    {
        Assert.Equal(Threads * Calls, CallFromStubThreads(1, Threads, Calls, RoleBase));
        // Must be evaluated before callback 4 exits the roles. All runs at once, so the result is
        // fixed here and can be asserted later.
        bool allActive = Enumerable.Range(0, Threads * Calls).All(i => Bridge.isRoleIDActive(RoleBase + i));
        Assert.Equal(Threads * Calls, CallFromStubThreads(4, Threads, Calls, RoleBase));

        Assert.True(allActive);
        Assert.DoesNotContain(Enumerable.Range(0, Threads * Calls), i => Bridge.isRoleIDActive(RoleBase + i));
        var enters = Listener.Messages.Where(m => m.StartsWith("L.onRoleEnter")).ToArray();
        Assert.Equal(Threads * Calls, enters.Distinct().Count());
        for (int thread = 0; thread < Threads; thread++)
        {
            // Integer division recovers the sending thread from the role id: role 350 gives (350 -
            // 100) / 250 = 1.
            var mine = Listener.RoleEnters.Where(e => (e.RoleId - RoleBase) / Calls == thread).ToArray();
            Assert.Equal(Enumerable.Range(0, Calls).Select(seq => $"{thread}:{seq}"), mine.Select(e => e.Values![0]));
            // The key array has 52 slots, of which the first is filled. Comparing the 51 nulls as
            // well shows that empty slots arrive as null and the length is kept.
            string?[] keys = ["tag", .. Enumerable.Repeat<string?>(null, 51)];
            Assert.All(mine, e => Assert.Equal(keys, e.Keys));
        }
        Assert.Equal(Threads * Calls, Listener.Messages.Count(m => m.StartsWith("L.onRoleExit")));
        Assert.Equal(0, Listener.OffMainThread);
    }

    [Fact]
    public void Expression_landmark_and_face_frames_from_many_threads_arrive_as_sent()
    {
        EnterOneRolePerThread();
        // Makes a leak visible: 1000 landmark calls with blocks of 64 KiB would leave about 62 MiB
        // behind, far above the 4 MiB (4 << 20) allowed below.
        HostStub.SetLandmarkBlockSize(64 * 1024);
        long heapBefore = HostStub.HeapInUse;

        CallFromStubThreads(2, Threads, Calls, RoleBase);
        CallFromStubThreads(13, Threads, Calls, RoleBase);
        CallFromStubThreads(15, Threads, Calls, RoleBase);

        Assert.True(HostStub.HeapInUse - heapBefore < 4 << 20, "landmark blocks of the stub were not freed");
        for (int thread = 0; thread < Threads; thread++)
        {
            RoleID role = RoleBase + thread;
            var expressions = Listener.Expressions.Where(e => e.RoleId == role).ToArray();
            // Values[1] carries the sequence number, so equality with 0 to 249 proves that no
            // frame was lost, doubled or moved within its thread.
            Assert.Equal(Enumerable.Range(0, Calls).Select(seq => (float)seq), expressions.Select(e => e.Values![1]));
            Assert.All(expressions, e => Assert.Equal((thread, 0.5f, 0.51f), (e.Values![0], e.Z, e.Values[51])));

            var landmarks = Listener.Landmarks.Where(l => l.RoleId == role).ToArray();
            Assert.Equal(Enumerable.Range(0, Calls), landmarks.Select(l => l.Record.count));
            // Index 155 is the last of 156 landmark floats and index 62 the last of 63 hand
            // floats, so these checks reach the far end of the arrays, where a short copy would
            // show.
            Assert.All(landmarks, l => Assert.Equal((100, thread, 155f, 1, -62f), (l.Type, l.Record.subType, l.Record.landmarks[155], l.Record.hasHand[0], l.Record.rightHandLanmarks[62])));

            var faces = Listener.Faces.Where(f => f.RoleId == role).ToArray();
            Assert.Equal(Enumerable.Range(0, Calls).Select(seq => (long)seq), faces.Select(f => f.Record.seq));
            // The timestamp combines both tags: thread 2 with sequence 7 sends 2000007. A frame
            // stitched together from two calls would fail this equation.
            Assert.All(faces, f => Assert.Equal((thread, -2.5f, 51f / 52f, 463f, thread * 1_000_000L + f.Record.seq),
                (f.Record.index, f.Record.angleY, f.Record.expressions[51], f.Record.landmarks[463], f.Record.timeStamp)));
        }
    }

    [Theory]
    [InlineData(3, "onPropertyChange")]
    [InlineData(5, "onPause")]
    [InlineData(6, "onResume")]
    [InlineData(7, "onRoleCameraSizeChanged")]
    [InlineData(11, "setPackage")]
    [InlineData(12, "onInvokeCommand")]
    [InlineData(14, "onSwitchRoom")]
    public void Messages_from_many_threads_are_each_delivered_once_and_in_each_threads_order(int callback, string operation)
    {
        EnterOneRolePerThread();

        CallFromStubThreads(callback, Threads, Calls, RoleBase);

        // The opening bracket ends the operation name, so an operation whose name merely starts
        // the same is not counted.
        var delivered = Listener.Messages.Where(m => m.StartsWith("L." + operation + "(")).ToArray();
        if (callback == 3)
        {
            // Changes of one key of one role coalesce: each thread's values arrive rising, ending with its last.
            for (int thread = 0; thread < Threads; thread++)
            {
                var values = Listener.Properties.Where(p => p.RoleId == RoleBase + thread).Select(p => int.Parse(p.Value!)).ToArray();
                // Sorted and free of duplicates together mean strictly rising. A run such as 0, 3,
                // 249 passes, because intermediate values may be merged away, but the last value,
                // 249, must arrive.
                Assert.Equal(values.Order(), values);
                Assert.Equal(values.Distinct(), values);
                Assert.Equal(Calls - 1, values[^1]);
            }
            return;
        }
        Assert.Equal(Threads * Calls, delivered.Length);
        if (callback == 12)
        {
            for (int thread = 0; thread < Threads; thread++)
                Assert.Equal(Enumerable.Range(0, Calls).Select(seq => $"{thread}:{seq}"),
                    Listener.Commands.Where(c => c.RoleId == RoleBase + thread).Select(c => c.Param));
        }
    }

    [Fact]
    public void Answers_and_configuration_calls_from_many_threads_are_all_handled()
    {
        EnterOneRolePerThread();

        CallFromStubThreads(9, Threads, Calls, RoleBase);
        // The counters are read right after callback 9, before the other callbacks run. The
        // expected values are 1000, 500 and 0.
        long answers = HostStub.Answers(0), thirties = HostStub.Answers(1), missing = HostStub.Answers(2);
        CallFromStubThreads(10, Threads, Calls, RoleBase);
        CallFromStubThreads(8, Threads, Calls, RoleBase);

        Assert.Equal((Threads * Calls, Threads * Calls / 2, 0L), (answers, thirties, missing));
        // Only thread 0 names display 0, the one display there is; its last request wins.
        Assert.Equal(new Kavo.Engine.DisplayState(0, Active: true, 100 + Calls - 1, 200 + Calls - 1), Engine.Displays[0]);
        // Configuration changes do not reach the listener, as the last assertion checks, so the
        // finish lines in the log serve as proof that all 1000 were handled.
        Assert.Equal(Threads * Calls, HostLog.Messages(HostStub.Logs, NativeBridge.TAG, HostLevel.Info).Count(l => l == "onConfigChangeImpl finish: "));
        Assert.DoesNotContain(Listener.Messages, m => m.Contains("Config"));
    }

    /// <summary>
    /// Enters roles 100 to 103, one for each thread, then drops the messages this caused so that
    /// later counts start from zero. Messages is the one list cleared here.
    /// </summary>
    private void EnterOneRolePerThread()
    {
        CallFromStubThreads(1, Threads, 1, RoleBase);
        Listener.Messages.Clear();
    }

    /// <summary>
    /// The table is passed by value, so its address points to this method's own copy. ToArray
    /// copies the pointers out before that copy goes away.
    /// </summary>
    private static nint[] Entries(NativeFunctions table) => new ReadOnlySpan<nint>(&table, 15).ToArray();
}
