using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    private Shader _fxaa = null!;

    private void CreatePostAntialiasing() => _fxaa = Shader.FromText(PostAntialiasingShader.Source, PostAntialiasingShader.Name);

    /// <summary>Writes the anti-aliased picture at (<paramref name="sx"/>, <paramref name="sy"/>) of the single-sampled
    /// <paramref name="source"/> into the area of <paramref name="target"/> of the same size, in one draw: pixels without
    /// contrast are copied, edge pixels blended.</summary>
    private void Antialias(GLRenderTarget source, int sx, int sy, GLRenderTarget target, int x, int y, int w, int h)
    {
        if (_compiler.Variant(_fxaa, null, s_noKeywords) is not { } program) return;
        Gl.BindFramebuffer(GLEnum.Framebuffer, target.Framebuffer);
        Gl.Viewport(x, y, (uint)w, (uint)h);
        Gl.Disable(EnableCap.ScissorTest);
        Gl.UseProgram(program.Handle);
        ApplyState(_fxaa.Source);
        Gl.ActiveTexture(GLEnum.Texture0);
        Gl.BindTexture(GLEnum.Texture2D, source.ColorTexture);
        SetInt(program.Engine("kavo_FxaaSource"), 0);
        SetVector4(program.Engine("kavo_FxaaArea"), new System.Numerics.Vector4(sx - x, sy - y, 1f / source.Width, 1f / source.Height));
        SetVector4(program.Engine("kavo_FxaaBounds"), new System.Numerics.Vector4(
            (sx + 0.5f) / source.Width, (sy + 0.5f) / source.Height, (sx + w - 0.5f) / source.Width, (sy + h - 0.5f) / source.Height));
        SetVector4(program.Engine("kavo_FxaaTexels"), new System.Numerics.Vector4(sx, sy, sx + w - 1, sy + h - 1));
        BindShadow(program, null, default);
        DrawQuad(program);
    }
}
