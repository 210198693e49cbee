namespace KavoAvatar.Tests.Support;

/// <summary>A started bridge with a dispatcher, the in-process host and one recording listener.</summary>
public abstract class BridgeTest : AvatarTest
{
    protected BridgeTest(int displayCount = 1) : base(displayCount)
    {
        Dispatcher = CreateDispatcher();
        Host = InProcessHost.Install();
        Bridge = NativeBridge.getInstance();
        Bridge.start();
        Listener = new RecordingListener();
        Bridge.addListener(Listener);
        Host.ClearLogs();
    }

    protected MainThreadDispatcher Dispatcher { get; }

    protected InProcessHost Host { get; }

    protected NativeBridge Bridge { get; }

    protected RecordingListener Listener { get; }

    /// <summary>The bridge's lines in the host's log, prefix removed.</summary>
    protected string[] BridgeLines(HostLevel? level = null) => Host.Messages(NativeBridge.TAG, level);

    /// <summary>Calls on a host thread, then one frame.</summary>
    protected void HostCallsThenFrame(Action<HostTable> calls)
    {
        Host.OnHostThread(calls);
        Step();
    }
}
