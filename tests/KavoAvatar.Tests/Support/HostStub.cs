using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;

namespace KavoAvatar.Tests.Support;

/// <summary>The C host stub of native/host-stub: built with CMake on first use and loaded as "kavo-avatar".</summary>
/// <remarks>
/// While <see cref="ActiveAsKavoAvatar"/> is set, the avatar system's probe for "kavo-avatar" finds the stub;
/// otherwise the probe fails and the system falls back to the export table. The stub has no soname, so the
/// default search never finds the loaded copy by itself.
/// </remarks>
public static unsafe class HostStub
{
    public const int EventLog = 1;
    public const int EventCommand = 2;
    public const int EventProfile = 3;
    public const int EventTexture = 4;
    public const int EventStart = 5;

    /// <summary>Mixed calls of <see cref="StartCalls"/>: expressions, properties and commands in turn.</summary>
    public const int CallsMixed = 0;

    private static readonly Lazy<nint> s_handle = new(BuildAndLoad, LazyThreadSafetyMode.ExecutionAndPublication);
    private static volatile bool s_active;

    // The system's probe for "kavo-avatar" raises this event once the default search has failed.
    static HostStub() =>
        (AssemblyLoadContext.GetLoadContext(typeof(NativeBridge).Assembly) ?? AssemblyLoadContext.Default).ResolvingUnmanagedDll += ResolveKavoAvatar;

    /// <summary>Whether the system finds the stub as its native library.</summary>
    public static bool ActiveAsKavoAvatar
    {
        get => s_active;
        set
        {
            if (value) _ = s_handle.Value;
            s_active = value;
        }
    }

    /// <summary>Builds and loads the stub, forgets what it recorded and lets the system find it.</summary>
    public static void Activate()
    {
        ActiveAsKavoAvatar = true;
        Reset();
    }

    public static int SizeOf(string record)
    {
        using var r = new Utf8(record);
        return ((delegate* unmanaged[Cdecl]<byte*, int>)Export("stub_sizeof"))(r.Pointer);
    }

    public static int OffsetOf(string record, string field)
    {
        using var r = new Utf8(record);
        using var f = new Utf8(field);
        return ((delegate* unmanaged[Cdecl]<byte*, byte*, int>)Export("stub_offsetof"))(r.Pointer, f.Pointer);
    }

    public static void Reset() => ((delegate* unmanaged[Cdecl]<void>)Export("stub_reset"))();

    public static int StartCount => ((delegate* unmanaged[Cdecl]<int>)Export("stub_start_count"))();

    /// <summary>The table the stub keeps, or none before start.</summary>
    public static NativeFunctions* KeptTable => ((delegate* unmanaged[Cdecl]<NativeFunctions*>)Export("stub_table"))();

    public static void SetProfile(PhoneConfig config, bool answer) =>
        ((delegate* unmanaged[Cdecl]<PhoneConfig*, int, void>)Export("stub_set_profile"))(&config, answer ? 1 : 0);

    public static void SetLandmarkBlockSize(long bytes) => ((delegate* unmanaged[Cdecl]<long, void>)Export("stub_set_landmark_block_size"))(bytes);

    /// <summary>Every call of a kind (and log level), also those beyond the stub's storage.</summary>
    public static long Total(int kind, HostLevel level = HostLevel.Debug) =>
        ((delegate* unmanaged[Cdecl]<int, int, long>)Export("stub_total"))(kind, (int)level);

    /// <summary>The log lines the stub stored, in arrival order.</summary>
    public static HostLogLine[] Logs => Events().Where(e => e.Kind == EventLog).Select(e => new HostLogLine((HostLevel)e.Level, e.Text ?? "")).ToArray();

    public static HostCommand[] Commands => Events().Where(e => e.Kind == EventCommand).Select(e => new HostCommand(e.RoleId, e.Text, e.Text2)).ToArray();

    public static HostTexture[] Textures => Events().Where(e => e.Kind == EventTexture).Select(e => new HostTexture(e.RoleId, e.Value)).ToArray();

