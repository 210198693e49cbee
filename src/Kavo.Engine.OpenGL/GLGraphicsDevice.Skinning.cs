using System.Numerics;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    private const int SkinningGroupSize = 64;

    // The palette is a uniform block of this many matrices (64 KB, the least every GL 4.3 device offers): a uniform
    // block indexed per vertex is far cheaper than a storage buffer on software rasterisers. Larger palettes skin on the CPU.
    private const int MaxGpuBones = 1024;

    private const int MinGpuVertices = 1024;

    // Reads stream 0 (10 floats) and stream 2 (4 bone indices, 4 weights as float bits), writes world-space stream 0.
    private const string SkinningSource = """
        #name Kavo/Skinning
        #kernel CSSkin 64 1 1
        layout(std430, binding = 0) readonly buffer kavo_Source { float kavo_source[]; };
        layout(std430, binding = 1) readonly buffer kavo_Influences { uint kavo_influences[]; };
        layout(std140, binding = 2) uniform kavo_Palette { mat4 kavo_palette[1024]; };
        uniform int kavo_BoneCount;
        layout(std430, binding = 3) writeonly buffer kavo_Target { float kavo_target[]; };
        uniform int kavo_VertexCount;
        uniform mat4 kavo_RendererToWorld;

        void CSSkin() {
            uint i = gl_GlobalInvocationID.x;
            if (i >= uint(kavo_VertexCount)) return;
            uint s = i * 10u, b = i * 8u;
            uint last = uint(kavo_BoneCount - 1);
            vec4 w = vec4(uintBitsToFloat(kavo_influences[b + 4u]), uintBitsToFloat(kavo_influences[b + 5u]),
                          uintBitsToFloat(kavo_influences[b + 6u]), uintBitsToFloat(kavo_influences[b + 7u]));
            // Vertices without weights stay at rest relative to the renderer.
            mat4 m = kavo_RendererToWorld;
            if (w.x + w.y + w.z + w.w > 0.0) {
                m = kavo_palette[min(kavo_influences[b], last)] * w.x + kavo_palette[min(kavo_influences[b + 1u], last)] * w.y
                  + kavo_palette[min(kavo_influences[b + 2u], last)] * w.z + kavo_palette[min(kavo_influences[b + 3u], last)] * w.w;
            }
            vec3 p = (m * vec4(kavo_source[s], kavo_source[s + 1u], kavo_source[s + 2u], 1.0)).xyz;
            vec3 n = mat3(m) * vec3(kavo_source[s + 3u], kavo_source[s + 4u], kavo_source[s + 5u]);
            vec3 t = mat3(m) * vec3(kavo_source[s + 6u], kavo_source[s + 7u], kavo_source[s + 8u]);
            n = dot(n, n) > 0.0 ? normalize(n) : n;
            t = dot(t, t) > 0.0 ? normalize(t) : t;
            kavo_target[s] = p.x; kavo_target[s + 1u] = p.y; kavo_target[s + 2u] = p.z;
            kavo_target[s + 3u] = n.x; kavo_target[s + 4u] = n.y; kavo_target[s + 5u] = n.z;
            kavo_target[s + 6u] = t.x; kavo_target[s + 7u] = t.y; kavo_target[s + 8u] = t.z;
            kavo_target[s + 9u] = kavo_source[s + 9u];
        }
        """;

    private readonly Dictionary<Renderer, SkinnedVertices> _skinned = new(ReferenceEqualityComparer.Instance);
    private ComputeShader _skinning = null!;
    private bool _skinnedSinceBarrier;
    /// <summary>Whether skinned meshes are deformed by a compute kernel (else on the CPU, then uploaded).</summary>
    /// <remarks>Set from <see cref="GLDeviceOptions.ComputeSkinning"/>; off for good when the kernel does not compile.</remarks>
    public bool SkinsOnGpu { get; internal set; }

    private void CreateSkinningResources()
    {
        _skinning = ComputeShader.FromText(SkinningSource, "Kavo/Skinning");
        SkinsOnGpu = _options.ComputeSkinning;
    }

    public void Skin(in SkinningJob job)
    {
        MakeCurrent();
        var mesh = MeshOf(job.Mesh);
        if (!_skinned.TryGetValue(job.Renderer, out var target)) _skinned[job.Renderer] = target = new SkinnedVertices(Gl);
        int count = job.Mesh.VertexCount;
        target.Resize(count);
        if (OnGpu(job) && SkinOnGpu(job, mesh, target, count)) return;
        SkinOnCpu(job, mesh, target, count);
    }

    // A dispatch has a fixed cost that small meshes do not repay; a mesh whose vertices a kernel writes stays on the GPU.
    private bool OnGpu(in SkinningJob job) =>
        SkinsOnGpu && job.Bones.Length <= MaxGpuBones && (job.Mesh.VertexCount >= MinGpuVertices || job.Mesh.VerticesWrittenOnGpu);

    private bool SkinOnGpu(in SkinningJob job, GLMesh mesh, SkinnedVertices target, int count)
    {
        if (_compiler.Kernel(_skinning, 0) is not { } program)
        {
            // The error is logged once by the compiler; the CPU keeps the meshes moving.
            SkinsOnGpu = false;
            return false;
        }
        uint source = job.BlendShaped is { } blended ? DeformedBuffer(job.Renderer, blended) : mesh.Stream0;
        target.UploadPalette(job.Bones);
        Gl.UseProgram(program.Handle);
        SetInt(program.Engine("kavo_VertexCount"), count);
        SetMatrix(program.Engine("kavo_RendererToWorld"), job.RendererToWorld);
        Gl.BindBufferBase(GLEnum.ShaderStorageBuffer, 0, source);
        Gl.BindBufferBase(GLEnum.ShaderStorageBuffer, 1, mesh.Stream2);
        SetInt(program.Engine("kavo_BoneCount"), job.Bones.Length);
        Gl.BindBufferBase(GLEnum.UniformBuffer, 2, target.Palette);
        Gl.BindBufferBase(GLEnum.ShaderStorageBuffer, 3, target.Vertices);
        Gl.DispatchCompute((uint)((count + SkinningGroupSize - 1) / SkinningGroupSize), 1, 1);
        _skinnedSinceBarrier = true;
        Gl.BindBufferBase(GLEnum.ShaderStorageBuffer, 0, 0);
        Gl.BindBufferBase(GLEnum.ShaderStorageBuffer, 1, 0);
        Gl.BindBufferBase(GLEnum.UniformBuffer, 2, 0);
        Gl.BindBufferBase(GLEnum.ShaderStorageBuffer, 3, 0);
        return true;
    }

    private void SkinOnCpu(in SkinningJob job, GLMesh mesh, SkinnedVertices target, int count)
    {
        var source = job.BlendShaped?.Stream0
            ?? (job.Mesh.VerticesWrittenOnGpu ? target.ReadBack(mesh.Stream0, count) : target.RestStream(job.Mesh));
        var skinned = target.CpuStream(count);
        CpuSkinning.Deform(job.Mesh, source, job.Bones, job.RendererToWorld, skinned);
        target.UploadVertices(skinned);
    }

    /// <summary>Makes the kernels' skinned vertices visible to the draws that follow: one barrier after all of a frame's dispatches.</summary>
    /// <remarks>A barrier waits for all work in flight on some drivers, so it is issued once before drawing, not per mesh.</remarks>
    private void FinishSkinning()
    {
        if (!_skinnedSinceBarrier) return;
        _skinnedSinceBarrier = false;
        Gl.MemoryBarrier(MemoryBarrierMask.VertexAttribArrayBarrierBit | MemoryBarrierMask.ShaderStorageBarrierBit);
    }

    /// <summary>The world-space vertices of a skinned draw (its vertex renderer's), or 0 when they were not skinned this frame.</summary>
    private uint SkinnedBuffer(in DrawCommand draw) =>
        draw.Bones is not null && _skinned.TryGetValue(draw.VertexRenderer, out var skinned) ? skinned.Vertices : 0;

    private void DeleteSkinned()
    {
        foreach (var skinned in _skinned.Values) skinned.Delete();
        _skinned.Clear();
    }

    /// <summary>One renderer's skinned vertices and bone palette on the GPU, with the CPU path's scratch streams.</summary>
    private sealed class SkinnedVertices(GL gl)
    {
        private int _vertexCount = -1;
        private bool _paletteMade;
        private float[] _cpu = [];
        private float[] _rest = [];
        private int _restVersion = -1;

        public uint Vertices { get; } = gl.GenBuffer();

        public uint Palette { get; } = gl.GenBuffer();

        public void Resize(int vertexCount)
        {
            if (_vertexCount == vertexCount) return;
            _vertexCount = vertexCount;
            gl.BindBuffer(GLEnum.ArrayBuffer, Vertices);
            gl.BufferData(GLEnum.ArrayBuffer, (nuint)(Math.Max(vertexCount, 1) * MeshLayout.Stream0Stride), null, GLEnum.DynamicCopy);
            gl.BindBuffer(GLEnum.ArrayBuffer, 0);
        }

        public void UploadPalette(Matrix4x4[] bones)
        {
            gl.BindBuffer(GLEnum.UniformBuffer, Palette);
            // The whole block is backed once; later frames overwrite the matrices in use.
            if (!_paletteMade) gl.BufferData(GLEnum.UniformBuffer, MaxGpuBones * 64, null, GLEnum.DynamicDraw);
            _paletteMade = true;
            fixed (Matrix4x4* p = bones) gl.BufferSubData(GLEnum.UniformBuffer, 0, (nuint)(bones.Length * 64), p);
            gl.BindBuffer(GLEnum.UniformBuffer, 0);
        }

        public void UploadVertices(float[] stream)
        {
            gl.BindBuffer(GLEnum.ArrayBuffer, Vertices);
            fixed (float* p = stream) gl.BufferSubData(GLEnum.ArrayBuffer, 0, (nuint)(_vertexCount * MeshLayout.Stream0Stride), p);
            gl.BindBuffer(GLEnum.ArrayBuffer, 0);
        }

        public float[] CpuStream(int vertexCount)
        {
            if (_cpu.Length != vertexCount * MeshLayout.Stream0Floats) _cpu = new float[vertexCount * MeshLayout.Stream0Floats];
            return _cpu;
        }

        /// <summary>Stream 0 as a kernel left it in <paramref name="buffer"/>.</summary>
        public float[] ReadBack(uint buffer, int vertexCount)
        {
            if (_rest.Length != vertexCount * MeshLayout.Stream0Floats) _rest = new float[vertexCount * MeshLayout.Stream0Floats];
            _restVersion = -1;
            gl.MemoryBarrier(MemoryBarrierMask.BufferUpdateBarrierBit);
            gl.BindBuffer(GLEnum.CopyReadBuffer, buffer);
            fixed (float* p = _rest) gl.GetBufferSubData(GLEnum.CopyReadBuffer, 0, (nuint)(_rest.Length * 4), p);
            gl.BindBuffer(GLEnum.CopyReadBuffer, 0);
            return _rest;
        }

        /// <summary>The mesh's own stream 0, rebuilt when the mesh changed.</summary>
        public float[] RestStream(Mesh mesh)
        {
            if (_restVersion == mesh.Version && _rest.Length == mesh.VertexCount * MeshLayout.Stream0Floats) return _rest;
            _rest = new float[mesh.VertexCount * MeshLayout.Stream0Floats];
            MeshLayout.WriteStream0(mesh, _rest);
            _restVersion = mesh.Version;
            return _rest;
        }

        public void Delete()
        {
            gl.DeleteBuffer(Vertices);
            gl.DeleteBuffer(Palette);
        }
    }
}
