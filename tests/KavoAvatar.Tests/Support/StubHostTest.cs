namespace KavoAvatar.Tests.Support;

/// <summary>A started bridge whose host is the C stub, loaded as "kavo-avatar", with one recording listener.</summary>
public abstract class StubHostTest : AvatarTest
{
    protected StubHostTest(int displayCount = 1) : base(displayCount)
    {
        CreateDispatcher();
        HostStub.Activate();
        Bridge = NativeBridge.getInstance();
        Bridge.start();
        Listener = new RecordingListener();
        Bridge.addListener(Listener);
    }

    protected NativeBridge Bridge { get; }

    protected RecordingListener Listener { get; }

    /// <summary>Starts calls on the stub's threads and steps frames until they are done and everything is delivered.</summary>
    protected long CallFromStubThreads(int callback, int threads, int calls, RoleID roleBase)
    {
        HostStub.StartCalls(callback, threads, calls, roleBase);
        while (true)
        {
            bool done = HostStub.CallsDone;
            Step();
            if (done && MainThreadDispatcher.QueuedCount == 0) break;
        }
        long made = HostStub.WaitCalls();
        // The last drained sequences end one frame later.
        Step();
        return made;
    }
}
