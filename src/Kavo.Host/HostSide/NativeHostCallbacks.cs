using System.Runtime.InteropServices;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.HostSide;

/// <summary>Calls the engine's callback table as a native host does: UTF-8 strings, float and string arrays and
/// records in C-heap memory, through the C function pointers, on the calling (host) thread.</summary>
internal sealed unsafe class NativeHostCallbacks(NativeFunctions table) : IHostCallbacks
{
    private const int ArrayLength = 52;

    public void RoleEnter(long roleId, int displayId, string? modelPath, int width, int height, bool exportTexture, string?[]? keys, string?[]? values)
    {
        using var model = new CString(modelPath);
        using var keyArray = new CStringArray(keys);
        using var valueArray = new CStringArray(values);
        table.roleEnterImplPtr((nint)roleId, displayId, model.Pointer, width, height, exportTexture ? 1 : 0, keyArray.Pointer, valueArray.Pointer);
    }

    public void Expression(long roleId, float[]? values, float angleX, float angleY, float angleZ)
    {
        if (values is null)
        {
            table.onExpressionImplPtr((nint)roleId, null, angleX, angleY, angleZ);
            return;
        }
        var memory = (float*)NativeMemory.AllocZeroed(ArrayLength, sizeof(float));
        try
        {
            values.AsSpan(0, Math.Min(values.Length, ArrayLength)).CopyTo(new Span<float>(memory, ArrayLength));
            table.onExpressionImplPtr((nint)roleId, memory, angleX, angleY, angleZ);
        }
        finally
        {
            NativeMemory.Free(memory);
        }
    }

    public void PropertyChange(long roleId, string? key, string? value)
    {
        using var k = new CString(key);
        using var v = new CString(value);
        table.onPropertyChangeImplPtr((nint)roleId, k.Pointer, v.Pointer);
    }

    public void RoleExit(long roleId, int displayId) => table.onRoleExitImplPtr((nint)roleId, displayId);

    public void Pause(long roleId) => table.onPauseImplPtr((nint)roleId);

    public void Resume(long roleId) => table.onResumeImplPtr((nint)roleId);

    public void CameraSizeChanged(long roleId, int displayId, int width, int height) =>
        table.onRoleCameraSizeChangedImplPtr((nint)roleId, displayId, width, height);

    public void ConfigChange(string? key, string? value)
    {
        using var k = new CString(key);
        using var v = new CString(value);
        table.onConfigChangeImplPtr(k.Pointer, v.Pointer);
    }

    /// <summary>The answer, copied; the C-heap string is released with free, as the host owns it.</summary>
    public string? GetProperty(long roleId, string? key)
    {
        using var k = new CString(key);
        byte* answer = table.getPropertyImplPtr((nint)roleId, k.Pointer);
        if (answer is null) return null;
        try
        {
            return Marshal.PtrToStringUTF8((nint)answer);
        }
        finally
        {
            NativeMemory.Free(answer);
        }
    }

    public void ActivateDisplay(int displayId, int width, int height) => table.activateDisplayImplPtr(displayId, width, height);

    public void ApplyPackage(long roleId, string? path)
    {
        using var p = new CString(path);
        table.onApplyPackagePtr((nint)roleId, p.Pointer);
    }

    public void InvokeCommand(long roleId, string? cmd, string? param)
    {
        using var c = new CString(cmd);
        using var p = new CString(param);
        table.invokeCommandImplPtr((nint)roleId, c.Pointer, p.Pointer);
    }

    /// <summary>Writes the frame into a new C-heap block whose ownership passes to the engine with the call.</summary>
    public void Landmark(long roleId, int type, LandmarkFrame frame)
    {
        var block = (LandmarkInfo*)NativeMemory.AllocZeroed((nuint)sizeof(LandmarkInfo));
        block->subType = frame.SubType;
        block->count = frame.Count;
        block->countPerPoint = frame.CountPerPoint;
        frame.Landmarks.AsSpan().CopyTo(block->landmarks);
        frame.HasHand.AsSpan().CopyTo(block->hasHand);
        frame.LeftHand.AsSpan().CopyTo(block->leftHandLanmarks);
        frame.RightHand.AsSpan().CopyTo(block->rightHandLanmarks);
        table.roleLandmarkImplPtr((nint)roleId, type, block);
    }

    public void SwitchRoom(int roomType) => table.switchRoomImplPtr(roomType);

    public void FaceExpression(long roleId, FaceRecord record)
    {
        var native = (KavoFaceExpression*)NativeMemory.AllocZeroed((nuint)sizeof(KavoFaceExpression));
        try
        {
            native->index = record.Index;
            native->angleX = record.AngleX;
            native->angleY = record.AngleY;
            native->angleZ = record.AngleZ;
            record.Expressions.AsSpan().CopyTo(native->expressions);
            record.Landmarks.AsSpan().CopyTo(native->landmarks);
            native->timeStamp = record.TimeStamp;
            native->seq = record.Seq;
            table.onFaceExpressionPtr((nint)roleId, native);
        }
        finally
        {
            NativeMemory.Free(native);
        }
    }

    /// <summary>A NUL-terminated UTF-8 copy on the C heap; none for an absent string.</summary>
    private readonly ref struct CString
    {
        public CString(string? text) => Pointer = text is null ? null : (byte*)Marshal.StringToCoTaskMemUTF8(text);

        public byte* Pointer { get; }

        public void Dispose()
        {
            if (Pointer is not null) Marshal.FreeCoTaskMem((nint)Pointer);
        }
    }

    /// <summary>52 string pointers on the C heap; none for an absent array.</summary>
    private readonly ref struct CStringArray
    {
        public CStringArray(string?[]? texts)
        {
            if (texts is null) return;
            Pointer = (byte**)NativeMemory.AllocZeroed(ArrayLength, (nuint)sizeof(byte*));
            for (int i = 0; i < Math.Min(texts.Length, ArrayLength); i++)
                Pointer[i] = texts[i] is { } text ? (byte*)Marshal.StringToCoTaskMemUTF8(text) : null;
        }

        public byte** Pointer { get; }

        public void Dispose()
        {
            if (Pointer is null) return;
            for (int i = 0; i < ArrayLength; i++)
                if (Pointer[i] is not null) Marshal.FreeCoTaskMem((nint)Pointer[i]);
            NativeMemory.Free(Pointer);
        }
    }
}
