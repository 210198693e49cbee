/*
 * Keeps the GL objects behind the engine's meshes, textures, render targets and buffers, plus a
 * white texture and a full-screen quad shared by the device. Lookups go by object reference: a
 * mesh, texture or target gets its GPU copy on first use, and meshes and textures are updated on
 * every lookup. A graphics buffer is different, since CreateBuffer must run before its handle can
 * be found. CreateSharedResources also starts the shadow, skinning and anti-aliasing parts.
 * Release frees what one owner holds, while ReleaseAll empties the tables and deletes the shared
 * objects.
 */
using System.Runtime.CompilerServices;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    /// <summary>
    /// Keys compare by reference, so two meshes with equal content still get separate GPU copies.
    /// An entry also keeps its mesh reachable until Release or ReleaseAll removes it.
    /// </summary>
    private readonly Dictionary<Mesh, GLMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, GLTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, GLRenderTarget> _renderTargets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GraphicsBuffer, uint> _buffers = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Source and Version record what the buffer was filled from, so DeformedBuffer can tell a
    /// replaced vertex object from one whose content changed.
    /// </summary>
    private readonly Dictionary<Renderer, (uint Buffer, DeformedVertices Source, int Version)> _deformed = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Textures whose empty size was already logged; Release forgets them, so the error appears
    /// once per texture and not once per draw.
    /// </summary>
    private readonly HashSet<Texture> _reportedEmpty = new(ReferenceEqualityComparer.Instance);
    private uint _whiteTexture;
    private uint _quadArray;
    private uint _quadBuffer;

    /// <summary>Number of GPU objects the device holds for meshes, textures, targets, buffers and renderers.</summary>
    public int ResourceCount => _meshes.Count + _textures.Count + _renderTargets.Count + _buffers.Count + _deformed.Count + _skinned.Count;

    private int _maxSamples = 1;

    private void CreateSharedResources()
    {
        // The pipeline may ask for more samples than the driver offers; it gets the most there are.
        _maxSamples = Math.Max(Gl.GetInteger(GLEnum.MaxSamples), 1);
        _whiteTexture = Gl.GenTexture();
        Gl.BindTexture(GLEnum.Texture2D, _whiteTexture);
        // All four bytes are 255, so the texel is opaque white whatever the byte order of the
        // machine.
        uint white = 0xFFFFFFFF;
        Gl.TexImage2D(GLEnum.Texture2D, 0, (int)GLEnum.Rgba8, 1, 1, 0, GLEnum.Rgba, GLEnum.UnsignedByte, &white);
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMinFilter, (int)GLEnum.Nearest);
        Gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMagFilter, (int)GLEnum.Nearest);
        Gl.BindTexture(GLEnum.Texture2D, 0);
        CreateQuad();
        CreateShadowResources();
        CreateSkinningResources();
        CreatePostAntialiasing();
    }

    // A full-screen quad in clip space; UV (0, 0) is the top-left corner.
    private void CreateQuad()
    {
        // Each row is one vertex: position (3), normal (3), tangent (4), UV (2). The first is the
        // top-left corner, at (-1, 1, 0) with UV (0, 0).
        float[] quad =
        [
            -1, 1, 0, 0, 0, 1, 1, 0, 0, 1, 0, 0,
            1, 1, 0, 0, 0, 1, 1, 0, 0, 1, 1, 0,
            1, -1, 0, 0, 0, 1, 1, 0, 0, 1, 1, 1,
            -1, -1, 0, 0, 0, 1, 1, 0, 0, 1, 0, 1,
        ];
        // Two triangles share the diagonal from corner 0 to corner 2, and both run clockwise with
        // y up.
        uint[] indices = [0, 1, 2, 0, 2, 3];
        _quadArray = Gl.GenVertexArray();
        Gl.BindVertexArray(_quadArray);
        _quadBuffer = Gl.GenBuffer();
        Gl.BindBuffer(GLEnum.ArrayBuffer, _quadBuffer);
        fixed (float* p = quad) Gl.BufferData(GLEnum.ArrayBuffer, (nuint)(quad.Length * 4), p, GLEnum.StaticDraw);
        var elements = Gl.GenBuffer();
        // The element buffer binding is stored in the bound vertex array, so drawing the quad only
        // needs that array bound.
        Gl.BindBuffer(GLEnum.ElementArrayBuffer, elements);
        fixed (uint* p = indices) Gl.BufferData(GLEnum.ElementArrayBuffer, (nuint)(indices.Length * 4), p, GLEnum.StaticDraw);
        // Position, normal, tangent, UV from one 12-float vertex; colours and bones read constant defaults.
        Gl.EnableVertexAttribArray(0);
        Gl.VertexAttribFormat(0, 3, GLEnum.Float, false, 0);
        Gl.VertexAttribBinding(0, 0);
        Gl.EnableVertexAttribArray(1);
        // Offsets count bytes: the normal follows 3 floats (12), the tangent 6 (24) and the UV 10
        // (40); the whole vertex is 48.
        Gl.VertexAttribFormat(1, 3, GLEnum.Float, false, 12);
        Gl.VertexAttribBinding(1, 0);
        Gl.EnableVertexAttribArray(2);
        Gl.VertexAttribFormat(2, 4, GLEnum.Float, false, 24);
        Gl.VertexAttribBinding(2, 0);
        Gl.EnableVertexAttribArray(3);
        Gl.VertexAttribFormat(3, 2, GLEnum.Float, false, 40);
        Gl.VertexAttribBinding(3, 0);
        Gl.BindVertexBuffer(0, _quadBuffer, 0, 48);
        Gl.BindVertexArray(0);
        // This default belongs to the context and not to the vertex array, so it reaches any draw
        // whose array leaves attribute 4 disabled.
        Gl.VertexAttrib4(4, 1f, 1f, 1f, 1f);
    }

    /// <summary>
    /// Gives 0 for an empty texture or another texture kind, with no white replacement as in
    /// SampledTexture. The lookup may create or upload the texture, so the GL context must be
    /// current.
    /// </summary>
    public nint GetNativeTexture(Texture texture) => texture switch
    {
        RenderTexture target => (nint)(RenderTargetOf(target)?.ColorTexture ?? 0),
        Texture2D texture2D => (nint)TextureOf(texture2D),
        _ => 0,
    };

    /// <summary>The GL texture to sample for a texture; the white texture for none; 0 when it has no pixels.</summary>
    private uint SampledTexture(Texture? texture, object user)
    {
        // A texture that is no longer alive counts as none, so a user that still refers to it
        // draws with white.
        if (texture is null || !texture.IsAlive) return _whiteTexture;
        if (texture.IsEmpty)
        {
            // Add answers true only the first time, which keeps a texture used every frame from
            // filling the log.
            if (_reportedEmpty.Add(texture))
                _engine.Log.LogError($"texture '{texture.Name}' has size {texture.Width}x{texture.Height}; {Describe(user)} is skipped");
            return 0;
        }
        return texture switch
        {
            RenderTexture target => RenderTargetOf(target) is { } rt ? ApplyTargetSampling(rt, target) : 0,
            Texture2D texture2D => TextureOf(texture2D),
            _ => _whiteTexture,
        };
    }

    // Built only when an error is logged, so draws allocate nothing.
    private static string Describe(object user) => user switch
    {
        Renderer renderer => $"the draw of '{renderer.Name}'",
        Camera camera => $"the sky box of camera '{camera.Name}'",
        ComputeShader shader => $"the dispatch of compute shader '{shader.Name}'",
        _ => user.ToString() ?? "",
    };

    /// <summary>
    /// RenderTargetOf hands back a cached target without looking at the texture's sampling
    /// settings, so they are applied here each time it is sampled.
    /// </summary>
    private uint ApplyTargetSampling(GLRenderTarget target, RenderTexture texture)
    {
        target.ApplySampling(texture);
        return target.ColorTexture;
    }

    private uint TextureOf(Texture2D texture)
    {
        // Returning before the lookup means an empty texture never gets a table entry.
        if (texture.IsEmpty) return 0;
        if (!_textures.TryGetValue(texture, out var gpu)) _textures[texture] = gpu = new GLTexture(Gl);
        // Compression needs both the texture's wish and the driver's support; otherwise the upload
        // is asked for uncompressed.
        gpu.Update(texture, texture.CompressOnUpload && SupportsBlockCompression);
        return gpu.Handle;
    }

    private GLRenderTarget? RenderTargetOf(RenderTexture texture)
    {
        if (texture.IsEmpty || !texture.IsAlive) return null;
        // Size, depth and format are read only when the target is made, so later changes to them
        // show once Release has dropped the entry.
        if (_renderTargets.TryGetValue(texture, out var target)) return target;
        target = new GLRenderTarget(Gl, texture.Width, texture.Height, texture.Depth, texture.Format == TextureFormat.RGBAFloat, samples: 1);
        _renderTargets[texture] = target;
        return target;
    }

    private GLMesh MeshOf(Mesh mesh)
    {
        // Update runs on every lookup, for a new entry and a known one alike, so callers need not
        // track mesh changes.
        if (!_meshes.TryGetValue(mesh, out var gpu)) _meshes[mesh] = gpu = new GLMesh(Gl);
        gpu.Update(mesh);
        return gpu;
    }

    /// <summary>
    /// Any stream number other than 0 or 1 selects stream 2. The mesh is brought up to date first,
    /// so the handle belongs to its current content.
    /// </summary>
    public nint GetMeshVertexBuffer(Mesh mesh, int stream)
    {
        var gpu = MeshOf(mesh);
        return (nint)(stream switch { 0 => gpu.Stream0, 1 => gpu.Stream1, _ => gpu.Stream2 });
    }

    /// <summary>The stream-0 buffer of a renderer's blend-shaped vertices, uploaded when they changed.</summary>
    private uint DeformedBuffer(Renderer renderer, DeformedVertices vertices)
    {
        if (!_deformed.TryGetValue(renderer, out var entry) || entry.Source != vertices)
        {
            // A failed lookup leaves the entry at its default with buffer 0, so only a renderer
            // that switched to another vertex object has a buffer to delete.
            if (entry.Buffer != 0) Gl.DeleteBuffer(entry.Buffer);
            entry = (Gl.GenBuffer(), vertices, -1);
        }
        // A new entry has version -1 and takes the allocating path. Going from version 3 to 4
        // overwrites the same storage, which relies on Stream0 keeping its length for one vertex
        // object.
        if (entry.Version != vertices.Version)
        {
            Gl.BindBuffer(GLEnum.ArrayBuffer, entry.Buffer);
            // The storage is made on the first upload; later ones overwrite it instead of allocating again.
            fixed (float* p = vertices.Stream0)
            {
                if (entry.Version < 0) Gl.BufferData(GLEnum.ArrayBuffer, (nuint)(vertices.Stream0.Length * 4), p, GLEnum.DynamicDraw);
                else Gl.BufferSubData(GLEnum.ArrayBuffer, 0, (nuint)(vertices.Stream0.Length * 4), p);
            }
            Gl.BindBuffer(GLEnum.ArrayBuffer, 0);
            entry.Version = vertices.Version;
        }
        // The entry is a value copy, so the new buffer and version must be written back or the
        // next call would repeat the work.
        _deformed[renderer] = entry;
        return entry.Buffer;
    }

    public nint CreateBuffer(GraphicsBuffer buffer)
    {
        uint handle = Gl.GenBuffer();
        Gl.BindBuffer(GLEnum.ShaderStorageBuffer, handle);
        // Zeroed storage, so a kernel never reads what an earlier owner of the memory left.
        var zeros = new byte[buffer.SizeInBytes];
        fixed (byte* p = zeros) Gl.BufferData(GLEnum.ShaderStorageBuffer, (nuint)zeros.Length, p, GLEnum.DynamicDraw);
        Gl.BindBuffer(GLEnum.ShaderStorageBuffer, 0);
        _buffers[buffer] = handle;
        return (nint)handle;
    }

    /// <summary>
    /// A buffer that views a mesh stream has no entry of its own and resolves through the mesh on
    /// each call. Any other buffer gives 0 before CreateBuffer or after Release.
    /// </summary>
    private uint BufferHandle(GraphicsBuffer buffer) =>
        buffer.SourceMesh is { } mesh ? (uint)GetMeshVertexBuffer(mesh, buffer.SourceStream) : _buffers.GetValueOrDefault(buffer);

    /// <summary>
    /// Overwrites part of existing storage and cannot grow it, so offset plus length must stay
    /// within the buffer. The copy target leaves vertex and storage bindings alone.
    /// </summary>
    public void SetBufferData(GraphicsBuffer buffer, ReadOnlySpan<byte> data, int byteOffset)
    {
        Gl.BindBuffer(GLEnum.CopyWriteBuffer, BufferHandle(buffer));
        fixed (byte* p = data) Gl.BufferSubData(GLEnum.CopyWriteBuffer, byteOffset, (nuint)data.Length, p);
        Gl.BindBuffer(GLEnum.CopyWriteBuffer, 0);
    }

    public void GetBufferData(GraphicsBuffer buffer, Span<byte> data, int byteOffset)
    {
        // Makes earlier shader writes visible to the read; without it the copy could return
        // content from before a dispatch.
        Gl.MemoryBarrier(MemoryBarrierMask.BufferUpdateBarrierBit);
        Gl.BindBuffer(GLEnum.CopyReadBuffer, BufferHandle(buffer));
        fixed (byte* p = data) Gl.GetBufferSubData(GLEnum.CopyReadBuffer, byteOffset, (nuint)data.Length, p);
        Gl.BindBuffer(GLEnum.CopyReadBuffer, 0);
    }

    public void Release(object owner)
    {
        if (_disposed) return;
        MakeCurrent();
        // Remove inside the guards both tests for the entry and takes it out, so releasing an
        // owner twice, or one that never reached the GPU, deletes nothing.
        switch (owner)
        {
            case Mesh mesh when _meshes.Remove(mesh, out var gpu):
                gpu.Delete();
                break;
            case Texture2D texture when _textures.Remove(texture, out var gpu):
                gpu.Delete();
                break;
            case RenderTexture texture when _renderTargets.Remove(texture, out var target):
                target.Delete();
                break;
            case GraphicsBuffer buffer when _buffers.Remove(buffer, out var handle):
                Gl.DeleteBuffer(handle);
                break;
            // A renderer can hold blend-shaped and skinned vertices at once, so both tables are
            // tried.
            case Renderer renderer:
                if (_deformed.Remove(renderer, out var entry)) Gl.DeleteBuffer(entry.Buffer);
                if (_skinned.Remove(renderer, out var skinned)) skinned.Delete();
                break;
            case Shader or ComputeShader:
                _compiler.Release(owner);
                break;
        }
        // Stands outside the switch because an empty texture has no GPU entry for a case to match.
        if (owner is Texture t) _reportedEmpty.Remove(t);
    }

    private void ReleaseAll()
    {
        foreach (var gpu in _meshes.Values) gpu.Delete();
        foreach (var gpu in _textures.Values) gpu.Delete();
        foreach (var target in _renderTargets.Values) target.Delete();
        foreach (var handle in _buffers.Values) Gl.DeleteBuffer(handle);
        foreach (var entry in _deformed.Values) Gl.DeleteBuffer(entry.Buffer);
        foreach (var window in _windows) window.Surface?.Delete();
        _meshes.Clear();
        _textures.Clear();
        _renderTargets.Clear();
        _buffers.Clear();
        _deformed.Clear();
        DeleteSkinned();
        DeleteIntermediates();
        DeleteShadowResources();
        // A zero name means the object was never created.
        if (_whiteTexture != 0) Gl.DeleteTexture(_whiteTexture);
        if (_quadArray != 0) Gl.DeleteVertexArray(_quadArray);
        if (_quadBuffer != 0) Gl.DeleteBuffer(_quadBuffer);
    }
}
