using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KavoAvatar;

namespace Kavo.Host.HostSide;

/// <summary>Plays the native avatar library inside the process: exports its entry points to the engine and records
/// everything the engine calls (log lines, commands, rendered frames, profile queries) into the host log.</summary>
/// <remarks>The entry points are C functions, so the state they reach is one process-wide instance.</remarks>
internal sealed unsafe class InProcessHost
{
    private static volatile InProcessHost? s_current;

    private readonly HostLog _log;
    private readonly PhoneConfig? _profile;
    private readonly ConcurrentDictionary<long, int> _textures = new();
    private readonly ConcurrentDictionary<long, int> _frameCounts = new();
    private NativeFunctions _table;
    private volatile bool _started;

    private InProcessHost(HostLog log, PhoneConfig? profile)
    {
        _log = log;
        _profile = profile;
    }

    /// <summary>Registers the entry points; <paramref name="profile"/> is the device profile answered (none: refused).</summary>
    public static InProcessHost Install(HostLog log, PhoneConfig? profile)
    {
        var host = new InProcessHost(log, profile);
        s_current = host;
        HostExportTable.Register(HostEntryPoints.OnAvatarEngineStart, (nint)(delegate* unmanaged[Cdecl]<NativeFunctions*, void>)&OnAvatarEngineStart);
        HostExportTable.Register(HostEntryPoints.InvokeNative, (nint)(delegate* unmanaged[Cdecl]<nint, byte*, byte*, void>)&InvokeNative);
        HostExportTable.Register(HostEntryPoints.OnAvatarConfigInfo, (nint)(delegate* unmanaged[Cdecl]<PhoneConfig*, int>)&OnAvatarConfigInfo);
        HostExportTable.Register(HostEntryPoints.OnCharacterRendererCallback, (nint)(delegate* unmanaged[Cdecl]<nint, int, void>)&OnCharacterRendererCallback);
        HostExportTable.Register(HostEntryPoints.LumoLogDebug, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&LogDebug);
        HostExportTable.Register(HostEntryPoints.LumoLogInfo, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&LogInfo);
        HostExportTable.Register(HostEntryPoints.LumoLogWarn, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&LogWarn);
        HostExportTable.Register(HostEntryPoints.LumoLogError, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&LogError);
        return host;
    }

    /// <summary>True once the engine handed over its callback table.</summary>
    public bool Started => _started;

    /// <summary>The callbacks in managed form; only after <see cref="Started"/>.</summary>
    public NativeHostCallbacks Callbacks => _started ? new NativeHostCallbacks(_table) : throw new InvalidOperationException("the engine has not started");

    /// <summary>The latest texture handle each exporting role reported.</summary>
    public IReadOnlyDictionary<long, int> Textures => _textures;

    /// <summary>Frames each role reported.</summary>
    public IReadOnlyDictionary<long, int> FrameCounts => _frameCounts;

    /// <summary>Forgets what an exited role reported: its texture name may soon name another role's texture.</summary>
    public void ForgetRole(long roleId)
    {
        _textures.TryRemove(roleId, out _);
        _frameCounts.TryRemove(roleId, out _);
    }

    private static InProcessHost Current => s_current ?? throw new InvalidOperationException("no in-process host is installed");

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAvatarEngineStart(NativeFunctions* table)
    {
        var host = Current;
        host._table = *table;
        host._started = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void InvokeNative(nint roleId, byte* cmd, byte* param) =>
        Current._log.Write($"invokeNative {roleId} {Text(cmd)} {Text(param)}");

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnAvatarConfigInfo(PhoneConfig* config)
    {
        var host = Current;
        host._log.Write("profile");
        if (host._profile is not { } profile) return 0;
        *config = profile;
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCharacterRendererCallback(nint roleId, int textureId)
    {
        var host = Current;
        host._textures[roleId] = textureId;
        host._frameCounts.AddOrUpdate(roleId, 1, (_, n) => n + 1);
        host._log.Write($"texture {roleId} {textureId}", inTail: false);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LogDebug(byte* message) => Current._log.Write("D " + Text(message));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LogInfo(byte* message) => Current._log.Write("I " + Text(message));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LogWarn(byte* message) => Current._log.Write("W " + Text(message));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LogError(byte* message) => Current._log.Write("E " + Text(message));

    private static string Text(byte* text) => text is null ? "null" : Marshal.PtrToStringUTF8((nint)text) ?? "";
}