    /// <summary>Answers of the profile queries, in order.</summary>
    public static int[] ProfileAnswers => Events().Where(e => e.Kind == EventProfile).Select(e => e.Value).ToArray();

    /// <summary>Starts host threads in the stub that each make <paramref name="calls"/> calls of table row <paramref name="callback"/> (0 mixes).</summary>
    public static void StartCalls(int callback, int threads, int calls, RoleID roleBase)
    {
        int result = ((delegate* unmanaged[Cdecl]<int, int, int, nint, int>)Export("stub_start_calls"))(callback, threads, calls, roleBase);
        if (result != 0) throw new InvalidOperationException("the stub refused to start calls (no table, or calls still running)");
    }

    public static bool CallsDone => ((delegate* unmanaged[Cdecl]<int>)Export("stub_calls_done"))() != 0;

    /// <summary>Joins the stub's threads; the number of calls they made.</summary>
    public static long WaitCalls() => ((delegate* unmanaged[Cdecl]<long>)Export("stub_wait_calls"))();

    /// <summary>getPropertyImpl answers the threads saw: 0 non-null, 1 equal to "30", 2 null.</summary>
    public static long Answers(int which) => ((delegate* unmanaged[Cdecl]<int, long>)Export("stub_answers"))(which);

    /// <summary>Bytes of the C heap in use.</summary>
    public static long HeapInUse => ((delegate* unmanaged[Cdecl]<long>)Export("stub_heap_in_use"))();

    private static List<StubEvent> Events()
    {
        int count = ((delegate* unmanaged[Cdecl]<int>)Export("stub_event_count"))();
        var kind = (delegate* unmanaged[Cdecl]<int, int>)Export("stub_event_kind");
        var level = (delegate* unmanaged[Cdecl]<int, int>)Export("stub_event_level");
        var role = (delegate* unmanaged[Cdecl]<int, nint>)Export("stub_event_role");
        var value = (delegate* unmanaged[Cdecl]<int, int>)Export("stub_event_value");
        var text = (delegate* unmanaged[Cdecl]<int, int, byte*>)Export("stub_event_text");
        var events = new List<StubEvent>(count);
        for (int i = 0; i < count; i++)
            events.Add(new StubEvent(kind(i), level(i), role(i), value(i), Marshal.PtrToStringUTF8((nint)text(i, 0)), Marshal.PtrToStringUTF8((nint)text(i, 1))));
        return events;
    }

    private static nint Export(string name) => NativeLibrary.GetExport(s_handle.Value, name);

    private static nint ResolveKavoAvatar(Assembly assembly, string libraryName) =>
        s_active && assembly == typeof(NativeBridge).Assembly && libraryName == HostEntryPoints.LibraryName ? s_handle.Value : 0;

    private static nint BuildAndLoad()
    {
        var metadata = typeof(HostStub).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().ToDictionary(a => a.Key, a => a.Value);
        var source = metadata["HostStubSource"] ?? throw new InvalidOperationException("no host stub source");
        var build = metadata["HostStubBuild"] ?? throw new InvalidOperationException("no host stub build folder");
        Directory.CreateDirectory(build);
        // Another test process may build at the same time.
        using (new FileStream(Path.Combine(build, ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose))
        {
            Run("cmake", "-S", source, "-B", build, "-DCMAKE_BUILD_TYPE=Release");
            Run("cmake", "--build", build);
        }
        return NativeLibrary.Load(Path.Combine(build, "libkavo-avatar.so"));
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {program}");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed ({process.ExitCode}):\n{output.Result}\n{errors.Result}");
    }

    private readonly record struct StubEvent(int Kind, int Level, RoleID RoleId, int Value, string? Text, string? Text2);

    private readonly ref struct Utf8
    {
        public Utf8(string text) => Pointer = (byte*)Marshal.StringToCoTaskMemUTF8(text);

        public byte* Pointer { get; }

        public void Dispose() => Marshal.FreeCoTaskMem((nint)Pointer);
    }
}
