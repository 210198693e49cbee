/*
 * Checks that a texture with Compress called on it ends up in block storage where the device
 * supports it, and in plain storage otherwise. Pattern paints a test picture, Drawn blits it to a
 * render target and reads the pixels back, and Stored asks OpenGL what it really holds for the
 * texture. The first test draws the same texture before and after compression and compares the two
 * pictures; the second counts mip levels.
 */
using Kavo.Engine.OpenGL.Tests.Support;
using Silk.NET.OpenGL;

namespace Kavo.Engine.OpenGL.Tests.Rendering;

/// <summary>Textures that ask for compression are stored in S3TC blocks where the context has them and still look the same.</summary>
public sealed class TextureCompressionTests : GLTest
{
    private const int Size = 64;

    // Smooth gradients with a sharp edge: what skin textures look like, and where block artefacts would show.
    private static Texture2D Pattern(TextureFormat format, bool mipChain)
    {
        // Alpha runs from 0 at (0, 0) to 126 / 126 = 1 at (63, 63), and blue jumps at x = 32.
        // Apply is left to the caller.
        var texture = new Texture2D(Size, Size, format, mipChain, "pattern");
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                texture.SetPixel(x, y, new Color(x / (Size - 1f), y / (Size - 1f), x < Size / 2 ? 0.2f : 0.8f, (x + y) / (2f * Size - 2f)));
        return texture;
    }

    private Pixels Drawn(Texture2D texture)
    {
        var target = new RenderTexture(Size, Size, 0);
        Graphics.Blit(texture, target);
        return Pixels.Read(target);
    }

    private (int Format, bool Compressed, int Levels) Stored(Texture2D texture)
    {
        var gl = Device.Gl;
        gl.BindTexture(TextureTarget.Texture2D, (uint)texture.GetNativeTexturePtr());
        // Level queries answer for the bound texture, so they must stay between the bind above and
        // the unbind below.
        gl.GetTexLevelParameter(GLEnum.Texture2D, 0, GLEnum.TextureCompressed, out int compressed);
        int levels = 0;
        while (levels < 16)
        {
            gl.GetTexLevelParameter(GLEnum.Texture2D, levels, GLEnum.TextureWidth, out int width);
            // A level that was never defined reports width 0, which ends the count; 16 is only an
            // upper bound.
            if (width == 0) break;
            levels++;
        }
        gl.BindTexture(TextureTarget.Texture2D, 0);
        return ((int)Device.InternalFormatOf(texture), compressed != 0, levels);
    }

    [SkippableTheory]
    [InlineData(TextureFormat.RGB24, 0x83F0, false)]
    [InlineData(TextureFormat.RGBA32, 0x83F3, true)]
    public void A_compressed_texture_is_stored_in_blocks_and_draws_like_the_original(TextureFormat format, int blockFormat, bool alpha)
    {
        // The getter creates the engine on first use, or skips or fails the test, before any
        // texture is made.
        _ = Engine;
        var texture = Pattern(format, mipChain: false);
        var plain = Drawn(texture);

        texture.Compress();
        texture.Apply();
        var compressed = Drawn(texture);

        var stored = Stored(texture);
        if (Device.SupportsBlockCompression) Assert.Equal((blockFormat, true, 1), stored);
        else Assert.Equal(((int)(alpha ? GLEnum.Rgba8 : GLEnum.Rgb8), false, 1), stored);
        int worst = 0;
        // Every fourth byte is alpha, which is left out for RGB24 because that format stores none.
        for (int i = 0; i < plain.Rgba.Length; i++)
            if (alpha || i % 4 != 3) worst = Math.Max(worst, Math.Abs(plain.Rgba[i] - compressed.Rgba[i]));
        Assert.InRange(worst, 0, 24);
        Assert.Empty(Errors);
    }

    [SkippableFact]
    public void A_compressed_texture_with_mip_maps_gets_every_level()
    {
        _ = Engine;
        var texture = Pattern(TextureFormat.RGB24, mipChain: true);
        texture.Compress();
        texture.Apply();

        var stored = Stored(texture);

        // 64, 32, 16, 8, 4, 2 and 1 make seven levels.
        Assert.Equal(7, stored.Levels);
        Assert.Equal(Device.SupportsBlockCompression, stored.Compressed);
        Assert.Empty(Errors);
    }
}
