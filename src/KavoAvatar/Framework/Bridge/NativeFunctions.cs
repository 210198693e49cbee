using System.Runtime.InteropServices;

namespace KavoAvatar;

/// <summary>The callback table handed to the host: fifteen C function pointers, 120 bytes, in this order.</summary>
/// <remarks>
/// Every entry uses the C calling convention and may be called on any host thread, also on several at once.
/// Role IDs are pointer-sized, bool32 is an int, strings are NUL-terminated UTF-8 (copied on entry; null is
/// absent), arrays point to exactly 52 floats or 52 string pointers.
/// </remarks>
[StructLayout(LayoutKind.Sequential)]
public unsafe struct NativeFunctions
{
    /// <summary>Size of the table in bytes.</summary>
    public const int Size = 120;

    /// <summary>1: role ID, displayID, modelPath, renderWidth, renderHeight, bool32 exportTexture, keys[52], values[52].</summary>
    public delegate* unmanaged[Cdecl]<nint, int, byte*, int, int, int, byte**, byte**, void> roleEnterImplPtr;

    /// <summary>2: role ID, values[52], angleX, angleY, angleZ.</summary>
    public delegate* unmanaged[Cdecl]<nint, float*, float, float, float, void> onExpressionImplPtr;

    /// <summary>3: role ID, key, value.</summary>
    public delegate* unmanaged[Cdecl]<nint, byte*, byte*, void> onPropertyChangeImplPtr;

    /// <summary>4: role ID, displayID.</summary>
    public delegate* unmanaged[Cdecl]<nint, int, void> onRoleExitImplPtr;

    /// <summary>5: role ID.</summary>
    public delegate* unmanaged[Cdecl]<nint, void> onPauseImplPtr;

    /// <summary>6: role ID.</summary>
    public delegate* unmanaged[Cdecl]<nint, void> onResumeImplPtr;

    /// <summary>7: role ID, displayID, width, height.</summary>
    public delegate* unmanaged[Cdecl]<nint, int, int, int, void> onRoleCameraSizeChangedImplPtr;

    /// <summary>8: key, value.</summary>
    public delegate* unmanaged[Cdecl]<byte*, byte*, void> onConfigChangeImplPtr;

    /// <summary>9: role ID, key; answers a new C-heap string the host frees.</summary>
    public delegate* unmanaged[Cdecl]<nint, byte*, byte*> getPropertyImplPtr;

    /// <summary>10: displayID, width, height.</summary>
    public delegate* unmanaged[Cdecl]<int, int, int, void> activateDisplayImplPtr;

    /// <summary>11: role ID, package path.</summary>
    public delegate* unmanaged[Cdecl]<nint, byte*, void> onApplyPackagePtr;

    /// <summary>12: role ID, cmd, param.</summary>
    public delegate* unmanaged[Cdecl]<nint, byte*, byte*, void> invokeCommandImplPtr;

    /// <summary>13: role ID, type, C-heap landmark block whose ownership passes to this system.</summary>
    public delegate* unmanaged[Cdecl]<nint, int, LandmarkInfo*, void> roleLandmarkImplPtr;

    /// <summary>14: room type.</summary>
    public delegate* unmanaged[Cdecl]<int, void> switchRoomImplPtr;

    /// <summary>15: role ID, face-expression record (read during the call only).</summary>
    public delegate* unmanaged[Cdecl]<nint, KavoFaceExpression*, void> onFaceExpressionPtr;
}
