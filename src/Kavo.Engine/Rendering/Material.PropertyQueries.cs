namespace Kavo.Engine;

public sealed partial class Material
{
    /// <summary>True when the shader declares a colour uniform (<c>vec4</c> or <c>vec3</c>) of that name.</summary>
    /// <remarks>Asks the shader, not the values set on the material: a glTF import sets "_Color" on every material,
    /// whether its shader reads it or not.</remarks>
    public bool HasColor(string name) => ShaderDeclares(name, "vec4") || ShaderDeclares(name, "vec3");

    /// <summary>True when the shader declares a <c>vec4</c> uniform of that name.</summary>
    public bool HasVector(string name) => ShaderDeclares(name, "vec4");

    /// <summary>True when the shader declares a <c>float</c> uniform of that name.</summary>
    public bool HasFloat(string name) => ShaderDeclares(name, "float");

    /// <summary>True when the shader declares an <c>int</c> uniform of that name.</summary>
    public bool HasInt(string name) => ShaderDeclares(name, "int");

    /// <summary>True when the shader declares a <c>sampler2D</c> uniform of that name.</summary>
    public bool HasTexture(string name) => ShaderDeclares(name, "sampler2D");

    private bool ShaderDeclares(string name, string glslType) =>
        name is not null && _shader.Source.Uniforms.TryGetValue(name, out var declared) && declared == glslType;
}
