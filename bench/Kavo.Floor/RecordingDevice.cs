/*
 * Wraps a graphics device and passes the engine's calls on to it, so the application draws as
 * usual while it is recorded. While a FrameRecorder is set, RenderShadowMap and RenderCamera show
 * it their data before forwarding. SceneCapture sets the recorder just before the frame it wants
 * and clears it before the next one; without that second call, later frames would go into the same
 * recorder.
 */
using Kavo.Engine;

namespace Kavo.Floor;

/// <summary>The application's GL device with a recorder beside it: in the frame it is asked to, it keeps what the engine
/// hands over (the shadow map and each camera's draws) as a <see cref="FloorScene"/>.</summary>
internal sealed class RecordingDevice(IGraphicsDevice device) : IGraphicsDevice
{
    /// <summary>
    /// Null outside the recorded frame, which reduces both render methods to plain forwarding.
    /// </summary>
    private FrameRecorder? _recorder;

    /// <summary>Records the next frame's shadow map and cameras into <paramref name="recorder"/>.</summary>
    public void RecordNextFrame(FrameRecorder recorder) => _recorder = recorder;

    /// <summary>Stops recording.</summary>
    public void StopRecording() => _recorder = null;

    public string Name => device.Name;
    public bool DrawsPixels => device.DrawsPixels;
    public int MaxRenderTextureSize => device.MaxRenderTextureSize;
    public void Attach(Engine.Engine engine) => device.Attach(engine);
    public void BeginFrame() => device.BeginFrame();
    public (int Width, int Height) GetDisplaySize(int display) => device.GetDisplaySize(display);
    public void Skin(in SkinningJob job) => device.Skin(job);

    public void RenderShadowMap(ShadowMapFrame map)
    {
        _recorder?.ShadowMap(map);
        device.RenderShadowMap(map);
    }

    public void RenderCamera(CameraFrame frame, ReadOnlySpan<DrawCommand> draws)
    {
        // A camera without a render texture is still drawn but not recorded, because
        // FrameRecorder.Camera reads its size from the target. The draws arrive as a span, which
        // cannot be stored, so the recorder has to convert them within this call.
        if (frame.Target is not null) _recorder?.Camera(frame, draws);
        device.RenderCamera(frame, draws);
    }

    public void FinishCamera(Camera camera) => device.FinishCamera(camera);
    public void Blit(Texture? source, RenderTexture? target, Material material) => device.Blit(source, target, material);
    public void ReadPixels(RenderTexture? source, int display, int x, int y, int width, int height, Span<byte> rgba) => device.ReadPixels(source, display, x, y, width, height, rgba);
    public nint GetNativeTexture(Texture texture) => device.GetNativeTexture(texture);
    public nint CreateBuffer(GraphicsBuffer buffer) => device.CreateBuffer(buffer);
    public void SetBufferData(GraphicsBuffer buffer, ReadOnlySpan<byte> data, int byteOffset) => device.SetBufferData(buffer, data, byteOffset);
    public void GetBufferData(GraphicsBuffer buffer, Span<byte> data, int byteOffset) => device.GetBufferData(buffer, data, byteOffset);
    public nint GetMeshVertexBuffer(Mesh mesh, int stream) => device.GetMeshVertexBuffer(mesh, stream);
    public void Dispatch(ComputeShader shader, int kernel, ComputeBindings bindings, int groupsX, int groupsY, int groupsZ) => device.Dispatch(shader, kernel, bindings, groupsX, groupsY, groupsZ);
    public void Release(object owner) => device.Release(owner);
    public void Present(int vSyncCount) => device.Present(vSyncCount);
    /// <summary>
    /// The wrapper owns the device it was given: disposing one disposes the other.
    /// </summary>
    public void Dispose() => device.Dispose();
}
