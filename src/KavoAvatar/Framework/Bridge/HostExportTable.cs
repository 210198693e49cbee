using System.Collections.Concurrent;

namespace KavoAvatar;

/// <summary>Entry points that an in-process host exports to this system when no "kavo-avatar" library is loadable.</summary>
/// <remarks>
/// A host registers C-callable functions (for example <c>[UnmanagedCallersOnly]</c> methods taken with
/// <c>&amp;Method</c>) under the names of <see cref="HostEntryPoints"/> before the bridge starts. The table is
/// only consulted when the native library cannot be loaded. Any thread may register.
/// </remarks>
public static class HostExportTable
{
    private static readonly ConcurrentDictionary<string, nint> s_exports = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="function"/>, a C function pointer, as the entry point <paramref name="entryPoint"/>.</summary>
    /// <remarks>A second registration of the same name replaces the first.</remarks>
    /// <exception cref="ArgumentException">The name is not one of <see cref="HostEntryPoints.All"/>, or the pointer is null.</exception>
    public static void Register(string entryPoint, nint function)
    {
        ArgumentNullException.ThrowIfNull(entryPoint);
        if (!HostEntryPoints.All.Contains(entryPoint))
            throw new ArgumentException($"'{entryPoint}' is not an entry point of {HostEntryPoints.LibraryName}", nameof(entryPoint));
        if (function == 0) throw new ArgumentException($"entry point '{entryPoint}' needs a function pointer", nameof(function));
        s_exports[entryPoint] = function;
    }

    /// <summary>True when <paramref name="entryPoint"/> has been registered.</summary>
    public static bool IsRegistered(string entryPoint) => s_exports.ContainsKey(entryPoint);

    internal static bool TryGet(string entryPoint, out nint function) => s_exports.TryGetValue(entryPoint, out function);

    internal static void ResetForTests() => s_exports.Clear();
}
