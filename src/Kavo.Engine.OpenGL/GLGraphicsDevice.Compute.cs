/*
 * Runs compute kernels with the buffers, images, textures and numbers a caller has bound by name.
 * Dispatch gets the compiled kernel and its reflected interface, and BindBuffers and BindUniforms
 * walk that interface and look each name up in the bindings. A missing buffer, image or texture
 * skips the whole dispatch, usually with a logged error. After the dispatch a barrier makes the
 * results visible, and the bound render textures get a new version.
 */
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    // GL_IMAGE_2D, which the binding's uniform type list lacks.
    private const UniformType Image2D = (UniformType)0x904D;

    public void Dispatch(ComputeShader shader, int kernel, ComputeBindings bindings, int groupsX, int groupsY, int groupsZ)
    {
        MakeCurrent();
        if (_compiler.Kernel(shader, kernel) is not { } program) return;
        var layout = program.Compute(Gl);
        // Must precede BindUniforms, whose uniform calls act on the current program.
        Gl.UseProgram(program.Handle);
        if (!BindBuffers(program.Handle, layout, bindings, shader, kernel) || !BindUniforms(layout, bindings, shader, kernel)) return;
        Gl.DispatchCompute((uint)groupsX, (uint)groupsY, (uint)groupsZ);
        // Whatever reads the results next (a draw's vertex fetch, a texture fetch, another dispatch, a read-back) sees them.
        Gl.MemoryBarrier(MemoryBarrierMask.AllBarrierBits);
        // Bindings don't say which textures the kernel wrote, so each bound render texture is
        // marked as changed, even one that was only sampled.
        foreach (var texture in bindings.TextureMap.Values)
            if (texture is RenderTexture target) target.RenderVersion++;
    }

    // Built only when an error is logged, so dispatches allocate nothing.
    private static string DescribeKernel(ComputeShader shader, int kernel) => $"compute shader '{shader.Name}' kernel '{shader.Kernels[kernel].Name}'";

    /// <summary>
    /// Gives each storage block a binding point equal to its index, so block 2 reads the buffer
    /// bound at point 2. Stops at the first buffer that is missing or no longer valid.
    /// </summary>
    private bool BindBuffers(uint program, GLComputeInterface layout, ComputeBindings bindings, ComputeShader shader, int kernel)
    {
        for (uint i = 0; i < layout.Blocks.Length; i++)
        {
            string name = layout.Blocks[i];
            if (!bindings.BufferMap.TryGetValue(name, out var buffer) || !buffer.IsValid)
            {
                _engine.Log.LogError($"{DescribeKernel(shader, kernel)}: buffer '{name}' is not set; dispatch skipped");
                return false;
            }
            Gl.ShaderStorageBlockBinding(program, i, i);
            Gl.BindBufferBase(GLEnum.ShaderStorageBuffer, i, BufferHandle(buffer));
        }
        return true;
    }

    /// <summary>
    /// Numbers that aren't bound are skipped without an error, and the program keeps the value it
    /// had before; images and textures are required.
    /// </summary>
    private bool BindUniforms(GLComputeInterface layout, ComputeBindings bindings, ComputeShader shader, int kernel)
    {
        // Images and samplers count their units separately. An image, a sampler and another image
        // get image unit 0, texture unit 0 and image unit 1.
        uint imageUnit = 0;
        int textureUnit = 0;
        foreach (var (name, location, type) in layout.Uniforms)
        {
            switch (type)
            {
                case UniformType.Int or UniformType.Bool or UniformType.UnsignedInt:
                    if (bindings.Ints.TryGetValue(name, out var integer)) Gl.Uniform1(location, integer);
                    break;
                case UniformType.Float:
                    if (bindings.Floats.TryGetValue(name, out var number)) Gl.Uniform1(location, number);
                    break;
                case UniformType.FloatVec4:
                    if (bindings.Vectors.TryGetValue(name, out var v)) Gl.Uniform4(location, v.X, v.Y, v.Z, v.W);
                    break;
                case Image2D:
                    // Making the target binds its texture: do it on the unit the next sampler takes, which that sampler rebinds.
                    Gl.ActiveTexture(GLEnum.Texture0 + textureUnit);
                    if (!bindings.TextureMap.TryGetValue(name, out var image) || image is not RenderTexture { EnableRandomWrite: true } target || RenderTargetOf(target) is not { } gpu)
                    {
                        _engine.Log.LogError($"{DescribeKernel(shader, kernel)}: image '{name}' needs a render texture with random write; dispatch skipped");
                        return false;
                    }
                    // Binds mip level 0 for reading and writing, in a format that follows the
                    // target's own colour type.
                    Gl.BindImageTexture(imageUnit, gpu.ColorTexture, 0, false, 0, GLEnum.ReadWrite, gpu.IsFloat ? GLEnum.Rgba32f : GLEnum.Rgba8);
                    // The uniform receives the unit just bound, and the counter then moves on to
                    // the next image.
                    Gl.Uniform1(location, (int)imageUnit++);
                    break;
                case UniformType.Sampler2D:
                    if (!bindings.TextureMap.TryGetValue(name, out var sampled))
                    {
                        _engine.Log.LogError($"{DescribeKernel(shader, kernel)}: texture '{name}' is not set; dispatch skipped");
                        return false;
                    }
                    // Uploads and sampling changes bind the texture, so its own unit must be the active one first.
                    Gl.ActiveTexture(GLEnum.Texture0 + textureUnit);
                    uint texture = SampledTexture(sampled, shader);
                    if (texture == 0)
                    {
                        // Leaves unit 0 active on failure too, as the normal exit does.
                        Gl.ActiveTexture(GLEnum.Texture0);
                        return false;
                    }
                    Gl.BindTexture(GLEnum.Texture2D, texture);
                    Gl.Uniform1(location, textureUnit++);
                    break;
            }
        }
        Gl.ActiveTexture(GLEnum.Texture0);
        return true;
    }
}
