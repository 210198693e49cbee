using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL;

public sealed unsafe partial class GLGraphicsDevice
{
    private const string S3tcExtension = "GL_EXT_texture_compression_s3tc";
    private bool? _blockCompression;

    /// <summary>True when the context stores S3TC blocks (BC1, BC3), the format compressed textures are uploaded in.</summary>
    /// <remarks>Without it a texture that asks for compression is uploaded uncompressed; the engine log says so once.</remarks>
    public bool SupportsBlockCompression => _blockCompression ??= DetectBlockCompression();

    /// <summary>The GL internal format of a texture's GPU copy (making the copy when needed); 0 when it has none.</summary>
    public GLEnum InternalFormatOf(Texture2D texture) => TextureOf(texture) != 0 && _textures.TryGetValue(texture, out var gpu) ? gpu.InternalFormat : 0;

    private bool DetectBlockCompression()
    {
        int count = Gl.GetInteger(GLEnum.NumExtensions);
        for (uint i = 0; i < count; i++)
            if (Gl.GetStringS(GLEnum.Extensions, i) == S3tcExtension) return true;
        _engine.Log.Log($"OpenGL: {S3tcExtension} is not supported; textures that ask for compression are uploaded uncompressed");
        return false;
    }
}
