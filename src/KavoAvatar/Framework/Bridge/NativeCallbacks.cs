using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KavoAvatar;

/// <summary>The fifteen C-callable entries of the callback table.</summary>
/// <remarks>
/// Each entry copies its arguments into the system's own form and calls the bridge's handler of the same row.
/// No managed exception may unwind into the host: every entry catches and logs.
/// </remarks>
internal static unsafe class NativeCallbacks
{
    /// <summary>The table in the order the host expects.</summary>
    public static NativeFunctions CreateTable() => new()
    {
        roleEnterImplPtr = &RoleEnter,
        onExpressionImplPtr = &Expression,
        onPropertyChangeImplPtr = &PropertyChange,
        onRoleExitImplPtr = &RoleExit,
        onPauseImplPtr = &Pause,
        onResumeImplPtr = &Resume,
        onRoleCameraSizeChangedImplPtr = &RoleCameraSizeChanged,
        onConfigChangeImplPtr = &ConfigChange,
        getPropertyImplPtr = &GetProperty,
        activateDisplayImplPtr = &ActivateDisplay,
        onApplyPackagePtr = &ApplyPackage,
        invokeCommandImplPtr = &InvokeCommand,
        roleLandmarkImplPtr = &RoleLandmark,
        switchRoomImplPtr = &SwitchRoom,
        onFaceExpressionPtr = &FaceExpression,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RoleEnter(nint roleID, int displayID, byte* modelPath, int renderWidth, int renderHeight, int exportTexture,
        byte** keys, byte** values)
    {
        try
        {
            NativeBridge.roleEnterImpl(roleID, displayID, NativeUtf8.Copy(modelPath), renderWidth, renderHeight, exportTexture != 0,
                NativeUtf8.CopyArray(keys), NativeUtf8.CopyArray(values));
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.roleEnterImpl), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Expression(nint roleID, float* values, float angleX, float angleY, float angleZ)
    {
        try
        {
            var copy = values is null ? null : new ReadOnlySpan<float>(values, KavoFaceExpression.ExpressionCount).ToArray();
            NativeBridge.roleExpressionImpl(roleID, copy, angleX, angleY, angleZ);
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.roleExpressionImpl), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void PropertyChange(nint roleID, byte* key, byte* value)
    {
        try
        {
            NativeBridge.onPropertyChangeImpl(roleID, NativeUtf8.Copy(key), NativeUtf8.Copy(value));
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.onPropertyChangeImpl), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RoleExit(nint roleID, int displayID)
    {
        try
        {
            NativeBridge.roleExitImpl(roleID, displayID);
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.roleExitImpl), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pause(nint roleID)
    {
        try
        {
            NativeBridge.onPauseImpl(roleID);
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.onPauseImpl), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Resume(nint roleID)
    {
        try
        {
            NativeBridge.onResumeImpl(roleID);
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.onResumeImpl), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RoleCameraSizeChanged(nint roleID, int displayID, int width, int height)
    {
        try
        {
            NativeBridge.onRoleCameraSizeChangedImp(roleID, displayID, width, height);
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.onRoleCameraSizeChangedImp), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void ConfigChange(byte* key, byte* value)
    {
        try
        {
            NativeBridge.onConfigChangeImpl(NativeUtf8.Copy(key), NativeUtf8.Copy(value));
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.onConfigChangeImpl), e);
        }
    }

    /// <remarks>Answers a new C-heap string the host frees; none when the query fails.</remarks>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static byte* GetProperty(nint roleID, byte* key)
    {
        try
        {
            return NativeUtf8.AllocateForHost(NativeBridge.getPropertyImpl(roleID, NativeUtf8.Copy(key)));
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.getPropertyImpl), e);
            return null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void ActivateDisplay(int displayID, int width, int height)
    {
        try
        {
            NativeBridge.activateDisplayImpl(displayID, width, height);
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.activateDisplayImpl), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void ApplyPackage(nint roleID, byte* path)
    {
        try
        {
            NativeBridge.applyPackageImpl(roleID, NativeUtf8.Copy(path));
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.applyPackageImpl), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void InvokeCommand(nint roleID, byte* cmd, byte* param)
    {
        try
        {
            NativeBridge.invokeCommandImpl(roleID, NativeUtf8.Copy(cmd), NativeUtf8.Copy(param));
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.invokeCommandImpl), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void RoleLandmark(nint roleID, int type, LandmarkInfo* landmarkInfo)
    {
        try
        {
            NativeBridge.roleLandmarkInfoImpl(roleID, type, (nint)landmarkInfo);
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.roleLandmarkInfoImpl), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void SwitchRoom(int eRoomType)
    {
        try
        {
            NativeBridge.switchRoomImpl(eRoomType);
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.switchRoomImpl), e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void FaceExpression(nint roleID, KavoFaceExpression* faceExpressionInfo)
    {
        try
        {
            if (faceExpressionInfo is null)
            {
                KLog.w(NativeBridge.TAG, "on face expression error, no record for role: " + roleID);
                return;
            }
            NativeBridge.onFaceExpressionImpl(roleID, in *faceExpressionInfo);
        }
        catch (Exception e)
        {
            Failed(nameof(NativeBridge.onFaceExpressionImpl), e);
        }
    }

    private static void Failed(string handler, Exception e) =>
        KLog.e(NativeBridge.TAG, handler + " failed: " + e.GetType().Name + ": " + e.Message);
}
