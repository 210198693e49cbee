using System.Runtime.InteropServices;
using Kavo.Engine;
using Kavo.Engine.OpenGL;
using Kavo.Host.HostSide;
using Silk.NET.OpenGL;

namespace Kavo.Host.App;

/// <summary>Writes the role frames the host received as PNG files, read through the GL texture names and turned upright.</summary>
/// <remarks>Main thread, between frames: the textures hold the last frame each role's camera rendered.</remarks>
internal static class RoleFrameCapture
{
    /// <summary>Writes one picture per role that reported a texture: DIR/role-&lt;id&gt;.png, or DIR/role-&lt;id&gt;-&lt;frame&gt;.png
    /// when <paramref name="frame"/> is given.</summary>
    public static unsafe void Write(Kavo.Engine.Engine engine, InProcessHost host, string directory, int? frame = null)
    {
        var gl = ((GLGraphicsDevice)engine.Graphics.Device).Gl;
        Directory.CreateDirectory(directory);
        foreach (var (roleId, texture) in host.Textures)
        {
            uint name = (uint)texture;
            if (!gl.IsTexture(name)) continue;
            gl.BindTexture(TextureTarget.Texture2D, name);
            gl.GetTexLevelParameter(TextureTarget.Texture2D, 0, GetTextureParameter.TextureWidth, out int width);
            gl.GetTexLevelParameter(TextureTarget.Texture2D, 0, GetTextureParameter.TextureHeight, out int height);
            var pixels = new byte[width * height * 4];
            fixed (byte* p = pixels) gl.GetTexImage(TextureTarget.Texture2D, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
            gl.BindTexture(TextureTarget.Texture2D, 0);
            // Frames reach the host turned by half a turn: reversing the pixel order turns them back.
            MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Reverse();
            var file = frame is { } n ? $"role-{roleId}-{n}.png" : $"role-{roleId}.png";
            ScreenCapture.WritePng(Path.Combine(directory, file), width, height, pixels);
        }
    }
}
