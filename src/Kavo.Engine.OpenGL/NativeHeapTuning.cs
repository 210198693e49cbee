using System.Runtime.InteropServices;

namespace Kavo.Engine.OpenGL;

/// <summary>Keeps the C heap from handing memory back to the system between frames.</summary>
/// <remarks>
/// A software rasteriser allocates and frees its vertex and bin buffers, some of them megabytes large, for every draw and
/// frame. With the C library's defaults the large ones are mapped and unmapped each time and the heap's top is trimmed
/// and grown again, so the thread that issues the draws spends a good part of its frame in page faults. Larger
/// thresholds keep that memory in the process. Only the GNU C library has the call; elsewhere the defaults stay.
/// </remarks>
internal static partial class NativeHeapTuning
{
    private const int TrimThreshold = -1;
    private const int TopPad = -2;
    private const int MmapThreshold = -3;

    private static bool s_applied;

    public static void Apply()
    {
        if (s_applied || !OperatingSystem.IsLinux()) return;
        s_applied = true;
        try
        {
            // 32 MiB is the largest mapping threshold the library accepts on 64-bit systems.
            mallopt(MmapThreshold, 32 << 20);
            mallopt(TrimThreshold, 256 << 20);
            mallopt(TopPad, 64 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own allocation policy stays in force, which only costs speed.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int parameter, int value);
}
