/*
 * Calls the avatar system through the function pointers of a NativeFunctions table, turning
 * managed arguments into unmanaged memory that lives for one call. CString and CStringArray hold
 * strings and string arrays, and their using declarations free that memory when the wrapper
 * returns, so a pointer the system kept would dangle. Expression frames and face records are
 * overwritten before they are freed, which turns a kept pointer into visibly wrong values.
 * Landmark blocks work differently: AllocateLandmarks creates one, Landmark passes it on, and
 * nothing here frees it.
 */
using System.Runtime.InteropServices;

namespace KavoAvatar.Tests.Support;

/// <summary>Calls the system's callback table as a host does: real UTF-8 and C-heap memory, on the calling thread.</summary>
public sealed unsafe class HostTable(NativeFunctions table)
{
    public NativeFunctions Table { get; } = table;

    /// <summary>
    /// Keys and values may each be null, which reaches the table as a null pointer, or must have
    /// exactly 52 entries; any other length throws before the table is called.
    /// </summary>
    public void RoleEnter(RoleID roleId, int displayId, string? modelPath, int width, int height, bool exportTexture,
        string?[]? keys = null, string?[]? values = null)
    {
        using var model = new CString(modelPath);
        using var keyArray = new CStringArray(keys);
        using var valueArray = new CStringArray(values);
        Table.roleEnterImplPtr(roleId, displayId, model.Pointer, width, height, exportTexture ? 1 : 0, keyArray.Pointer, valueArray.Pointer);
    }

    /// <summary>
    /// Null values are passed on as a null pointer, while an array of another length than 52 throws
    /// before anything is allocated.
    /// </summary>
    public void Expression(RoleID roleId, float[]? values, float angleX, float angleY, float angleZ)
    {
        if (values is null)
        {
            Table.onExpressionImplPtr(roleId, null, angleX, angleY, angleZ);
            return;
        }
        if (values.Length != 52) throw new ArgumentException("an expression frame has 52 values", nameof(values));
        // This memory starts uninitialised; the length check above ensures that the copy fills all
        // 52 floats, 208 bytes.
        var memory = (float*)NativeMemory.Alloc(52 * sizeof(float));
        try
        {
            values.CopyTo(new Span<float>(memory, 52));
            Table.onExpressionImplPtr(roleId, memory, angleX, angleY, angleZ);
            // Whatever the system keeps must be its own copy.
            new Span<float>(memory, 52).Fill(float.NaN);
        }
        finally
        {
            NativeMemory.Free(memory);
        }
    }

    public void PropertyChange(RoleID roleId, string? key, string? value)
    {
        using var k = new CString(key);
        using var v = new CString(value);
        Table.onPropertyChangeImplPtr(roleId, k.Pointer, v.Pointer);
    }

    public void RoleExit(RoleID roleId, int displayId) => Table.onRoleExitImplPtr(roleId, displayId);

    public void Pause(RoleID roleId) => Table.onPauseImplPtr(roleId);

    public void Resume(RoleID roleId) => Table.onResumeImplPtr(roleId);

    public void CameraSize(RoleID roleId, int displayId, int width, int height) => Table.onRoleCameraSizeChangedImplPtr(roleId, displayId, width, height);

    public void ConfigChange(string? key, string? value)
    {
        using var k = new CString(key);
        using var v = new CString(value);
        Table.onConfigChangeImplPtr(k.Pointer, v.Pointer);
    }

    /// <summary>The answer, copied; the C-heap string is released with free as a host must.</summary>
    public string? GetProperty(RoleID roleId, string? key)
    {
        using var k = new CString(key);
        // A null answer stays null here and so remains distinct from an empty string.
        byte* answer = Table.getPropertyImplPtr(roleId, k.Pointer);
        if (answer is null) return null;
        var text = Marshal.PtrToStringUTF8((nint)answer);
        // The text must be decoded before this point, because the answer's memory is gone
        // afterwards.
        NativeMemory.Free(answer);
        return text;
    }

    public void ActivateDisplay(int displayId, int width, int height) => Table.activateDisplayImplPtr(displayId, width, height);

