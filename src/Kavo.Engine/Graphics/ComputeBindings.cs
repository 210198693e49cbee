using System.Numerics;

namespace Kavo.Engine;

/// <summary>What one dispatch binds: buffers and textures of the kernel, numbers of the whole shader, by name.</summary>
public sealed class ComputeBindings
{
    internal Dictionary<string, GraphicsBuffer> BufferMap { get; } = new(StringComparer.Ordinal);
    internal Dictionary<string, Texture> TextureMap { get; } = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, GraphicsBuffer> Buffers => BufferMap;

    public IReadOnlyDictionary<string, Texture> Textures => TextureMap;

    public IReadOnlyDictionary<string, int> Ints { get; internal set; } = new Dictionary<string, int>();

    public IReadOnlyDictionary<string, float> Floats { get; internal set; } = new Dictionary<string, float>();

    public IReadOnlyDictionary<string, Vector4> Vectors { get; internal set; } = new Dictionary<string, Vector4>();
}
