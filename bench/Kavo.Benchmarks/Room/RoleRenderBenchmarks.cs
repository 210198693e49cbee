using RoleID = nint;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Kavo.Benchmarks.Assets;
using Kavo.Engine;
using Kavo.Engine.OpenGL;
using KavoAvatar;
using SharpGLTF.Schema2;
using Node = Kavo.Engine.Node;

namespace Kavo.Benchmarks.Room;

/// <summary>One frame of a room with N exporting roles at 360 × 640, each a skinned 6,000-vertex face with 52 blend shapes
/// rendered by its own camera into its own texture and reported to the host; idle roles are switched off by the idle timer.</summary>
/// <remarks>Needs a display (run under <c>xvfb-run -a</c>); the frame waits for the GPU (glFinish) so GPU time counts.</remarks>
[MemoryDiagnoser]
public unsafe class RoleRenderBenchmarks
{
    private static NativeFunctions s_table;

    private Kavo.Engine.Engine _engine = null!;
    private ManualClock _clock = null!;
    private GLGraphicsDevice _device = null!;
    private string _folder = null!;

    [Params(0, 1, 4, 16)]
    public int Roles;

    /// <summary>Whether the roles' cameras have been switched off by the idle timer.</summary>
    [Params(false, true)]
    public bool Idle;

    [GlobalSetup]
    public void Setup()
    {
        InternalTestHook.ResetStatics();
        _clock = new ManualClock();
        _engine = OpenGLGraphics.CreateEngine(new EngineOptions(_clock, ConsoleLogMinimum: LogType.Warning),
            new GLDeviceOptions(Hidden: true, Width: 64, Height: 64, DebugOutput: false));
        _device = (GLGraphicsDevice)_engine.Graphics.Device;
        RegisterHost();
        MainThreadDispatcher.initIfNeed(new Node("Dispatcher"));
        NativeBridge.getInstance().start();
        var room = new Node("Room").AddComponent<BaseRoom>();
        NativeBridge.getInstance().addListener(room);
        new Node("Light").AddComponent<Light>();
        Frame();

        _folder = Directory.CreateTempSubdirectory("kavo-bench-roles-").FullName;
        var model = WriteModel(_folder);
        for (int i = 1; i <= Roles; i++) s_table.roleEnterImplPtr(i, 0, model, 360, 640, 1, null, null);
        Marshal.FreeCoTaskMem((nint)model);
        Frame();
        if (Idle)
        {
            fixed (byte* command = "enableCameraOptimize\0"u8, on = "true\0"u8)
                for (int i = 1; i <= Roles; i++) s_table.invokeCommandImplPtr(i, command, on);
            // Three rendered frames and more than two seconds without input switch a camera off.
            for (int i = 0; i < 4; i++) Frame(3);
        }
        for (int i = 0; i < 3; i++) Frame();
        if (room.getCurrentRoles().Count != Roles) throw new InvalidOperationException($"{room.getCurrentRoles().Count} of {Roles} roles entered");
        if (room.getCurrentRoles().Values.Any(r => r.captureCamera!.Enabled == Idle)) throw new InvalidOperationException("the cameras are not as asked");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        InternalTestHook.ResetStatics();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void Frame() => Frame(0.04);

    private void Frame(double seconds)
    {
        _clock.Advance(seconds);
        _engine.Step();
        _device.Gl.Finish();
    }

    // The benchmark face with the role component on its root, in a bundle; answers the model's asset path as a C string.
    private static byte* WriteModel(string folder)
    {
        var model = ModelRoot.ParseGLB(SkinnedFaceModel.Write(6_000, 52));
        model.DefaultScene.VisualChildren.Single().Extras =
            new JsonObject { ["components"] = new JsonArray(new JsonObject { ["type"] = typeof(BenchRole).FullName }) };
        var bundle = Path.Combine(folder, "face.bundle");
        new AssetBundleBuilder().Add("Face.glb", model.WriteGLB().ToArray()).Write(bundle);
        return (byte*)Marshal.StringToCoTaskMemUTF8(Path.Combine(bundle, "Face.glb"));
    }

    private static void RegisterHost()
    {
        HostExportTable.Register(HostEntryPoints.OnAvatarEngineStart, (nint)(delegate* unmanaged[Cdecl]<NativeFunctions*, void>)&KeepTable);
        HostExportTable.Register(HostEntryPoints.InvokeNative, (nint)(delegate* unmanaged[Cdecl]<RoleID, byte*, byte*, void>)&IgnoreCommand);
        HostExportTable.Register(HostEntryPoints.OnCharacterRendererCallback, (nint)(delegate* unmanaged[Cdecl]<RoleID, int, void>)&IgnoreFrame);
        foreach (var log in new[] { HostEntryPoints.LumoLogDebug, HostEntryPoints.LumoLogInfo, HostEntryPoints.LumoLogWarn, HostEntryPoints.LumoLogError })
            HostExportTable.Register(log, (nint)(delegate* unmanaged[Cdecl]<byte*, void>)&IgnoreLine);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void KeepTable(NativeFunctions* table) => s_table = *table;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreCommand(RoleID roleId, byte* cmd, byte* param)
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreFrame(RoleID roleId, int texture)
    {
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreLine(byte* line)
    {
    }
}
