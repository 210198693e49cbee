using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    /// <summary>Copies the world-space vertices a renderer was last skinned into, as its draws read them: stream 0, ten
    /// floats per vertex (position, normal, tangent), on either skinning path. For a renderer that draws another's
    /// vertices (<see cref="SkinnedMeshRenderer.VertexSource"/>) those are what it drew.</summary>
    /// <returns>False when the renderer has not been skinned on this device.</returns>
    /// <remarks>Waits for the skinning kernels in flight; for checks and diagnostics, not for the frame.</remarks>
    public bool ReadSkinnedVertices(Renderer renderer, Span<float> stream0)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!_skinned.TryGetValue(renderer.PreparedVertexRenderer, out var skinned)) return false;
        MakeCurrent();
        Gl.MemoryBarrier(MemoryBarrierMask.BufferUpdateBarrierBit);
        Gl.BindBuffer(GLEnum.CopyReadBuffer, skinned.Vertices);
        Gl.GetBufferParameter(GLEnum.CopyReadBuffer, GLEnum.BufferSize, out int size);
        if ((long)stream0.Length * sizeof(float) > size)
        {
            Gl.BindBuffer(GLEnum.CopyReadBuffer, 0);
            throw new ArgumentException($"the renderer's skinned vertices hold {size / sizeof(float)} floats, asked for {stream0.Length}", nameof(stream0));
        }
        fixed (float* p = stream0) Gl.GetBufferSubData(GLEnum.CopyReadBuffer, 0, (nuint)(stream0.Length * sizeof(float)), p);
        Gl.BindBuffer(GLEnum.CopyReadBuffer, 0);
        return true;
    }
}
