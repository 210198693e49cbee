namespace Kavo.Engine;

/// <summary>Immediate drawing outside cameras.</summary>
public static class Graphics
{
    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="target"/> (none: display 0) through a material ("Kavo/Blit" by default).</summary>
    /// <remarks>The source is bound as the material's "_MainTex".</remarks>
    public static void Blit(Texture? source, RenderTexture? target, Material? material = null)
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("no engine has been created");
        engine.Graphics.Blit(source, target, material);
    }
}
