using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace KavoAvatar;

/// <summary>The host's landmark record of a body with its hands: 1148 bytes, little-endian, no padding.</summary>
/// <remarks>
/// Handed over by pointer in C-heap memory; valid only during the delivery, after which the bridge frees it.
/// Body points use the pose-landmark numbering (x, y, z, visibility), hand points the 21-point hand numbering (x, y, z).
/// </remarks>
[StructLayout(LayoutKind.Explicit, Size = Size)]
public struct LandmarkInfo
{
    /// <summary>Size of the record in bytes.</summary>
    public const int Size = 1148;

    /// <summary>Values of the body points: 39 points of 4 values.</summary>
    public const int BodyValueCount = 156;

    /// <summary>Values of one hand: 21 points of 3 values.</summary>
    public const int HandValueCount = 63;

    /// <summary>Producer's subtype; not read.</summary>
    [FieldOffset(0)] public int subType;

    /// <summary>Number of body points; not read.</summary>
    [FieldOffset(4)] public int count;

    /// <summary>Values per body point; not read (4 is assumed).</summary>
    [FieldOffset(8)] public int countPerPoint;

    /// <summary>39 body points of x, y, z, visibility.</summary>
    [FieldOffset(12)] public BodyLandmarks landmarks;

    /// <summary>Element 0 &gt; 0: a left hand is present; element 1 &gt; 0: a right hand is present.</summary>
    [FieldOffset(636)] public HandFlags hasHand;

    /// <summary>21 left-hand points of x, y, z.</summary>
    [FieldOffset(644)] public HandLandmarks leftHandLanmarks;

    /// <summary>21 right-hand points of x, y, z.</summary>
    [FieldOffset(896)] public HandLandmarks rightHandLanmarks;

    /// <summary>The body values, inline.</summary>
    [InlineArray(BodyValueCount)]
    public struct BodyLandmarks
    {
        private float _first;
    }

    /// <summary>The two hand-present flags, inline.</summary>
    [InlineArray(2)]
    public struct HandFlags
    {
        private int _first;
    }

    /// <summary>The values of one hand, inline.</summary>
    [InlineArray(HandValueCount)]
    public struct HandLandmarks
    {
        private float _first;
    }
}
