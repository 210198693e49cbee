using System.Runtime.InteropServices;
using System.Text;

namespace KavoAvatar;

/// <summary>UTF-8 strings across the C boundary.</summary>
internal static unsafe class NativeUtf8
{
    /// <summary>Number of entries of a host string array.</summary>
    public const int ArrayLength = 52;

    /// <summary>Copies a host string; a null pointer is an absent string.</summary>
    public static string? Copy(byte* text) => text is null ? null : Marshal.PtrToStringUTF8((nint)text);

    /// <summary>Copies a host array of 52 string pointers (entries may be null); a null pointer is no array.</summary>
    public static string?[]? CopyArray(byte** texts)
    {
        if (texts is null) return null;
        var copy = new string?[ArrayLength];
        for (int i = 0; i < ArrayLength; i++) copy[i] = Copy(texts[i]);
        return copy;
    }

    /// <summary>A new NUL-terminated copy on the C heap; the host releases it with the C heap's free.</summary>
    public static byte* AllocateForHost(string text)
    {
        int length = Encoding.UTF8.GetByteCount(text);
        var memory = (byte*)NativeMemory.Alloc((nuint)length + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(memory, length));
        memory[length] = 0;
        return memory;
    }

    /// <summary>A temporary copy that lives until it is disposed; none for an absent string.</summary>
    public readonly ref struct Temporary
    {
        public Temporary(string? text) => Pointer = text is null ? null : AllocateForHost(text);

        public byte* Pointer { get; }

        public void Dispose()
        {
            if (Pointer is not null) NativeMemory.Free(Pointer);
        }
    }
}
