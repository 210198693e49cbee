using Kavo.Engine;
using Kavo.Engine.OpenGL;
using Kavo.TestSupport;
using Silk.NET.OpenGL;

namespace KavoAvatar.Tests.Support;

/// <summary>Reads textures by the GL names the host received, the way a host does.</summary>
public static unsafe class GLTextures
{
    /// <summary>A hidden-window OpenGL device for tests marked as needing OpenGL (<c>[SkippableFact]</c>): engine creation
    /// fails the test, with the reason the test script reports, when no GL 4.3 context can be had, and skips it in a run
    /// without GL.</summary>
    /// <param name="computeSkinning">Skin with the device's compute kernel (else on the CPU, uploaded).</param>
    public static Func<IGraphicsDevice> Device(int width = 64, int height = 64, bool computeSkinning = true)
    {
        var device = OpenGLGraphics.Device(new GLDeviceOptions(Hidden: true, Width: width, Height: height, ComputeSkinning: computeSkinning));
        return () =>
        {
            GLRequirement.SkipWhenUnwanted();
            try
            {
                return device();
            }
            catch (GLUnavailableException e)
            {
                throw GLRequirement.Unavailable("no OpenGL 4.3 core context: " + e.Message);
            }
        };
    }

    /// <summary>The same as <see cref="Device"/>: every OpenGL device of these tests is marked.</summary>
    public static Func<IGraphicsDevice> MarkedDevice(bool computeSkinning = true) => Device(computeSkinning: computeSkinning);

    public static GL Gl(Engine engine) => ((GLGraphicsDevice)engine.Graphics.Device).Gl;

    public static bool Exists(Engine engine, int name) => Gl(engine).IsTexture((uint)name);

    /// <summary>The texture's pixels as RGBA8, rows in storage order (the top of the picture first).</summary>
    public static (int Width, int Height, byte[] Rgba) Read(Engine engine, int name)
    {
        var gl = Gl(engine);
        gl.BindTexture(TextureTarget.Texture2D, (uint)name);
        gl.GetTexLevelParameter(TextureTarget.Texture2D, 0, GetTextureParameter.TextureWidth, out int width);
        gl.GetTexLevelParameter(TextureTarget.Texture2D, 0, GetTextureParameter.TextureHeight, out int height);
        var pixels = new byte[width * height * 4];
        fixed (byte* p = pixels) gl.GetTexImage(TextureTarget.Texture2D, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        gl.BindTexture(TextureTarget.Texture2D, 0);
        return (width, height, pixels);
    }

    /// <summary>The colour at a point given in fractions of the width and height (0, 0: first column of the first row).</summary>
    public static Color At((int Width, int Height, byte[] Rgba) image, float x, float y)
    {
        int column = Math.Clamp((int)(x * image.Width), 0, image.Width - 1), row = Math.Clamp((int)(y * image.Height), 0, image.Height - 1);
        int i = (row * image.Width + column) * 4;
        return new Color(image.Rgba[i] / 255f, image.Rgba[i + 1] / 255f, image.Rgba[i + 2] / 255f, image.Rgba[i + 3] / 255f);
    }
}
