namespace Kavo.Engine;

/// <summary>A shader asset: parsed GLSL source that the graphics device compiles per keyword variant.</summary>
public sealed partial class Shader : EngineObject
{
    public Shader(ShaderSource source) : base(source.Name)
    {
        Source = source;
    }

    /// <summary>Parses shader text.</summary>
    /// <exception cref="FormatException">The text does not follow the shader format.</exception>
    public static Shader FromText(string text, string fallbackName) => new(ShaderSource.Parse(text, fallbackName));

    public ShaderSource Source { get; }

    /// <summary>Default render queue of materials that use this shader.</summary>
    public int RenderQueue => Source.Queue;

    /// <summary>The current engine's shader of that name, or none.</summary>
    public static Shader? Find(string name) => Engine.Current?.Shaders.Find(name);

    /// <summary>True when the source declares a uniform of that name.</summary>
    public bool HasProperty(string name) => Source.Uniforms.ContainsKey(name);
}
