using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

/// <summary>The buffer blocks and uniforms of a linked compute program, read once so that dispatches allocate nothing.</summary>
internal sealed class GLComputeInterface
{
    private GLComputeInterface(string[] blocks, Uniform[] uniforms)
    {
        Blocks = blocks;
        Uniforms = uniforms;
    }

    /// <summary>Shader storage block names by block index.</summary>
    public string[] Blocks { get; }

    /// <summary>Active uniforms with a location, in the program's order.</summary>
    public Uniform[] Uniforms { get; }

    public static GLComputeInterface Inspect(GL gl, uint program)
    {
        gl.GetProgramInterface(program, GLEnum.ShaderStorageBlock, GLEnum.ActiveResources, out int blockCount);
        var blocks = new string[blockCount];
        for (uint i = 0; i < blockCount; i++)
        {
            gl.GetProgramResourceName(program, GLEnum.ShaderStorageBlock, i, 256, out uint _, out string name);
            blocks[i] = name;
        }
        gl.GetProgram(program, GLEnum.ActiveUniforms, out int uniformCount);
        var uniforms = new List<Uniform>(uniformCount);
        for (uint i = 0; i < uniformCount; i++)
        {
            string name = gl.GetActiveUniform(program, i, out _, out UniformType type);
            int location = gl.GetUniformLocation(program, name);
            if (location >= 0) uniforms.Add(new Uniform(name, location, type));
        }
        return new GLComputeInterface(blocks, uniforms.ToArray());
    }

    public readonly record struct Uniform(string Name, int Location, UniformType Type);
}
