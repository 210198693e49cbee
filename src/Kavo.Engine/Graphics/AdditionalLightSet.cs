namespace Kavo.Engine;

/// <summary>The additional lights that light one draw: up to <see cref="Capacity"/> indices into <see cref="CameraFrame.AdditionalLights"/>, strongest first.</summary>
/// <remarks>A value without allocation, so that choosing lights per draw costs nothing on the heap.</remarks>
public readonly struct AdditionalLightSet
{
    /// <summary>Most additional lights one draw can receive.</summary>
    public const int Capacity = 8;

    private readonly ulong _indices;

    private AdditionalLightSet(ulong indices, int count)
    {
        _indices = indices;
        Count = count;
    }

    /// <summary>Number of lights in the set.</summary>
    public int Count { get; }

    /// <summary>The index of the <paramref name="position"/>-th light into the camera's additional lights.</summary>
    public int this[int position] =>
        (uint)position < (uint)Count ? (int)((_indices >> (8 * position)) & 0xFF) : throw new ArgumentOutOfRangeException(nameof(position));

    /// <summary>This set with <paramref name="index"/> appended; the set must not be full.</summary>
    internal AdditionalLightSet Add(int index)
    {
        if (Count >= Capacity || (uint)index > 0xFF) throw new InvalidOperationException("an additional light set holds eight indices below 256");
        return new AdditionalLightSet(_indices | ((ulong)index << (8 * Count)), Count + 1);
    }
}
