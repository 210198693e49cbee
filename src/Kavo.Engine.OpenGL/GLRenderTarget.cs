/*
 * Builds and owns the GL objects of one off-screen target: a framebuffer, its colour storage and,
 * if asked for, a depth buffer. The constructor does all the allocation and either yields a
 * complete framebuffer or deletes what it made and throws. Size, format and sample count are fixed
 * from then on, so a different size takes a new target, and the owner must call Delete on the old
 * one.
 */
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

/// <summary>A framebuffer with a colour texture (or multisampled colour buffer) and an optional depth buffer.</summary>
internal sealed class GLRenderTarget
{
    private readonly GL _gl;
    /// <summary>
    /// Starts as a pair of -1 casts, so the first ApplySampling sets the parameters instead of
    /// finding them unchanged.
    /// </summary>
    private (FilterMode, TextureWrapMode) _sampling = ((FilterMode)(-1), (TextureWrapMode)(-1));

    public GLRenderTarget(GL gl, int width, int height, int depthBits, bool floatColor, int samples)
    {
        _gl = gl;
        Width = width;
        Height = height;
        Samples = samples;
        IsFloat = floatColor;
        Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(GLEnum.Framebuffer, Framebuffer);
        var colorFormat = floatColor ? GLEnum.Rgba32f : GLEnum.Rgba8;
        // One sample or fewer gives a texture that shaders can read; more gives a renderbuffer,
        // and ColorTexture stays 0.
        if (samples > 1)
        {
            ColorBuffer = gl.GenRenderbuffer();
            gl.BindRenderbuffer(GLEnum.Renderbuffer, ColorBuffer);
            gl.RenderbufferStorageMultisample(GLEnum.Renderbuffer, (uint)samples, colorFormat, (uint)width, (uint)height);
            gl.FramebufferRenderbuffer(GLEnum.Framebuffer, GLEnum.ColorAttachment0, GLEnum.Renderbuffer, ColorBuffer);
        }
        else
        {
            ColorTexture = gl.GenTexture();
            gl.BindTexture(GLEnum.Texture2D, ColorTexture);
            // Immutable storage, so compute kernels may bind the texture as an image.
            gl.TexStorage2D(GLEnum.Texture2D, 1, colorFormat, (uint)width, (uint)height);
            gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMinFilter, (int)GLEnum.Linear);
            gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMagFilter, (int)GLEnum.Linear);
            gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureWrapS, (int)GLEnum.ClampToEdge);
            gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureWrapT, (int)GLEnum.ClampToEdge);
            gl.FramebufferTexture2D(GLEnum.Framebuffer, GLEnum.ColorAttachment0, GLEnum.Texture2D, ColorTexture, 0);
        }
        if (depthBits > 0)
        {
            DepthBuffer = gl.GenRenderbuffer();
            gl.BindRenderbuffer(GLEnum.Renderbuffer, DepthBuffer);
            // Depths other than 16 and 24 get the 32-bit float format; 0 or less never comes here
            // and leaves HasDepth false.
            var depthFormat = depthBits switch { 16 => GLEnum.DepthComponent16, 24 => GLEnum.DepthComponent24, _ => GLEnum.DepthComponent32f };
            // Colour and depth must have the same sample count, or the framebuffer is incomplete.
            if (samples > 1) gl.RenderbufferStorageMultisample(GLEnum.Renderbuffer, (uint)samples, depthFormat, (uint)width, (uint)height);
            else gl.RenderbufferStorage(GLEnum.Renderbuffer, depthFormat, (uint)width, (uint)height);
            gl.FramebufferRenderbuffer(GLEnum.Framebuffer, GLEnum.DepthAttachment, GLEnum.Renderbuffer, DepthBuffer);
        }
        gl.BindRenderbuffer(GLEnum.Renderbuffer, 0);
        gl.BindTexture(GLEnum.Texture2D, 0);
        // The check looks at the bound framebuffer, so it has to run before the unbinding below.
        var status = gl.CheckFramebufferStatus(GLEnum.Framebuffer);
        gl.BindFramebuffer(GLEnum.Framebuffer, 0);
        if (status == GLEnum.FramebufferComplete) return;
        // A target that cannot be made leaves no GL objects behind.
        Delete();
        throw new InvalidOperationException($"framebuffer {width}x{height} is incomplete ({status})");
    }

    public uint Framebuffer { get; }
    public uint ColorTexture { get; }
    public uint ColorBuffer { get; }
    public uint DepthBuffer { get; }
    public int Width { get; }
    public int Height { get; }
    public int Samples { get; }
    public bool IsFloat { get; }
    public bool HasDepth => DepthBuffer != 0;

    /// <summary>Applies a render texture's sampling state to the colour texture.</summary>
    public void ApplySampling(Texture texture)
    {
        _gl.BindTexture(GLEnum.Texture2D, ColorTexture);
        // The storage has a single level, so no mipmap filter is wanted. The texture stays bound
        // to the active unit afterwards.
        GLTexture.ApplySampling(_gl, texture, mips: false, ref _sampling);
    }

    public void Delete()
    {
        // A name of 0 means that part was not made. The properties keep their old names, so the
        // target must not be used after this.
        _gl.DeleteFramebuffer(Framebuffer);
        if (ColorTexture != 0) _gl.DeleteTexture(ColorTexture);
        if (ColorBuffer != 0) _gl.DeleteRenderbuffer(ColorBuffer);
        if (DepthBuffer != 0) _gl.DeleteRenderbuffer(DepthBuffer);
    }
}
