using System.Reflection;
using System.Runtime.InteropServices;

namespace Kavo.Host.Overlay;

/// <summary>Loads the overlay's native library, with a compatible copy where the stock one needs a newer C library.</summary>
/// <remarks>
/// The packaged Linux build references two glibc 2.38 symbols; older systems (Debian 12 has 2.36) cannot
/// load it. Then a copy is made once next to the executable with those references relaxed to their older
/// equivalents; on newer systems the stock library loads and nothing is patched.
/// </remarks>
internal static class ImGuiNativeLoader
{
    private const string LibraryName = "cimgui";
    private const string CompatibleCopy = "libcimgui.compat.so";

    private static readonly Dictionary<string, ElfVersionPatcher.Relaxation> s_relaxations = new()
    {
        ["__isoc23_sscanf"] = new("__isoc99_sscanf", null),
        ["fmodf"] = new("fmodf", "GLIBC_2.2.5"),
    };

    private static IntPtr s_handle;
    private static int s_installed;

    /// <summary>Installs the resolver for the overlay library; call before the first overlay call.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        NativeLibrary.SetDllImportResolver(typeof(ImGuiNET.ImGui).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != LibraryName) return IntPtr.Zero;
        if (s_handle != IntPtr.Zero) return s_handle;
        if (NativeLibrary.TryLoad(name, assembly, searchPath, out var stock)) return s_handle = stock;
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        return s_handle = NativeLibrary.Load(PrepareCompatibleCopy());
    }

    private static string PrepareCompatibleCopy()
    {
        string copy = Path.Combine(AppContext.BaseDirectory, CompatibleCopy);
        if (File.Exists(copy)) return copy;
        string stock = Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", "libcimgui.so");
        if (!File.Exists(stock)) stock = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libcimgui.so");
        var bytes = File.ReadAllBytes(stock);
        ElfVersionPatcher.Patch(bytes, s_relaxations, "GLIBC_2.38");
        // Write next to the final name and move, so a concurrent start never sees half a file.
        string temporary = copy + "." + Environment.ProcessId + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, copy, overwrite: true);
        return copy;
    }
}
