/*
 * Checks that four records shared with native code have one layout on both sides of the bridge.
 * Expected sizes and offsets are written out by hand, and a theory row compares each number first
 * with the C# struct and then with the answer of the C stub. The C# offsets are measured by
 * subtracting addresses inside live struct values, so padding added by the runtime is counted. A
 * changed field has to be carried into the expected rows, the measuring code and the C side
 * together, or a row fails.
 */
using System.Runtime.CompilerServices;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Bridge;

/// <summary>The native records and the callback table have the same size and field offsets in C# and in C.</summary>
public sealed unsafe class RecordLayoutTests : AvatarTest
{
    /// <summary>
    /// Whole sizes, including padding, in bytes. NativeFunctions holds 15 pointers of 8 bytes, 15 *
    /// 8 = 120, so these numbers hold for a 64-bit process. KavoFaceExpression ends with seq at
    /// 2088 plus 8 bytes, which gives 2096.
    /// </summary>
    public static TheoryData<string, int> Sizes => new()
    {
        { "PhoneConfig", 16 },
        { "KavoFaceExpression", 2096 },
        { "LandmarkInfo", 1148 },
        { "NativeFunctions", 120 },
    };

    /// <summary>
    /// Builds one row per field: the literal rows for the three data records, then computed rows
    /// for the callback table. A name here has to match a key in ManagedOffsets as well as a name
    /// the stub knows.
    /// </summary>
    public static TheoryData<string, string, int> Fields()
    {
        // Gaps between offsets give the field sizes. In PhoneConfig, level sits at 4 although
        // showAvatar is at 1, so two bytes of padding lie between them. In KavoFaceExpression,
        // expressions spans 224 - 16 = 208 bytes, which is 52 floats, and landmarks spans 2080 -
        // 224 = 1856 bytes, which is 464 floats. In LandmarkInfo, each hand takes 252 bytes, which
        // is 63 floats.
        var rows = new TheoryData<string, string, int>
        {
            { "PhoneConfig", "skybox", 0 }, { "PhoneConfig", "showAvatar", 1 }, { "PhoneConfig", "level", 4 },
            { "PhoneConfig", "fps", 8 }, { "PhoneConfig", "shadow", 12 },
            { "KavoFaceExpression", "index", 0 }, { "KavoFaceExpression", "angleX", 4 }, { "KavoFaceExpression", "angleY", 8 },
            { "KavoFaceExpression", "angleZ", 12 }, { "KavoFaceExpression", "expressions", 16 }, { "KavoFaceExpression", "landmarks", 224 },
            { "KavoFaceExpression", "timeStamp", 2080 }, { "KavoFaceExpression", "seq", 2088 },
            { "LandmarkInfo", "subType", 0 }, { "LandmarkInfo", "count", 4 }, { "LandmarkInfo", "countPerPoint", 8 },
            { "LandmarkInfo", "landmarks", 12 }, { "LandmarkInfo", "hasHand", 636 }, { "LandmarkInfo", "leftHandLanmarks", 644 },
            { "LandmarkInfo", "rightHandLanmarks", 896 },
        };
        // The position in this list is the expected slot in the native table, so the order
        // matters: swapping two names swaps their expected offsets.
        string[] table =
        [
            "roleEnterImplPtr", "onExpressionImplPtr", "onPropertyChangeImplPtr", "onRoleExitImplPtr", "onPauseImplPtr",
            "onResumeImplPtr", "onRoleCameraSizeChangedImplPtr", "onConfigChangeImplPtr", "getPropertyImplPtr",
            "activateDisplayImplPtr", "onApplyPackagePtr", "invokeCommandImplPtr", "roleLandmarkImplPtr", "switchRoomImplPtr",
            "onFaceExpressionPtr",
        ];
        // Entries are pointers packed without gaps. For example, onFaceExpressionPtr has index 14
        // and so offset 112, and 112 + 8 gives the table size of 120.
        for (int i = 0; i < table.Length; i++) rows.Add("NativeFunctions", table[i], i * 8);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Record_has_the_same_size_in_CSharp_and_in_C(string record, int size)
    {
        // The C# side is compared before the stub is activated, so a wrong managed layout is
        // reported without involving native code.
        Assert.Equal(size, ManagedSize(record));
        HostStub.Activate();
        Assert.Equal(size, HostStub.SizeOf(record));
    }

    [Theory]
    [MemberData(nameof(Fields))]
    public void Field_has_the_same_offset_in_CSharp_and_in_C(string record, string field, int offset)
    {
        // The dictionary indexer throws KeyNotFoundException when a row names a field that
        // ManagedOffsets does not measure, so a forgotten entry fails the test instead of passing
        // unnoticed.
        Assert.Equal(offset, ManagedOffsets()[(record, field)]);
        HostStub.Activate();
        Assert.Equal(offset, HostStub.OffsetOf(record, field));
    }

    /// <summary>
    /// sizeof counts trailing padding and needs structs without managed references. A record added
    /// to Sizes needs an arm here too, otherwise its row ends in the ArgumentException.
    /// </summary>
    private static int ManagedSize(string record) => record switch
    {
        "PhoneConfig" => sizeof(PhoneConfig),
        "KavoFaceExpression" => sizeof(KavoFaceExpression),
        "LandmarkInfo" => sizeof(LandmarkInfo),
        "NativeFunctions" => sizeof(NativeFunctions),
        _ => throw new ArgumentException(record),
    };

    // Offsets as the runtime lays the structs out, measured on live values.
    private static Dictionary<(string, string), long> ManagedOffsets()
    {
        var offsets = new Dictionary<(string, string), long>();
        PhoneConfig phone = default;
        // The struct is a local, so it does not move and its address can be taken without a fixed
        // statement. A field's offset is its address minus this base, counted in bytes because
        // both are byte pointers.
        var p = (byte*)&phone;
        offsets[("PhoneConfig", "skybox")] = (byte*)&phone.skybox - p;
        offsets[("PhoneConfig", "showAvatar")] = (byte*)&phone.showAvatar - p;
        offsets[("PhoneConfig", "level")] = (byte*)&phone.level - p;
        offsets[("PhoneConfig", "fps")] = (byte*)&phone.fps - p;
        offsets[("PhoneConfig", "shadow")] = (byte*)&phone.shadow - p;

        KavoFaceExpression face = default;
        var f = (byte*)&face;
        offsets[("KavoFaceExpression", "index")] = (byte*)&face.index - f;
        offsets[("KavoFaceExpression", "angleX")] = (byte*)&face.angleX - f;
        offsets[("KavoFaceExpression", "angleY")] = (byte*)&face.angleY - f;
        offsets[("KavoFaceExpression", "angleZ")] = (byte*)&face.angleZ - f;
        // Array fields are measured at their first element, taken by reference and turned into a
        // pointer. That pointer stays valid because the struct it points into is a local.
        offsets[("KavoFaceExpression", "expressions")] = (byte*)Unsafe.AsPointer(ref face.expressions[0]) - f;
        offsets[("KavoFaceExpression", "landmarks")] = (byte*)Unsafe.AsPointer(ref face.landmarks[0]) - f;
        offsets[("KavoFaceExpression", "timeStamp")] = (byte*)&face.timeStamp - f;
        offsets[("KavoFaceExpression", "seq")] = (byte*)&face.seq - f;

        LandmarkInfo landmarks = default;
        var l = (byte*)&landmarks;
        offsets[("LandmarkInfo", "subType")] = (byte*)&landmarks.subType - l;
        offsets[("LandmarkInfo", "count")] = (byte*)&landmarks.count - l;
        offsets[("LandmarkInfo", "countPerPoint")] = (byte*)&landmarks.countPerPoint - l;
        offsets[("LandmarkInfo", "landmarks")] = (byte*)Unsafe.AsPointer(ref landmarks.landmarks[0]) - l;
        offsets[("LandmarkInfo", "hasHand")] = (byte*)Unsafe.AsPointer(ref landmarks.hasHand[0]) - l;
        offsets[("LandmarkInfo", "leftHandLanmarks")] = (byte*)Unsafe.AsPointer(ref landmarks.leftHandLanmarks[0]) - l;
        offsets[("LandmarkInfo", "rightHandLanmarks")] = (byte*)Unsafe.AsPointer(ref landmarks.rightHandLanmarks[0]) - l;

        // The entries stay null, which does no harm: their addresses are taken but the function
        // pointers are not called.
        NativeFunctions table = default;
        var t = (byte*)&table;
        offsets[("NativeFunctions", "roleEnterImplPtr")] = (byte*)&table.roleEnterImplPtr - t;
        offsets[("NativeFunctions", "onExpressionImplPtr")] = (byte*)&table.onExpressionImplPtr - t;
        offsets[("NativeFunctions", "onPropertyChangeImplPtr")] = (byte*)&table.onPropertyChangeImplPtr - t;
        offsets[("NativeFunctions", "onRoleExitImplPtr")] = (byte*)&table.onRoleExitImplPtr - t;
        offsets[("NativeFunctions", "onPauseImplPtr")] = (byte*)&table.onPauseImplPtr - t;
        offsets[("NativeFunctions", "onResumeImplPtr")] = (byte*)&table.onResumeImplPtr - t;
        offsets[("NativeFunctions", "onRoleCameraSizeChangedImplPtr")] = (byte*)&table.onRoleCameraSizeChangedImplPtr - t;
        offsets[("NativeFunctions", "onConfigChangeImplPtr")] = (byte*)&table.onConfigChangeImplPtr - t;
        offsets[("NativeFunctions", "getPropertyImplPtr")] = (byte*)&table.getPropertyImplPtr - t;
        offsets[("NativeFunctions", "activateDisplayImplPtr")] = (byte*)&table.activateDisplayImplPtr - t;
        offsets[("NativeFunctions", "onApplyPackagePtr")] = (byte*)&table.onApplyPackagePtr - t;
        offsets[("NativeFunctions", "invokeCommandImplPtr")] = (byte*)&table.invokeCommandImplPtr - t;
        offsets[("NativeFunctions", "roleLandmarkImplPtr")] = (byte*)&table.roleLandmarkImplPtr - t;
        offsets[("NativeFunctions", "switchRoomImplPtr")] = (byte*)&table.switchRoomImplPtr - t;
        offsets[("NativeFunctions", "onFaceExpressionPtr")] = (byte*)&table.onFaceExpressionPtr - t;
        return offsets;
    }
}
