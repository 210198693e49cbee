namespace Kavo.Engine.Tests.Support;

/// <summary>A null device that also records every camera pass and its draws in order.</summary>
public sealed class RecordingDevice : IGraphicsDevice
{
    private readonly NullGraphicsDevice _inner = new();

    public List<(string Camera, CameraFrameCopy Frame, List<DrawCommand> Draws)> Passes { get; } = new();

    public string Name => "Recording";
    public bool DrawsPixels => false;
    public int MaxRenderTextureSize => _inner.MaxRenderTextureSize;

    /// <summary>A camera pass of this camera name throws, as a device fails on a target it cannot make.</summary>
    public string? FailingCamera { get; set; }
    public void Attach(Engine engine) => _inner.Attach(engine);
    public void BeginFrame() => _inner.BeginFrame();
    public (int Width, int Height) GetDisplaySize(int display) => _inner.GetDisplaySize(display);

    /// <summary>The renderers skinned, in order, one entry per deformation.</summary>
    public List<Renderer> Skinned { get; } = new();

    /// <summary>The shadow maps rendered: their tiles and the renderers of each tile's casters.</summary>
    public List<List<(ShadowTile Tile, List<Renderer> Casters)>> ShadowMaps { get; } = new();

    /// <summary>Skinning, shadow map and camera passes in the order they came: "skin X", "shadow map", "camera Y".</summary>
    public List<string> Order { get; } = new();

    public void Skin(in SkinningJob job)
    {
        Skinned.Add(job.Renderer);
        Order.Add("skin " + job.Renderer.Name);
    }

    public void RenderShadowMap(ShadowMapFrame map)
    {
        ShadowMaps.Add(map.Tiles.Select(tile => (tile, map.CastersOf(tile).ToArray().Select(draw => draw.Renderer).ToList())).ToList());
        Order.Add("shadow map");
    }

    public void RenderCamera(CameraFrame frame, ReadOnlySpan<DrawCommand> draws)
    {
        if (frame.Camera.Name == FailingCamera) throw new InvalidOperationException("framebuffer 20000x20000 is incomplete");
        Passes.Add((frame.Camera.Name, new CameraFrameCopy(frame.Msaa, frame.RenderScale, frame.Shadows, frame.Lighting, frame.Target, frame.ShadowTile), draws.ToArray().ToList()));
        Order.Add("camera " + frame.Camera.Name);
    }

    public void FinishCamera(Camera camera) => Order.Add("finish " + camera.Name);

    public void Blit(Texture? source, RenderTexture? target, Material material) => _inner.Blit(source, target, material);
    public void ReadPixels(RenderTexture? source, int display, int x, int y, int width, int height, Span<byte> rgba) => _inner.ReadPixels(source, display, x, y, width, height, rgba);
    public nint GetNativeTexture(Texture texture) => _inner.GetNativeTexture(texture);
    public nint CreateBuffer(GraphicsBuffer buffer) => _inner.CreateBuffer(buffer);
    public void SetBufferData(GraphicsBuffer buffer, ReadOnlySpan<byte> data, int byteOffset) => _inner.SetBufferData(buffer, data, byteOffset);
    public void GetBufferData(GraphicsBuffer buffer, Span<byte> data, int byteOffset) => _inner.GetBufferData(buffer, data, byteOffset);
    public nint GetMeshVertexBuffer(Mesh mesh, int stream) => _inner.GetMeshVertexBuffer(mesh, stream);
    public void Dispatch(ComputeShader shader, int kernel, ComputeBindings bindings, int groupsX, int groupsY, int groupsZ) => _inner.Dispatch(shader, kernel, bindings, groupsX, groupsY, groupsZ);
    public void Release(object owner) => _inner.Release(owner);
    public void Present(int vSyncCount) => _inner.Present(vSyncCount);
    public void Dispose() => _inner.Dispose();
}

/// <summary>The parts of a camera frame the tests look at, copied (the frame object is reused).</summary>
public readonly record struct CameraFrameCopy(int Msaa, float RenderScale, ShadowSettings Shadows, LightingState Lighting, RenderTexture? Target, ShadowTile? ShadowTile);
