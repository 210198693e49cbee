using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

/// <summary>The GPU copy of a mesh: a vertex array over three vertex streams and one index buffer of all sub-meshes.</summary>
/// <remarks>Buffer names stay the same across uploads, so a compute shader's view of stream 0 stays valid.</remarks>
internal sealed class GLMesh
{
    private readonly GL _gl;
    private (int Start, int Count)[] _subMeshes = [];

    public unsafe GLMesh(GL gl)
    {
        _gl = gl;
        VertexArray = gl.GenVertexArray();
        Stream0 = gl.GenBuffer();
        Stream1 = gl.GenBuffer();
        Stream2 = gl.GenBuffer();
        Indices = gl.GenBuffer();
        gl.BindVertexArray(VertexArray);
        Format(gl);
        gl.BindVertexBuffer(1, Stream1, 0, MeshLayout.Stream1Stride);
        gl.BindVertexBuffer(2, Stream2, 0, MeshLayout.Stream2Stride);
        gl.BindBuffer(GLEnum.ElementArrayBuffer, Indices);
        gl.BindVertexArray(0);
    }

    public uint VertexArray { get; }
    public uint Stream0 { get; }
    public uint Stream1 { get; }
    public uint Stream2 { get; }
    public uint Indices { get; }

    /// <summary>The mesh version last uploaded; -1 before the first upload.</summary>
    public int Version { get; private set; } = -1;

    public (int Start, int Count) SubMesh(int index) => (uint)index < (uint)_subMeshes.Length ? _subMeshes[index] : (0, 0);

    /// <summary>Attribute formats of the engine's vertex layout (the locations of the shader prelude).</summary>
    public static void Format(GL gl)
    {
        gl.EnableVertexAttribArray(0);
        gl.VertexAttribFormat(0, 3, GLEnum.Float, false, MeshLayout.PositionOffset);
        gl.VertexAttribBinding(0, 0);
        gl.EnableVertexAttribArray(1);
        gl.VertexAttribFormat(1, 3, GLEnum.Float, false, MeshLayout.NormalOffset);
        gl.VertexAttribBinding(1, 0);
        gl.EnableVertexAttribArray(2);
        gl.VertexAttribFormat(2, 4, GLEnum.Float, false, MeshLayout.TangentOffset);
        gl.VertexAttribBinding(2, 0);
        gl.EnableVertexAttribArray(3);
        gl.VertexAttribFormat(3, 2, GLEnum.Float, false, 0);
        gl.VertexAttribBinding(3, 1);
        gl.EnableVertexAttribArray(4);
        gl.VertexAttribFormat(4, 4, GLEnum.Float, false, 8);
        gl.VertexAttribBinding(4, 1);
        gl.EnableVertexAttribArray(5);
        gl.VertexAttribIFormat(5, 4, GLEnum.UnsignedInt, 0);
        gl.VertexAttribBinding(5, 2);
        gl.EnableVertexAttribArray(6);
        gl.VertexAttribFormat(6, 4, GLEnum.Float, false, 16);
        gl.VertexAttribBinding(6, 2);
    }

    /// <summary>Uploads every stream and the indices when the mesh changed since the last upload.</summary>
    public unsafe void Update(Mesh mesh)
    {
        if (Version == mesh.Version) return;
        Version = mesh.Version;
        int count = Math.Max(mesh.VertexCount, 1);
        var stream0 = new float[count * MeshLayout.Stream0Floats];
        MeshLayout.WriteStream0(mesh, stream0);
        Upload(GLEnum.ArrayBuffer, Stream0, stream0.AsSpan());
        var stream1 = new float[count * 6];
        MeshLayout.WriteStream1(mesh, stream1);
        Upload(GLEnum.ArrayBuffer, Stream1, stream1.AsSpan());
        var stream2 = new uint[count * 8];
        MeshLayout.WriteStream2(mesh, stream2);
        Upload(GLEnum.ArrayBuffer, Stream2, stream2.AsSpan());

        var indices = new List<uint>();
        _subMeshes = new (int, int)[mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var triangles = mesh.GetTriangleSpan(s);
            _subMeshes[s] = (indices.Count, triangles.Length);
            foreach (var index in triangles) indices.Add((uint)index);
        }
        if (indices.Count == 0) indices.Add(0);
        Upload(GLEnum.ElementArrayBuffer, Indices, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));
    }

    private unsafe void Upload<T>(GLEnum target, uint buffer, Span<T> data) where T : unmanaged
    {
        // The element buffer binding belongs to the vertex array: bind it there and leave it bound.
        if (target == GLEnum.ElementArrayBuffer) _gl.BindVertexArray(VertexArray);
        _gl.BindBuffer(target, buffer);
        fixed (T* p = data) _gl.BufferData(target, (nuint)(data.Length * sizeof(T)), p, GLEnum.DynamicDraw);
        if (target == GLEnum.ElementArrayBuffer) _gl.BindVertexArray(0);
        else _gl.BindBuffer(target, 0);
    }

    public void Delete()
    {
        _gl.DeleteVertexArray(VertexArray);
        _gl.DeleteBuffer(Stream0);
        _gl.DeleteBuffer(Stream1);
        _gl.DeleteBuffer(Stream2);
        _gl.DeleteBuffer(Indices);
    }
}
