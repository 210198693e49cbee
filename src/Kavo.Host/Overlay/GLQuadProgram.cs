using Silk.NET.OpenGL;

namespace Kavo.Host.Overlay;

/// <summary>Compiles a small vertex/fragment program for the overlay's own raw GL drawing.</summary>
internal static class GLQuadProgram
{
    /// <exception cref="InvalidOperationException">A stage does not compile or the program does not link.</exception>
    public static uint Build(GL gl, string vertex, string fragment)
    {
        uint vs = Compile(gl, ShaderType.VertexShader, vertex);
        uint fs = Compile(gl, ShaderType.FragmentShader, fragment);
        uint program = gl.CreateProgram();
        gl.AttachShader(program, vs);
        gl.AttachShader(program, fs);
        gl.LinkProgram(program);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        gl.GetProgram(program, ProgramPropertyARB.LinkStatus, out int linked);
        if (linked == 0)
        {
            string log = gl.GetProgramInfoLog(program);
            gl.DeleteProgram(program);
            throw new InvalidOperationException("overlay program does not link: " + log);
        }
        return program;
    }

    private static uint Compile(GL gl, ShaderType type, string source)
    {
        uint shader = gl.CreateShader(type);
        gl.ShaderSource(shader, source);
        gl.CompileShader(shader);
        gl.GetShader(shader, ShaderParameterName.CompileStatus, out int compiled);
        if (compiled != 0) return shader;
        string log = gl.GetShaderInfoLog(shader);
        gl.DeleteShader(shader);
        throw new InvalidOperationException($"overlay {type} does not compile: {log}");
    }

    /// <summary>Column-major projection from pixels (origin top-left) to clip space on a top-first surface.</summary>
    public static float[] PixelProjection(float width, float height) =>
    [
        2f / width, 0, 0, 0,
        0, 2f / height, 0, 0,
        0, 0, -1, 0,
        -1, -1, 0, 1,
    ];
}
