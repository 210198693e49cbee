using System.Runtime.InteropServices;

namespace Kavo.Engine;

/// <summary>Reads of files that must be plain files on disk: a pipe, a device or a directory under the name is refused, never waited on.</summary>
/// <remarks>
/// Opening a named pipe blocks until a writer comes and a device may never end, so the kind of the file is
/// asked for before it is opened. Any thread.
/// </remarks>
public static partial class RegularFile
{
    /// <summary>Whether <paramref name="path"/> names an existing regular file (links followed).</summary>
    public static bool Exists(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsAndroid()) return LinuxStatus(path) is { } status && status.IsRegular;
        if (!File.Exists(path)) return false;
        return (File.GetAttributes(path) & (FileAttributes.Device | FileAttributes.Directory)) == 0;
    }

    /// <summary>All bytes of the regular file <paramref name="path"/>, which may hold at most <paramref name="maxBytes"/>.</summary>
    /// <exception cref="FileNotFoundException">Nothing at the path.</exception>
    /// <exception cref="IOException">Not a regular file, or larger than <paramref name="maxBytes"/>.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (!File.Exists(path) && !Directory.Exists(path)) throw new FileNotFoundException($"no file '{path}'", path);
        if (!Exists(path)) throw new IOException($"'{path}' is not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = stream.Length;
        if (length > maxBytes) throw new IOException($"'{path}' holds {length} bytes, more than the limit of {maxBytes}");
        // What the file held when it was opened: bytes appended meanwhile are not read.
        var bytes = new byte[length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    private static LinuxFileStatus? LinuxStatus(string path)
    {
        const int currentDirectory = -100;
        const uint typeAndSize = 0x1 | 0x200;
        return Statx(currentDirectory, path, 0, typeAndSize, out var status) == 0 ? status : null;
    }

    // statx has one layout on every Linux architecture, unlike stat.
    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int directory, string path, int flags, uint mask, out LinuxFileStatus status);

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct LinuxFileStatus
    {
        private const ushort TypeMask = 0xF000;
        private const ushort RegularType = 0x8000;

        [FieldOffset(28)] public ushort Mode;

        public readonly bool IsRegular => (Mode & TypeMask) == RegularType;
    }
}
