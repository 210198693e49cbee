using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    private Shader _fxaa = null!;

    private void CreatePostAntialiasing() => _fxaa = Shader.FromText(PostAntialiasingShader.Source, PostAntialiasingShader.Name);

    /// <summary>Writes the anti-aliased <paramref name="source"/> (a single-sampled target of the area's size) into the area of
    /// <paramref name="target"/>: a copy of every pixel, then the edge pixels blended by the pass.</summary>
    private void Antialias(GLRenderTarget source, GLRenderTarget target, int x, int y, int w, int h)
    {
        Copy(source, target, x, y, w, h, BlitFramebufferFilter.Nearest);
        if (_compiler.Variant(_fxaa, null, s_noKeywords) is not { } program) return;
        Gl.BindFramebuffer(GLEnum.Framebuffer, target.Framebuffer);
        Gl.Viewport(x, y, (uint)w, (uint)h);
        Gl.Disable(EnableCap.ScissorTest);
        Gl.UseProgram(program.Handle);
        ApplyState(_fxaa.Source);
        Gl.ActiveTexture(GLEnum.Texture0);
        Gl.BindTexture(GLEnum.Texture2D, source.ColorTexture);
        SetInt(program.Engine("kavo_FxaaSource"), 0);
        SetVector4(program.Engine("kavo_FxaaArea"), new System.Numerics.Vector4(x, y, 1f / source.Width, 1f / source.Height));
        BindShadow(program, null, default);
        DrawQuad(program);
    }
}
