using System.Runtime.InteropServices;

namespace KavoAvatar;

/// <summary>The device profile the host fills through <c>onAvatarConfigInfo</c>: 16 bytes, natural alignment.</summary>
[StructLayout(LayoutKind.Explicit, Size = 16)]
public struct PhoneConfig
{
    /// <summary>0: render without sky box.</summary>
    [FieldOffset(0)] public byte skybox;

    /// <summary>Logged only.</summary>
    [FieldOffset(1)] public byte showAvatar;

    /// <summary>Graphics level code: 0, 10 or 20.</summary>
    [FieldOffset(4)] public int level;

    /// <summary>Target frame rate.</summary>
    [FieldOffset(8)] public int fps;

    /// <summary>0: switch shadows off.</summary>
    [FieldOffset(12)] public int shadow;
}
