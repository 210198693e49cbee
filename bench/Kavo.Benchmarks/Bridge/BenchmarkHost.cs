/*
 * Plays the native host for the bridge: it registers C entry points, starts the bridge, and
 * exposes the function table it receives together with unmanaged arguments that benchmarks can
 * pass to it. Calls made through Table are queued, and Frame steps the engine to deliver them. The
 * constructor ends with one role entered and its sequence finished; Dispose shuts the engine down,
 * resets the statics and frees the arguments.
 */
using RoleID = nint;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kavo.Engine;
using KavoAvatar;
using EngineInstance = Kavo.Engine.Engine;

namespace Kavo.Benchmarks.Bridge;

/// <summary>A started bridge with a dispatcher, a host whose log entry points do nothing, one role and one listener.</summary>
internal sealed unsafe class BenchmarkHost : IDisposable
{
    /// <summary>
    /// Static because KeepTable, called through a bare function pointer, has no instance to write
    /// to; the constructor copies it into Table.
    /// </summary>
    private static NativeFunctions s_table;

    public BenchmarkHost()
    {
        InternalTestHook.ResetStatics();
        Clock = new ManualClock();
        Engine = EngineInstance.Create(new EngineOptions(Clock, ConsoleLogMinimum: null));
        MainThreadDispatcher.initIfNeed(new Node("Dispatcher"));
        // The entry points have to be registered before start, so that the bridge can pass its
        // table to KeepTable; Table is filled only afterwards.
        HostExportTable.Register(HostEntryPoints.OnAvatarEngineStart, (nint)(delegate* unmanaged[Cdecl]<NativeFunctions*, void>)&KeepTable);
        foreach (var log in new[] { HostEntryPoints.LumoLogDebug, HostEntryPoints.LumoLogInfo, HostEntryPoints.LumoLogWarn, HostEntryPoints.LumoLogError })
            HostExportTable.Register(log, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&IgnoreLine);
        NativeBridge.getInstance().start();
        NativeBridge.getInstance().addListener(new IgnoringListener());
        Table = s_table;
        // Unmanaged memory does not move, so these pointers stay valid without pinning for every
        // call until Dispose. The 52 zeroed floats serve as one expression frame.
        Values = (float*)NativeMemory.AllocZeroed(52, sizeof(float));
        Key = (byte*)Marshal.StringToCoTaskMemUTF8("faceshape_eye_size");
        Value = (byte*)Marshal.StringToCoTaskMemUTF8("0.5");
        Command = (byte*)Marshal.StringToCoTaskMemUTF8("cmd_setViewport");
        Table.roleEnterImplPtr(Role, 0, Key, 720, 1280, 1, null, null);
        // The first frame drains the queued role entry and the second ends its sequence, so
        // neither falls into a measurement.
        Frame();
        Frame();
    }

    public const RoleID Role = 1;

    public ManualClock Clock { get; }

    public EngineInstance Engine { get; }

    public NativeFunctions Table { get; }

    public float* Values { get; }

    public byte* Key { get; }

    public byte* Value { get; }

    public byte* Command { get; }

    /// <summary>One frame: the drain, and the end of the sequences drained one frame earlier.</summary>
    public void Frame()
    {
        Clock.Advance(0.04);
        Engine.Step();
    }

    public void Dispose()
    {
        // The buffers are freed last, once the engine is disposed and the statics of the bridge
        // that was handed these pointers are reset.
        Engine.Dispose();
        InternalTestHook.ResetStatics();
        NativeMemory.Free(Values);
        Marshal.FreeCoTaskMem((nint)Key);
        Marshal.FreeCoTaskMem((nint)Value);
        Marshal.FreeCoTaskMem((nint)Command);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void KeepTable(NativeFunctions* table) => s_table = *table;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreLine(byte* line)
    {
    }

    private sealed class IgnoringListener : INativeMsgListener
    {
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
        public void onFaceExpression(RoleID roleID, KavoFaceExpression expression) { }
    }
}
