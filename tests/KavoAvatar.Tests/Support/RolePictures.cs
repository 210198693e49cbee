using System.Runtime.InteropServices;
using Kavo.Engine;

namespace KavoAvatar.Tests.Support;

/// <summary>A role's exported frames as people look at them: read through the texture name the host received last,
/// turned upright (the export is turned half a round) and written as PNGs under TestResults/.</summary>
public static class RolePictures
{
    /// <summary>The frame of role <paramref name="id"/> the host received last, upright, RGBA rows from the top.</summary>
    public static byte[] Upright(Engine engine, InProcessHost host, RoleID id, int width, int height)
    {
        var image = GLTextures.Read(engine, host.Textures.Last(t => t.RoleId == id).TextureId);
        Assert.Equal((width, height), (image.Width, image.Height));
        var upright = (byte[])image.Rgba.Clone();
        MemoryMarshal.Cast<byte, uint>(upright.AsSpan()).Reverse();
        return upright;
    }

    /// <summary>Writes <paramref name="rgba"/> as TestResults/<paramref name="folder"/>/<paramref name="name"/>.png.</summary>
    public static void Write(string folder, string name, int width, int height, byte[] rgba)
    {
        var dir = Path.Combine(TestResults(), folder);
        Directory.CreateDirectory(dir);
        ScreenCapture.WritePng(Path.Combine(dir, name + ".png"), width, height, rgba);
    }

    private static string TestResults()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavo.slnx"))) return Path.Combine(dir.FullName, "TestResults");
        return Path.Combine(Directory.GetCurrentDirectory(), "TestResults");
    }
}
