/*
 * Floods the bridge with a mix of expressions, property changes and commands from several stub
 * threads, then checks what a probe listener recorded on the main thread. Each call carries its
 * thread and sequence number, so the probe can file it in that thread's lists. The test compares
 * those lists with the sequences the call pattern must produce. Some command deliveries throw on
 * purpose, and their number must match the Error lines in the host's log.
 */
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Bridge;

/// <summary>Eight host threads calling at full speed while the main thread drains frame by frame.</summary>
public sealed class LoadTests : StubHostTest
{
    private const int Threads = 8;
    private const int Calls = 50_000;
    private const RoleID RoleBase = 1000;

    [Fact]
    public void Nothing_is_lost_or_run_twice_and_each_threads_calls_run_in_order()
    {
        // Must come before the load, since the closing comparison of Error lines counts on failed
        // deliveries being reported to the host.
        KLog.InitCrashReport();
        CallFromStubThreads(1, Threads, 1, RoleBase);
        var expressions = new List<int>[Threads];
        var commands = new List<int>[Threads];
        var properties = new List<int>[Threads];
        var merged = new List<int>[Threads];
        for (int t = 0; t < Threads; t++) (expressions[t], commands[t], properties[t], merged[t]) = (new(), new(), new(), new());
        var probe = new LoadProbe(expressions, commands, properties, merged);
        // The probe takes over only after the opening calls, because its lists are compared with
        // exact sequences and one extra delivery would break them.
        Bridge.removeListener(Listener);
        Bridge.addListener(probe);

        long made = CallFromStubThreads(HostStub.CallsMixed, Threads, Calls, RoleBase);

        Assert.Equal(Threads * Calls, made);
        Assert.Equal(0, probe.OffMainThread);
        for (int t = 0; t < Threads; t++)
        {
            // Expressions are calls 0, 3, 6, ... and commands 2, 5, 8, ...: every one exactly once, in order.
            Assert.Equal(Sequence(0, Calls), expressions[t]);
            Assert.Equal(Sequence(2, Calls), commands[t]);
            // Holds expressions and commands together, so it also proves order between the two
            // kinds. Properties are left out: a coalesced change is delivered at the place of its
            // first call with a later call's number.
            Assert.Equal(merged[t].Order(), merged[t]);
            // Properties of one key and role coalesce: rising values, ending with the thread's last change.
            Assert.Equal(properties[t].Distinct().Order(), properties[t]);
            // With 50,000 calls the last number is 49,999, and 49,999 % 3 = 1 makes it a property
            // change. Another value of Calls can end on a different kind and break this check.
            Assert.Equal(Calls - 1, properties[t][^1]);
        }
        // Every throwing delivery ended only itself and reached the host's log through the crash report.
        Assert.Equal(probe.Throws, HostStub.Total(HostStub.EventLog, HostLevel.Error));
        // A command throws when its number is 2, 3002, 6002 and so on up to 48,002, which is 17
        // times per thread. The bound guards against a run in which nothing threw.
        Assert.True(probe.Throws >= Threads * 16);
    }

    /// <summary>
    /// For 10 calls, first = 2 gives 2, 5, 8.
    /// </summary>
    private static List<int> Sequence(int first, int calls) => Enumerable.Range(0, calls).Where(i => i % 3 == first).ToList();

    /// <summary>Records the (thread, sequence) tags; every 1000th command throws after it was recorded.</summary>
    private sealed class LoadProbe(List<int>[] expressions, List<int>[] commands, List<int>[] properties, List<int>[] merged) : INativeMsgListener
    {
        /// <summary>
        /// Taken at construction, so the probe has to be created on the thread that runs the
        /// frames.
        /// </summary>
        private readonly int _mainThread = Environment.CurrentManagedThreadId;

        public int OffMainThread { get; private set; }

        public int Throws { get; private set; }

        public void onExpression(RoleID roleID, float[]? values, float angleX, float angleY, float angleZ)
        {
            Check();
            // The tags travel as floats, which hold whole numbers exactly up to 16,777,216, far
            // above the highest sequence number here.
            int thread = (int)values![0], seq = (int)values[1];
            // A failed assertion here ends only this delivery. The test still fails, because the
            // number is missing from the lists and the log gains an Error line that Throws does
            // not count.
            Assert.Equal(RoleBase + thread, roleID);
            expressions[thread].Add(seq);
            merged[thread].Add(seq);
        }

        public void onInvokeCommand(RoleID roleId, string? cmd, string? param)
        {
            Check();
            // The parameter reads "thread:sequence". For example, "3:3002" is recorded for thread
            // 3 and then throws, since 3002 % 1000 = 2.
            var parts = param!.Split(':');
            int thread = int.Parse(parts[0]), seq = int.Parse(parts[1]);
            Assert.Equal(RoleBase + thread, roleId);
            commands[thread].Add(seq);
            merged[thread].Add(seq);
            if (seq % 1000 == 2)
            {
                Throws++;
                throw new InvalidOperationException($"command {thread}:{seq} fails");
            }
        }

        public void onPropertyChange(RoleID roleID, string? key, string? value)
        {
            Check();
            // The value holds only the sequence number, so the thread comes from the role: 1003
            // gives thread 3 and key "load_3".
            int thread = (int)(roleID - RoleBase);
            Assert.Equal("load_" + thread, key);
            properties[thread].Add(int.Parse(value!));
        }

        private void Check()
        {
            if (Environment.CurrentManagedThreadId != _mainThread) OffMainThread++;
        }

        /// <summary>
        /// These deliveries are not compared with anything, so one that arrived would pass
        /// unnoticed.
        /// </summary>
        public void onRoleEnter(RoleID roleID, int displayID, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values) { }
        public void onRoleCameraSizeChanged(RoleID roleID, int displayID, int width, int height) { }
        public void onLandmarkInfo(RoleID roleID, int type, nint landmarkInfo) { }
        public void setPackage(RoleID roleID, string? path) { }
        public void onRoleExit(RoleID roleID, int displayID) { }
        public void onPause(RoleID roleID) { }
        public void onResume(RoleID roleID) { }
        public void onSwitchRoom(int eRoomType) { }
        public void onFaceExpression(RoleID roleID, KavoFaceExpression expression) { }
    }
}
