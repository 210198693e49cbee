using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;

namespace KavoAvatar;

/// <summary>Calls into the host's entry points through unmanaged C function pointers.</summary>
internal static unsafe class HostCalls
{
    // Longer lines are encoded into a rented buffer instead of the stack.
    private const int StackLineBytes = 1024;

    public static void OnAvatarEngineStart(NativeFunctions* table)
    {
        var function = (delegate* unmanaged[Cdecl]<NativeFunctions*, void>)HostLibrary.Resolve(HostEntryPoints.OnAvatarEngineStart);
        function(table);
    }

    public static void InvokeNative(RoleID roleId, string? cmd, string? param)
    {
        var function = (delegate* unmanaged[Cdecl]<nint, byte*, byte*, void>)HostLibrary.Resolve(HostEntryPoints.InvokeNative);
        using var cmdText = new NativeUtf8.Temporary(cmd);
        using var paramText = new NativeUtf8.Temporary(param);
        function(roleId, cmdText.Pointer, paramText.Pointer);
    }

    public static bool OnAvatarConfigInfo(PhoneConfig* config)
    {
        var function = (delegate* unmanaged[Cdecl]<PhoneConfig*, int>)HostLibrary.Resolve(HostEntryPoints.OnAvatarConfigInfo);
        return function(config) != 0;
    }

    public static void OnCharacterRendererCallback(RoleID roleId, int textureId)
    {
        var function = (delegate* unmanaged[Cdecl]<nint, int, void>)HostLibrary.Resolve(HostEntryPoints.OnCharacterRendererCallback);
        function(roleId, textureId);
    }

    /// <summary>Hands the line <paramref name="head"/> + tag + <paramref name="tail"/> + msg to a log entry point; false when
    /// the host has none.</summary>
    /// <remarks>The line is encoded straight into a temporary buffer, valid only during the call.</remarks>
    // The buffer is written before it is read: clearing a kilobyte of stack per line would be wasted.
    [SkipLocalsInit]
    public static bool TryLog(string entryPoint, string head, string tag, string tail, ReadOnlySpan<char> msg)
    {
        if (!HostLibrary.TryResolve(entryPoint, out var address)) return false;
        var function = (delegate* unmanaged[Cdecl]<byte*, void>)address;
        int maxBytes = Encoding.UTF8.GetMaxByteCount(head.Length + tag.Length + tail.Length + msg.Length) + 1;
        byte[]? rented = null;
        Span<byte> buffer = maxBytes <= StackLineBytes ? stackalloc byte[StackLineBytes] : (rented = ArrayPool<byte>.Shared.Rent(maxBytes));
        try
        {
            int length = Encoding.UTF8.GetBytes(head, buffer);
            length += Encoding.UTF8.GetBytes(tag, buffer[length..]);
            length += Encoding.UTF8.GetBytes(tail, buffer[length..]);
            length += Encoding.UTF8.GetBytes(msg, buffer[length..]);
            buffer[length] = 0;
            fixed (byte* text = buffer) function(text);
            return true;
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
