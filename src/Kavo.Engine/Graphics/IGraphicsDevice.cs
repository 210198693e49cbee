namespace Kavo.Engine;

/// <summary>The graphics back end of an engine: windows, GPU resources, camera passes and compute.</summary>
/// <remarks>
/// The engine's <see cref="RenderSystem"/> decides what is drawn (cameras, culling, order, skinning palettes,
/// blend shapes) and hands it over here; a device turns it into pixels. Resources are made on first use from
/// the engine objects and released by <see cref="Release"/> when their owner dies. All members run on the
/// engine's main thread. Bad input (a shader that does not compile, a texture of zero size) is logged as an
/// error naming the asset; the draw or dispatch is skipped and the frame goes on.
/// </remarks>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>Short name for logs ("OpenGL", "Null").</summary>
    string Name { get; }

    /// <summary>False for a device that draws nothing (the null device).</summary>
    bool DrawsPixels { get; }

    /// <summary>Called once when the engine takes the device; it may open windows for the engine's displays.</summary>
    void Attach(Engine engine);

    /// <summary>Start of a frame: window and input events.</summary>
    void BeginFrame();

    /// <summary>The largest width and height, in pixels, of a render texture the device can render into.</summary>
    int MaxRenderTextureSize { get; }

    /// <summary>Size in pixels that cameras of display <paramref name="display"/> render at.</summary>
    (int Width, int Height) GetDisplaySize(int display);

    /// <summary>Deforms a skinned renderer's mesh for this frame: blend-shaped vertices, then bones, into world space.</summary>
    /// <remarks>
    /// Called once per frame for each skinned renderer that something draws, before its first draw of the frame; every
    /// draw of the renderer with bones in that frame (the shadow map, each camera) reads the result instead of skinning again.
    /// </remarks>
    void Skin(in SkinningJob job);

    /// <summary>Renders the main light's shadow map of this frame, once, before the cameras that sample it.</summary>
    void RenderShadowMap(ShadowMapFrame map);

    /// <summary>Renders one camera: clear, sky box, then the draws in the given order, shadowed by its tile of the frame's shadow map.</summary>
    /// <remarks>The picture may stay in a buffer of the device's own (multisampled, scaled, to be anti-aliased) until
    /// <see cref="FinishCamera"/> writes it into the camera's target.</remarks>
    void RenderCamera(CameraFrame frame, ReadOnlySpan<DrawCommand> draws);

    /// <summary>Writes what <see cref="RenderCamera"/> drew for <paramref name="camera"/> in this frame into its target
    /// (resolve, scaling, anti-aliasing); nothing when it drew there directly.</summary>
    /// <remarks>Called once for every camera the frame rendered, after all of them rendered, in the same order: a software
    /// rasteriser then draws the cameras without waiting for each picture before the next camera's draws are issued.</remarks>
    void FinishCamera(Camera camera);

    /// <summary>Draws <paramref name="source"/> through <paramref name="material"/> over the whole of <paramref name="target"/> (none: display 0).</summary>
    void Blit(Texture? source, RenderTexture? target, Material material);

    /// <summary>Copies pixels of a render texture (none: display <paramref name="display"/>) as RGBA8, rows top first.</summary>
    /// <param name="x">Left column of the area.</param>
    /// <param name="y">Top row of the area, counted from the top.</param>
    void ReadPixels(RenderTexture? source, int display, int x, int y, int width, int height, Span<byte> rgba);

    /// <summary>The device's handle of a texture, making the GPU copy when needed; unique per texture.</summary>
    nint GetNativeTexture(Texture texture);

    /// <summary>Makes the GPU storage of a buffer; answers its handle.</summary>
    nint CreateBuffer(GraphicsBuffer buffer);

    void SetBufferData(GraphicsBuffer buffer, ReadOnlySpan<byte> data, int byteOffset);

    void GetBufferData(GraphicsBuffer buffer, Span<byte> data, int byteOffset);

    /// <summary>The vertex buffer of stream <paramref name="stream"/> of a mesh, uploading the mesh when needed.</summary>
    nint GetMeshVertexBuffer(Mesh mesh, int stream);

    /// <summary>Runs one kernel with its bindings; the memory barriers a following draw or dispatch needs are issued.</summary>
    void Dispatch(ComputeShader shader, int kernel, ComputeBindings bindings, int groupsX, int groupsY, int groupsZ);

    /// <summary>Frees whatever the device holds for <paramref name="owner"/> (a mesh, texture, shader, renderer or buffer).</summary>
    void Release(object owner);

    /// <summary>Shows what was rendered on every open display and waits for <paramref name="vSyncCount"/> refreshes (0: none).</summary>
    void Present(int vSyncCount);
}