    public void ApplyPackage(RoleID roleId, string? path)
    {
        using var p = new CString(path);
        Table.onApplyPackagePtr(roleId, p.Pointer);
    }

    public void InvokeCommand(RoleID roleId, string? cmd, string? param)
    {
        using var c = new CString(cmd);
        using var p = new CString(param);
        Table.invokeCommandImplPtr(roleId, c.Pointer, p.Pointer);
    }

    /// <summary>Hands over a C-heap landmark block; the system owns it from here on.</summary>
    public void Landmark(RoleID roleId, int type, LandmarkInfo* block) => Table.roleLandmarkImplPtr(roleId, type, block);

    public void SwitchRoom(int roomType) => Table.switchRoomImplPtr(roomType);

    /// <summary>Passes a record the host keeps; it is overwritten after the call, as the host may do.</summary>
    public void FaceExpression(RoleID roleId, KavoFaceExpression record)
    {
        var memory = (KavoFaceExpression*)NativeMemory.Alloc((nuint)sizeof(KavoFaceExpression));
        try
        {
            *memory = record;
            Table.onFaceExpressionPtr(roleId, memory);
            new Span<byte>(memory, sizeof(KavoFaceExpression)).Fill(0xff);
        }
        finally
        {
            NativeMemory.Free(memory);
        }
    }

    /// <summary>
    /// Passes the pointer on unchanged, without copying, overwriting or freeing, so a test can send
    /// null or a record whose lifetime it controls itself.
    /// </summary>
    public void FaceExpressionPointer(RoleID roleId, KavoFaceExpression* record) => Table.onFaceExpressionPtr(roleId, record);

    /// <summary>A landmark block on the C heap, <paramref name="bytes"/> large, tagged in its first fields.</summary>
    public static LandmarkInfo* AllocateLandmarks(int subType, int count, nuint bytes = LandmarkInfo.Size)
    {
        // A request below LandmarkInfo.Size is raised to it, because the writes below need a whole
        // record; a larger request leaves a zeroed tail. With bytes = 0 the block still has
        // LandmarkInfo.Size bytes.
        var block = (LandmarkInfo*)NativeMemory.AllocZeroed(Math.Max(bytes, (nuint)LandmarkInfo.Size));
        block->subType = subType;
        block->count = count;
        block->countPerPoint = 4;
        // The body and the two hands get different series, so swapped arrays can be told apart: at
        // index 2 the body holds 2, the left hand 1 and the right hand -2.
        for (int i = 0; i < LandmarkInfo.BodyValueCount; i++) block->landmarks[i] = i;
        block->hasHand[0] = 1;
        for (int i = 0; i < LandmarkInfo.HandValueCount; i++)
        {
            block->leftHandLanmarks[i] = i * 0.5f;
            block->rightHandLanmarks[i] = -i;
        }
        return block;
    }

    /// <summary>A NUL-terminated UTF-8 copy on the C heap; none for an absent string.</summary>
    private readonly ref struct CString
    {
        /// <summary>
        /// An empty string still gets a pointer, to a lone NUL; only null gives a null pointer.
        /// </summary>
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
            if (texts.Length != 52) throw new ArgumentException("a host string array has 52 entries", nameof(texts));
            // Allocated zeroed and freed with NativeMemory, whereas the strings in it come from
            // the CoTaskMem allocator; Dispose has to keep the two apart.
            Pointer = (byte**)NativeMemory.AllocZeroed(52, (nuint)sizeof(byte*));
            for (int i = 0; i < 52; i++)
                Pointer[i] = texts[i] is { } text ? (byte*)Marshal.StringToCoTaskMemUTF8(text) : null;
        }

        public byte** Pointer { get; }

        public void Dispose()
        {
            if (Pointer is null) return;
            // The strings go first, since their addresses are stored in the array that is freed
            // last. Null entries own no memory.
            for (int i = 0; i < 52; i++)
                if (Pointer[i] is not null) Marshal.FreeCoTaskMem((nint)Pointer[i]);
            NativeMemory.Free(Pointer);
        }
    }
}
