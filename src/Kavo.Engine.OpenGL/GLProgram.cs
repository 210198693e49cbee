using System.Numerics;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

/// <summary>A linked program with its engine uniforms and its material uniforms and their defaults.</summary>
internal sealed class GLProgram
{
    private readonly Dictionary<string, int> _engineUniforms = new(StringComparer.Ordinal);
    private GLComputeInterface? _compute;

    private GLProgram(uint handle) => Handle = handle;

    public uint Handle { get; }

    /// <summary>Uniforms that materials set by name (everything not named "kavo_...").</summary>
    public List<MaterialUniform> MaterialUniforms { get; } = new();

    /// <summary>Location of an engine uniform, or -1.</summary>
    public int Engine(string name) => _engineUniforms.GetValueOrDefault(name, -1);

    /// <summary>The blocks and uniforms a compute program binds, read on first use.</summary>
    public GLComputeInterface Compute(GL gl) => _compute ??= GLComputeInterface.Inspect(gl, Handle);

    /// <summary>Reads the active uniforms after linking, assigns texture units and records initial values as defaults.</summary>
    public static unsafe GLProgram Inspect(GL gl, uint handle)
    {
        var program = new GLProgram(handle);
        gl.GetProgram(handle, GLEnum.ActiveUniforms, out int count);
        int unit = 0;
        var values = stackalloc float[4];
        for (uint i = 0; i < count; i++)
        {
            string name = gl.GetActiveUniform(handle, i, out int size, out UniformType type);
            int bracket = name.IndexOf('[');
            if (bracket >= 0) name = name[..bracket];
            int location = gl.GetUniformLocation(handle, name);
            if (location < 0) continue;
            if (name.StartsWith("kavo_", StringComparison.Ordinal))
            {
                program._engineUniforms[name] = location;
                continue;
            }
            var kind = type switch
            {
                UniformType.Float => UniformKind.Float,
                UniformType.Int or UniformType.Bool or UniformType.UnsignedInt => UniformKind.Int,
                UniformType.FloatVec4 => UniformKind.Vector,
                UniformType.FloatVec3 => UniformKind.Vector3,
                UniformType.FloatVec2 => UniformKind.Vector2,
                UniformType.Sampler2D => UniformKind.Texture,
                _ => UniformKind.Other,
            };
            if (kind == UniformKind.Other) continue;
            var uniform = new MaterialUniform(name, location, kind);
            switch (kind)
            {
                case UniformKind.Texture:
                    if (unit >= ShaderPrelude.MaterialTextureUnits) continue;
                    uniform.Unit = unit++;
                    gl.ProgramUniform1(handle, location, uniform.Unit);
                    break;
                case UniformKind.Int:
                    gl.GetUniform(handle, location, out int intValue);
                    uniform.DefaultInt = intValue;
                    break;
                default:
                    gl.GetUniform(handle, location, values);
                    uniform.Default = new Vector4(values[0], kind >= UniformKind.Vector2 ? values[1] : 0, kind >= UniformKind.Vector3 ? values[2] : 0, kind == UniformKind.Vector ? values[3] : 0);
                    break;
            }
            program.MaterialUniforms.Add(uniform);
        }
        return program;
    }
}

internal enum UniformKind
{
    Float,
    Vector2,
    Vector3,
    Vector,
    Int,
    Texture,
    Other,
}

/// <summary>A material-facing uniform: name, location, kind, texture unit and the value it has when a material sets none.</summary>
internal sealed class MaterialUniform(string name, int location, UniformKind kind)
{
    public string Name { get; } = name;
    public int Location { get; } = location;
    public UniformKind Kind { get; } = kind;
    public int Unit { get; set; }
    public Vector4 Default { get; set; }
    public int DefaultInt { get; set; }
}
