using System.Runtime.InteropServices;
using Kavo.Engine;
using Kavo.Engine.OpenGL;
using Kavo.Host.HostSide;
using Silk.NET.OpenGL;

namespace Kavo.Host.App;

/// <summary>Writes the role frames the host received as PNG files, read through the GL texture names and turned upright,
/// transparent where the avatar drew nothing.</summary>
/// <remarks>Main thread, between frames: the textures hold the last frame each role's camera rendered. Frames hold colours
/// premultiplied by coverage; PNG keeps them straight, so the edges are divided back out.</remarks>
internal static class RoleFrameCapture
{
    /// <summary>Writes one picture per role that reported a texture: DIR/role-&lt;id&gt;.png, or DIR/role-&lt;id&gt;-&lt;frame&gt;.png
    /// when <paramref name="frame"/> is given.</summary>
    public static void Write(Kavo.Engine.Engine engine, InProcessHost host, string directory, int? frame = null)
    {
        var gl = ((GLGraphicsDevice)engine.Graphics.Device).Gl;
        Directory.CreateDirectory(directory);
        foreach (var (roleId, texture) in host.Textures)
            WriteTexture(gl, (uint)texture, Path.Combine(directory, frame is { } n ? $"role-{roleId}-{n}.png" : $"role-{roleId}.png"));
    }

    /// <summary>Writes the camera frame in GL texture <paramref name="name"/> to <paramref name="path"/>, upright; nothing
    /// when the name is no texture.</summary>
    public static unsafe void WriteTexture(GL gl, uint name, string path)
    {
        if (!gl.IsTexture(name)) return;
        gl.BindTexture(TextureTarget.Texture2D, name);
        gl.GetTexLevelParameter(TextureTarget.Texture2D, 0, GetTextureParameter.TextureWidth, out int width);
        gl.GetTexLevelParameter(TextureTarget.Texture2D, 0, GetTextureParameter.TextureHeight, out int height);
        var pixels = new byte[width * height * 4];
        fixed (byte* p = pixels) gl.GetTexImage(TextureTarget.Texture2D, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        gl.BindTexture(TextureTarget.Texture2D, 0);
        // Frames reach the host turned by half a turn: reversing the pixel order turns them back.
        MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Reverse();
        Unpremultiply(pixels);
        ScreenCapture.WritePng(path, width, height, pixels);
    }

    private static void Unpremultiply(Span<byte> rgba)
    {
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int alpha = rgba[i + 3];
            if (alpha is 0 or 255) continue;
            for (int c = 0; c < 3; c++) rgba[i + c] = (byte)Math.Min(255, (rgba[i + c] * 255 + alpha / 2) / alpha);
        }
    }
}
