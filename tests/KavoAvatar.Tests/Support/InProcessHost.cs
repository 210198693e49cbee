/*
 * Plays the native host within the process by registering unmanaged static callbacks for the
 * system to call and storing what arrives. Install creates a host, makes it current and registers
 * the callbacks, which carry no instance and therefore find their host through s_current. Once
 * onAvatarEngineStart has delivered the function table, Table, OnHostThread and OnThreads can call
 * back into the system. Logs, commands and textures are kept in lists under one lock and read as
 * snapshots, while the counters are updated atomically.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KavoAvatar.Tests.Support;

/// <summary>A host inside the test process: exports the entry points through the export table, records every call
/// the system makes, and calls the callback table from threads of its own.</summary>
public sealed unsafe class InProcessHost
{
    /// <summary>
    /// Shared by the whole process: each Install replaces it, and callbacks from then on record
    /// into the newest host. Volatile because callbacks may run on other threads than the
    /// installing one.
    /// </summary>
    private static volatile InProcessHost? s_current;

    /// <summary>
    /// Guards the three lists below; the table and the counters are not covered by it.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<HostLogLine> _logs = new();
    private readonly List<HostCommand> _commands = new();
    private readonly List<HostTexture> _textures = new();
    /// <summary>
    /// Holds a usable table only once _startCount is above zero, which the Table property checks.
    /// </summary>
    private NativeFunctions _table;
    private int _startCount;
    private int _profileQueries;

    private InProcessHost()
    {
    }

    /// <summary>What <c>onAvatarConfigInfo</c> fills in.</summary>
    public PhoneConfig Profile { get; set; }

    /// <summary>What <c>onAvatarConfigInfo</c> answers.</summary>
    public bool ProfileAnswer { get; set; }

    /// <summary>Registers every entry point except <paramref name="missing"/> and becomes the host that records.</summary>
    public static InProcessHost Install(params string[] missing)
    {
        var host = new InProcessHost();
        // Set before any registration, so a callback that arrives as soon as its entry point is
        // known already finds a host.
        s_current = host;
        Register(missing, HostEntryPoints.OnAvatarEngineStart, (nint)(delegate* unmanaged[Cdecl]<NativeFunctions*, void>)&OnAvatarEngineStart);
        Register(missing, HostEntryPoints.InvokeNative, (nint)(delegate* unmanaged[Cdecl]<nint, byte*, byte*, void>)&InvokeNative);
        Register(missing, HostEntryPoints.OnAvatarConfigInfo, (nint)(delegate* unmanaged[Cdecl]<PhoneConfig*, int>)&OnAvatarConfigInfo);
        Register(missing, HostEntryPoints.OnCharacterRendererCallback, (nint)(delegate* unmanaged[Cdecl]<nint, int, void>)&OnCharacterRendererCallback);
        Register(missing, HostEntryPoints.LumoLogDebug, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&LogDebug);
        Register(missing, HostEntryPoints.LumoLogInfo, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&LogInfo);
        Register(missing, HostEntryPoints.LumoLogWarn, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&LogWarn);
        Register(missing, HostEntryPoints.LumoLogError, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&LogError);
        return host;
    }

    /// <summary>Number of <c>onAvatarEngineStart</c> calls.</summary>
    public int StartCount => Volatile.Read(ref _startCount);

    /// <summary>Number of <c>onAvatarConfigInfo</c> calls.</summary>
    public int ProfileQueries => Volatile.Read(ref _profileQueries);

    /// <summary>The table <c>onAvatarEngineStart</c> handed over.</summary>
    public HostTable Table => StartCount > 0 ? new HostTable(_table) : throw new InvalidOperationException("the system has not started");

    public HostLogLine[] Logs
    {
        // Returns a copy, so a test can enumerate it while callbacks keep adding lines.
        get { lock (_gate) return _logs.ToArray(); }
    }

    public HostCommand[] Commands
    {
        get { lock (_gate) return _commands.ToArray(); }
    }

    public HostTexture[] Textures
    {
        get { lock (_gate) return _textures.ToArray(); }
    }

    /// <summary>The messages of <paramref name="tag"/> in the host's log, prefix removed.</summary>
    public string[] Messages(string tag, HostLevel? level = null) => HostLog.Messages(Logs, tag, level);

    public void ClearLogs()
    {
        lock (_gate) _logs.Clear();
    }

    /// <summary>Runs <paramref name="calls"/> on a host thread of its own and waits for it.</summary>
    public void OnHostThread(Action<HostTable> calls) => OnThreads(1, (table, _) => calls(table));

    /// <summary>Runs <paramref name="calls"/> on <paramref name="threads"/> host threads at once and waits for all.</summary>
    public void OnThreads(int threads, Action<HostTable, int> calls)
    {
        // Read on the calling thread first, so a system that has not started throws here before
        // any thread exists.
        var table = Table;
        using var barrier = new Barrier(threads);
        // Keeps only the first exception; the compare-exchange ignores later ones from other
        // threads.
        Exception? failure = null;
        var workers = Enumerable.Range(0, threads).Select(index => new Thread(() =>
        {
            try
            {
                // Holds each thread until all have arrived, so that their calls overlap instead of
                // running one after another as the threads start.
                barrier.SignalAndWait();
                calls(table, index);
            }
            catch (Exception e)
            {
                // Caught here because an unhandled exception on a thread would end the test
                // process.
                Interlocked.CompareExchange(ref failure, e, null);
            }
        }) { IsBackground = true, Name = "host " + index }).ToList();
        workers.ForEach(w => w.Start());
        // All threads must have ended before failure is read and before the barrier is disposed.
        workers.ForEach(w => w.Join());
        if (failure is not null) throw new InvalidOperationException("a host thread failed", failure);
    }

    private static void Register(string[] missing, string entryPoint, nint function)
    {
        if (!missing.Contains(entryPoint)) HostExportTable.Register(entryPoint, function);
    }

    private static InProcessHost Current => s_current ?? throw new InvalidOperationException("no in-process host");

    /// <summary>
    /// Such methods can be called only through function pointers and take only blittable arguments,
    /// so role ids arrive as nint and strings as byte pointers.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAvatarEngineStart(NativeFunctions* table)
    {
        var host = Current;
        // Copies the whole struct, so the host does not depend on the caller's memory after
        // returning. The count rises only afterwards, so a reader that sees a start also finds the
        // table.
        host._table = *table;
        Interlocked.Increment(ref host._startCount);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void InvokeNative(nint roleId, byte* cmd, byte* param)
    {
        var host = Current;
        // The strings are decoded during the call, so the record holds no pointers into the
        // system's memory.
        lock (host._gate) host._commands.Add(new HostCommand(roleId, Text(cmd), Text(param)));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnAvatarConfigInfo(PhoneConfig* config)
    {
        var host = Current;
        Interlocked.Increment(ref host._profileQueries);
        // A refused query is still counted and leaves the caller's config untouched.
        if (!host.ProfileAnswer) return 0;
        *config = host.Profile;
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCharacterRendererCallback(nint roleId, int textureId)
    {
        var host = Current;
        lock (host._gate) host._textures.Add(new HostTexture(roleId, textureId));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LogDebug(byte* line) => Current.AddLog(HostLevel.Debug, line);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LogInfo(byte* line) => Current.AddLog(HostLevel.Info, line);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LogWarn(byte* line) => Current.AddLog(HostLevel.Warn, line);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LogError(byte* line) => Current.AddLog(HostLevel.Error, line);

    private void AddLog(HostLevel level, byte* line)
    {
        // A null line is recorded as visible text, which keeps it distinct from an empty line.
        // Decoding happens outside the lock to keep the locked section short.
        var text = Text(line) ?? "<null>";
        lock (_gate) _logs.Add(new HostLogLine(level, text));
    }

    private static string? Text(byte* text) => text is null ? null : Marshal.PtrToStringUTF8((nint)text);
}
