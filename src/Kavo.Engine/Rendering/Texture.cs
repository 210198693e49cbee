namespace Kavo.Engine;

/// <summary>Base of every texture: size and sampling state.</summary>
public abstract partial class Texture : EngineObject
{
    protected Texture(string name, int width, int height) : base(name)
    {
        // A zero size is accepted so that a bad size from outside fails at its use (an error naming the
        // texture, the draw skipped) instead of throwing where the texture is made.
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' size {width}x{height} must not be negative");
        Width = width;
        Height = height;
    }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    /// <summary>True when the texture has no pixels (a width or height of 0).</summary>
    public bool IsEmpty => Width == 0 || Height == 0;
}

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
