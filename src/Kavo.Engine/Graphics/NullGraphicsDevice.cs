using System.Runtime.CompilerServices;

namespace Kavo.Engine;

/// <summary>A device that draws nothing: handles are unique integers, buffers keep their data, camera events still fire.</summary>
/// <remarks>Used by logic tests and headless tools. Read pixels are transparent black.</remarks>
public sealed class NullGraphicsDevice : IGraphicsDevice
{
    private readonly ConditionalWeakTable<object, StrongBox<nint>> _handles = new();
    private readonly Dictionary<GraphicsBuffer, byte[]> _buffers = new(ReferenceEqualityComparer.Instance);
    private readonly ConditionalWeakTable<Mesh, byte[]> _meshStreams = new();
    private nint _nextHandle;
    private Engine? _engine;

    public string Name => "Null";

    public bool DrawsPixels => false;

    /// <summary>What the device answers for <see cref="MaxRenderTextureSize"/>: the size common GPUs offer.</summary>
    public const int DefaultMaxRenderTextureSize = 16384;

    public int MaxRenderTextureSize => DefaultMaxRenderTextureSize;

    /// <summary>Number of camera passes handed to the device so far.</summary>
    public int CameraPasses { get; private set; }

    /// <summary>Number of draws handed to the device so far.</summary>
    public int Draws { get; private set; }

    /// <summary>Number of skinned deformations handed to the device so far.</summary>
    public int Skinnings { get; private set; }

    /// <summary>Number of shadow maps handed to the device so far.</summary>
    public int ShadowMaps { get; private set; }

    /// <summary>Number of dispatches handed to the device so far.</summary>
    public int Dispatches { get; private set; }

    public void Attach(Engine engine) => _engine = engine;

    public void BeginFrame()
    {
    }

    public (int Width, int Height) GetDisplaySize(int display)
    {
        var state = _engine?.Displays[display];
        return state is { Width: > 0, Height: > 0 } s ? (s.Width, s.Height) : (1280, 720);
    }

    public void Skin(in SkinningJob job) => Skinnings++;

    public void RenderShadowMap(ShadowMapFrame map) => ShadowMaps++;

    public void FinishCamera(Camera camera)
    {
    }

    public void RenderCamera(CameraFrame frame, ReadOnlySpan<DrawCommand> draws)
    {
        CameraPasses++;
        Draws += draws.Length;
    }

    public void Blit(Texture? source, RenderTexture? target, Material material)
    {
    }

    public void ReadPixels(RenderTexture? source, int display, int x, int y, int width, int height, Span<byte> rgba) => rgba.Clear();

    public nint GetNativeTexture(Texture texture) => HandleOf(texture);

    public nint CreateBuffer(GraphicsBuffer buffer)
    {
        _buffers[buffer] = new byte[buffer.SizeInBytes];
        return HandleOf(buffer);
    }

    public void SetBufferData(GraphicsBuffer buffer, ReadOnlySpan<byte> data, int byteOffset) =>
        data.CopyTo(Storage(buffer).AsSpan(byteOffset));

    public void GetBufferData(GraphicsBuffer buffer, Span<byte> data, int byteOffset) =>
        Storage(buffer).AsSpan(byteOffset, data.Length).CopyTo(data);

    public nint GetMeshVertexBuffer(Mesh mesh, int stream) => HandleOf(mesh) * 4 + stream;

    public void Dispatch(ComputeShader shader, int kernel, ComputeBindings bindings, int groupsX, int groupsY, int groupsZ) => Dispatches++;

    public void Release(object owner)
    {
        _handles.Remove(owner);
        if (owner is GraphicsBuffer buffer) _buffers.Remove(buffer);
        if (owner is Mesh mesh) _meshStreams.Remove(mesh);
    }

    public void Present(int vSyncCount)
    {
    }

    public void Dispose() => _buffers.Clear();

    private nint HandleOf(object owner) => _handles.GetValue(owner, _ => new StrongBox<nint>(++_nextHandle)).Value;

    // A mesh's vertex buffer keeps what was written into it, sized by its stream.
    private byte[] Storage(GraphicsBuffer buffer)
    {
        if (buffer.SourceMesh is { } mesh) return _meshStreams.GetValue(mesh, m => new byte[Math.Max(m.VertexCount, 1) * MeshLayout.Stream0Stride]);
        return _buffers[buffer];
    }
}
