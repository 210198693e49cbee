using Kavo.Engine;

namespace KavoAvatar.Tests.Support;

/// <summary>A role's exported frame turned upright (the host receives it half a turn round), as a person sees it.</summary>
public sealed class ExportedPicture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>RGBA8, rows top first, the left of the picture first in each row.</summary>
    public byte[] Rgba { get; } = rgba;

    /// <summary>The frame of the texture named <paramref name="textureName"/>, read as the host would and turned upright.</summary>
    public static ExportedPicture Read(Engine engine, int textureName)
    {
        var (width, height, rgba) = GLTextures.Read(engine, textureName);
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan()).Reverse();
        return new ExportedPicture(width, height, rgba);
    }

    /// <summary>The frame of role <paramref name="id"/> the host received last, turned upright; it must be
    /// <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static ExportedPicture Last(Engine engine, InProcessHost host, RoleID id, int width, int height)
    {
        var picture = Read(engine, host.Textures.Last(t => t.RoleId == id).TextureId);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        return picture;
    }

    /// <summary>Whether the pixel at (x, y) differs from <paramref name="other"/>'s by more than <paramref name="threshold"/>,
    /// the sum of the three colour differences.</summary>
    public bool Differs(ExportedPicture other, int x, int y, int threshold = 24)
    {
        int i = (y * Width + x) * 4;
        return Math.Abs(Rgba[i] - other.Rgba[i]) + Math.Abs(Rgba[i + 1] - other.Rgba[i + 1]) + Math.Abs(Rgba[i + 2] - other.Rgba[i + 2]) > threshold;
    }

    /// <summary>How many pixels differ from <paramref name="other"/>'s (see <see cref="Differs"/>).</summary>
    public int Changed(ExportedPicture other, int threshold = 24)
    {
        int changed = 0;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
            if (Differs(other, x, y, threshold)) changed++;
        return changed;
    }

    /// <summary>Writes the picture to TestResults/<paramref name="folder"/>/<paramref name="name"/>.png for a look.</summary>
    public void Save(string folder, string name)
    {
        var path = Path.Combine(TestResults(), folder);
        Directory.CreateDirectory(path);
        ScreenCapture.WritePng(Path.Combine(path, name + ".png"), Width, Height, Rgba);
    }

    private static string TestResults()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kavo.slnx"))) return Path.Combine(dir.FullName, "TestResults");
        return Path.Combine(Directory.GetCurrentDirectory(), "TestResults");
    }
}
