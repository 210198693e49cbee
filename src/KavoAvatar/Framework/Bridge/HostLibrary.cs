using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace KavoAvatar;

/// <summary>Finds the host's entry points by name on first use.</summary>
/// <remarks>
/// The native library "kavo-avatar" is probed once; when it loads, every entry point comes from it,
/// otherwise from <see cref="HostExportTable"/>. Any thread may resolve.
/// </remarks>
internal static class HostLibrary
{
    private static readonly object s_probeGate = new();
    private static readonly ConcurrentDictionary<string, nint> s_libraryExports = new(StringComparer.Ordinal);
    private static nint s_library;
    private static volatile bool s_probed;

    /// <summary>The address of <paramref name="entryPoint"/>, or false when the host does not provide it.</summary>
    public static bool TryResolve(string entryPoint, out nint function)
    {
        if (!s_probed) Probe();
        var library = s_library;
        if (library == 0) return HostExportTable.TryGet(entryPoint, out function);
        // A loaded library does not change, so a missing symbol is remembered as 0.
        function = s_libraryExports.GetOrAdd(entryPoint, static (name, handle) =>
            NativeLibrary.TryGetExport(handle, name, out var address) ? address : 0, library);
        return function != 0;
    }

    /// <summary>The address of <paramref name="entryPoint"/>.</summary>
    /// <exception cref="EntryPointNotFoundException">The host does not provide it.</exception>
    public static nint Resolve(string entryPoint) =>
        TryResolve(entryPoint, out var function)
            ? function
            : throw new EntryPointNotFoundException($"entry point '{entryPoint}' of {HostEntryPoints.LibraryName} not found");

    private static void Probe()
    {
        lock (s_probeGate)
        {
            if (s_probed) return;
            NativeLibrary.TryLoad(HostEntryPoints.LibraryName, typeof(HostLibrary).Assembly, null, out s_library);
            s_probed = true;
        }
    }

    /// <summary>Forgets the probe and the resolved symbols; the library itself stays loaded.</summary>
    internal static void ResetForTests()
    {
        lock (s_probeGate)
        {
            s_probed = false;
            s_library = 0;
            s_libraryExports.Clear();
        }
    }
}
