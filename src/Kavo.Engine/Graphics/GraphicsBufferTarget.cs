namespace Kavo.Engine;

/// <summary>How a buffer may be used.</summary>
[Flags]
public enum GraphicsBufferTarget
{
    Vertex = 1,
    Index = 2,
    /// <summary>A buffer of structures, read and written by compute kernels.</summary>
    Structured = 16,
    /// <summary>A buffer of 32-bit words, read and written by compute kernels.</summary>
    Raw = 32,
}
