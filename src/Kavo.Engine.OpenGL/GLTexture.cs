/*
 * Keeps one GL texture in step with an engine texture. Update binds it, uploads the pixels again
 * if the version differs, then passes the sampling state to ApplySampling, which skips the GL
 * calls when filter and wrap are unchanged. GLRenderTarget shares ApplySampling, with its own
 * cached pair. The texture is left bound to the active unit.
 */
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

/// <summary>The GPU copy of a <see cref="Texture2D"/>, uploaded again when the texture's version changes.</summary>
internal sealed class GLTexture(GL gl)
{
    public uint Handle { get; } = gl.GenTexture();

    public int Version { get; private set; } = -1;

    private (FilterMode, TextureWrapMode) _sampling = ((FilterMode)(-1), (TextureWrapMode)(-1));

    public unsafe void Update(Texture2D texture)
    {
        gl.BindTexture(GLEnum.Texture2D, Handle);
        if (Version != texture.Version)
        {
            Version = texture.Version;
            // Only the stored format varies; the upload below reads four bytes per pixel in each
            // case, so RGB24 data also comes as RGBA and its alpha is dropped.
            var internalFormat = (texture.Format, texture.CompressOnUpload) switch
            {
                (TextureFormat.RGB24, false) => GLEnum.Rgb8,
                (TextureFormat.RGB24, true) => GLEnum.CompressedRgb,
                (_, true) => GLEnum.CompressedRgba,
                _ => GLEnum.Rgba8,
            };
            gl.PixelStore(GLEnum.UnpackAlignment, 4);
            fixed (byte* pixels = texture.RawPixels)
                gl.TexImage2D(GLEnum.Texture2D, 0, (int)internalFormat, (uint)texture.Width, (uint)texture.Height, 0, GLEnum.Rgba, GLEnum.UnsignedByte, pixels);
            if (texture.MipChain) gl.GenerateMipmap(GLEnum.Texture2D);
            // The cached pair does not record whether there are mipmaps. If MipChain changed with
            // this version, the minifying filter must be set again even though filter and wrap are
            // the same.
            _sampling = ((FilterMode)(-1), (TextureWrapMode)(-1));
        }
        ApplySampling(gl, texture, texture.MipChain, ref _sampling);
    }

    /// <summary>Sets filter and wrap parameters of the bound texture when they changed.</summary>
    public static void ApplySampling(GL gl, Texture texture, bool mips, ref (FilterMode, TextureWrapMode) current)
    {
        var wanted = (texture.FilterMode, texture.WrapMode);
        if (current == wanted) return;
        current = wanted;
        // A mipmap filter on a texture with only level 0 can make it incomplete, so without mips
        // Bilinear and the default case both become plain Linear.
        var min = texture.FilterMode switch
        {
            FilterMode.Point => mips ? GLEnum.NearestMipmapNearest : GLEnum.Nearest,
            FilterMode.Bilinear => mips ? GLEnum.LinearMipmapNearest : GLEnum.Linear,
            _ => mips ? GLEnum.LinearMipmapLinear : GLEnum.Linear,
        };
        var wrap = texture.WrapMode switch
        {
            TextureWrapMode.Clamp => GLEnum.ClampToEdge,
            TextureWrapMode.Mirror => GLEnum.MirroredRepeat,
            _ => GLEnum.Repeat,
        };
        gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMinFilter, (int)min);
        // Magnification never reads mipmaps, so only Point differs here.
        gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMagFilter, (int)(texture.FilterMode == FilterMode.Point ? GLEnum.Nearest : GLEnum.Linear));
        gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureWrapS, (int)wrap);
        gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureWrapT, (int)wrap);
    }

    public void Delete() => gl.DeleteTexture(Handle);
}
