namespace Kavo.Engine;

/// <summary>The shaders an engine knows by name: its built-in ones and those registered by loaders.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class ShaderLibrary
{
    private readonly Dictionary<string, Shader> _shaders = new(StringComparer.Ordinal);

    /// <summary>Registers a shader under its name; a live shader of the same name stays unless <paramref name="replace"/>.</summary>
    public void Register(Shader shader, bool replace = false)
    {
        ArgumentNullException.ThrowIfNull(shader);
        if (!replace && _shaders.TryGetValue(shader.Name, out var existing) && existing.IsAlive) return;
        _shaders[shader.Name] = shader;
    }

    /// <summary>The live shader of that name, or none.</summary>
    public Shader? Find(string name) =>
        _shaders.TryGetValue(name, out var shader) && shader.IsAlive ? shader : null;

    public IEnumerable<Shader> All => _shaders.Values.Where(s => s.IsAlive);
}
