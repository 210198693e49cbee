/*
 * Checks how NativeBridge.start hands the host its table of fifteen callback pointers, and that
 * HostExportTable refuses bad registrations. The start tests create a dispatcher, then choose a
 * host: InProcessHost.Install offers entry points through the export table, HostStub.Activate
 * through a native library. Tables are compared as plain pointer arrays made by Entries.
 */
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Bridge;

/// <summary>Start-up hands the host the callback table once, from the library or from the export table.</summary>
public sealed unsafe class BridgeStartTests : AvatarTest
{
    [Fact]
    public void Start_hands_the_host_fifteen_callbacks_and_keeps_the_table()
    {
        CreateDispatcher();
        var host = InProcessHost.Install();

        NativeBridge.getInstance().start();

        Assert.Equal(1, host.StartCount);
        Assert.Equal(["start!"], host.Messages(NativeBridge.TAG, HostLevel.Debug));
        var handed = host.Table.Table;
        var entries = Entries(handed);
        Assert.Equal(15, entries.Length);
        Assert.DoesNotContain(0, entries);
        // Fifteen different pointers rule out one callback sitting in two slots.
        Assert.Equal(15, entries.Distinct().Count());
        Assert.Equal(entries, Entries(NativeBridge.getInstance().CallbackTable));
    }

    [Fact]
    public void A_second_start_does_nothing()
    {
        CreateDispatcher();
        var host = InProcessHost.Install();

        NativeBridge.getInstance().start();
        NativeBridge.getInstance().start();

        Assert.Equal(1, host.StartCount);
        Assert.Single(host.Messages(NativeBridge.TAG), "start!");
    }

    [Fact]
    public void A_start_whose_native_call_fails_is_logged_and_not_repeated()
    {
        CreateDispatcher();
        // The argument names the entry point this host leaves out, so the first start cannot find
        // it.
        var withoutStart = InProcessHost.Install(HostEntryPoints.OnAvatarEngineStart);

        NativeBridge.getInstance().start();
        // A complete host is in place before the second start, so its count of 0 shows that start
        // was not tried again, not that it failed again.
        var complete = InProcessHost.Install();
        NativeBridge.getInstance().start();

        var warning = Assert.Single(withoutStart.Messages(NativeBridge.TAG, HostLevel.Warn));
        Assert.Equal("engine start error: entry point 'onAvatarEngineStart' of kavo-avatar not found", warning);
        Assert.Equal(0, complete.StartCount);
        Assert.Empty(complete.Logs);
        Assert.All(Entries(NativeBridge.getInstance().CallbackTable), entry => Assert.Equal(0, entry));
    }

    [Fact]
    public void The_native_library_wins_over_the_export_table()
    {
        CreateDispatcher();
        var inProcess = InProcessHost.Install();
        // Both kinds of host are now available; the start and the later log line must reach the
        // library alone.
        HostStub.Activate();

        NativeBridge.getInstance().start();
        KLog.i("Probe", "to the library");

        Assert.Equal(1, HostStub.StartCount);
        Assert.Equal(0, inProcess.StartCount);
        Assert.Empty(inProcess.Logs);
        Assert.Contains(new HostLogLine(HostLevel.Info, HostLog.Prefix("Probe") + "to the library"), HostStub.Logs);
        Assert.Equal(Entries(NativeBridge.getInstance().CallbackTable), Entries(*HostStub.KeptTable));
    }

    [Fact]
    public void Export_table_refuses_unknown_names_and_null_functions()
    {
        // Each call has just one thing wrong: here the name is unknown, in the next the name is
        // known but the pointer is 0.
        Assert.Throws<ArgumentException>(() => HostExportTable.Register("lumoLogWarning", 1));
        Assert.Throws<ArgumentException>(() => HostExportTable.Register(HostEntryPoints.LumoLogWarn, 0));
        Assert.False(HostExportTable.IsRegistered(HostEntryPoints.LumoLogWarn));
    }

    /// <summary>
    /// Reads the struct's memory as fifteen pointers in a row. The parameter is a copy on the
    /// stack, so its address needs no pinning. The count is fixed and has to follow the table if
    /// that grows.
    /// </summary>
    private static nint[] Entries(NativeFunctions table) => new ReadOnlySpan<nint>(&table, 15).ToArray();
}
