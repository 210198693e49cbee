using System.Runtime.InteropServices;

namespace Kavo.Engine;

/// <summary>A GPU buffer of <see cref="Count"/> elements of <see cref="Stride"/> bytes, bound to compute kernels by name.</summary>
/// <remarks>
/// Owned by whoever made it: <see cref="Dispose"/> frees the GPU storage. A buffer from
/// <see cref="Mesh.GetVertexBuffer"/> is a view of the mesh's vertex buffer; disposing it frees only the view.
/// Main thread only.
/// </remarks>
public sealed class GraphicsBuffer : IDisposable
{
    private readonly IGraphicsDevice _device;

    public GraphicsBuffer(GraphicsBufferTarget target, int count, int stride)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), count, "a buffer holds at least one element");
        if (stride <= 0 || stride % 4 != 0) throw new ArgumentOutOfRangeException(nameof(stride), stride, "the stride is a positive multiple of 4 bytes");
        Target = target;
        Count = count;
        Stride = stride;
        _device = (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Graphics.Device;
        Handle = _device.CreateBuffer(this);
    }

    internal GraphicsBuffer(Mesh mesh, int stream, IGraphicsDevice device)
    {
        _device = device;
        Target = GraphicsBufferTarget.Vertex | GraphicsBufferTarget.Raw;
        Count = Math.Max(mesh.VertexCount, 1);
        Stride = stream == 0 ? MeshLayout.Stream0Stride : stream == 1 ? MeshLayout.Stream1Stride : MeshLayout.Stream2Stride;
        SourceMesh = mesh;
        SourceStream = stream;
        Handle = device.GetMeshVertexBuffer(mesh, stream);
    }

    public GraphicsBufferTarget Target { get; }

    public int Count { get; }

    public int Stride { get; }

    public int SizeInBytes => Count * Stride;

    /// <summary>The device's handle (the GL buffer name on the OpenGL device).</summary>
    public nint Handle { get; private set; }

    /// <summary>The mesh whose vertex buffer this is a view of, or none.</summary>
    public Mesh? SourceMesh { get; }

    public int SourceStream { get; }

    public bool IsValid => Handle != 0 && (SourceMesh?.IsAlive ?? true);

    /// <summary>The device's handle of the buffer.</summary>
    public nint GetNativeBufferPtr() => SourceMesh is { } mesh ? _device.GetMeshVertexBuffer(mesh, SourceStream) : Handle;

    /// <summary>Writes elements from the start of the buffer.</summary>
    public void SetData<T>(ReadOnlySpan<T> data) where T : unmanaged => SetData(data, 0);

    public void SetData<T>(T[] data) where T : unmanaged => SetData((ReadOnlySpan<T>)data, 0);

    /// <summary>Writes elements starting at byte <paramref name="byteOffset"/>.</summary>
    public void SetData<T>(ReadOnlySpan<T> data, int byteOffset) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data);
        CheckRange(bytes.Length, byteOffset);
        _device.SetBufferData(this, bytes, byteOffset);
    }

    /// <summary>Reads elements from the start of the buffer into <paramref name="data"/>.</summary>
    public void GetData<T>(Span<T> data) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data);
        CheckRange(bytes.Length, 0);
        _device.GetBufferData(this, bytes, 0);
    }

    public void GetData<T>(T[] data) where T : unmanaged => GetData(data.AsSpan());

    /// <summary>Frees the GPU storage (only the view for a mesh's buffer).</summary>
    public void Dispose()
    {
        if (Handle == 0) return;
        if (SourceMesh is null) _device.Release(this);
        Handle = 0;
    }

    /// <summary>The same as <see cref="Dispose"/>.</summary>
    public void Release() => Dispose();

    private void CheckRange(int length, int byteOffset)
    {
        if (Handle == 0) throw new ObjectDisposedException(nameof(GraphicsBuffer));
        if (byteOffset < 0 || byteOffset + length > SizeInBytes)
            throw new ArgumentOutOfRangeException(nameof(byteOffset), $"{length} bytes at {byteOffset} do not fit a buffer of {SizeInBytes} bytes");
    }
}
