using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KavoAvatar;

/// <summary>The host's face-expression record: 2096 bytes, little-endian, no padding.</summary>
/// <remarks>A value type: every copy (one per listener) owns its coefficients and points.</remarks>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct KavoFaceExpression
{
    /// <summary>Size of the record in bytes.</summary>
    public const int Size = 2096;

    /// <summary>Number of expression coefficients.</summary>
    public const int ExpressionCount = 52;

    /// <summary>Number of landmark values: 232 face points as x, y pairs.</summary>
    public const int LandmarkValueCount = 464;

    /// <summary>Face index.</summary>
    [FieldOffset(0)] public int index;

    /// <summary>Head angle about x.</summary>
    [FieldOffset(4)] public float angleX;

    /// <summary>Head angle about y.</summary>
    [FieldOffset(8)] public float angleY;

    /// <summary>Head angle about z.</summary>
    [FieldOffset(12)] public float angleZ;

    /// <summary>Expression coefficients.</summary>
    [FieldOffset(16)] public Expressions expressions;

    /// <summary>232 face points as x, y pairs.</summary>
    [FieldOffset(224)] public Landmarks landmarks;

    /// <summary>Capture time.</summary>
    [FieldOffset(2080)] public long timeStamp;

    /// <summary>Frame sequence number.</summary>
    [FieldOffset(2088)] public long seq;

    /// <summary>The 52 expression coefficients, inline.</summary>
    [InlineArray(ExpressionCount)]
    public struct Expressions
    {
        private float _first;
    }

    /// <summary>The 464 landmark values, inline.</summary>
    [InlineArray(LandmarkValueCount)]
    public struct Landmarks
    {
        private float _first;
    }
}
