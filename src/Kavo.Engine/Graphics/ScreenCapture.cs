using StbImageWriteSharp;

namespace Kavo.Engine;

/// <summary>Screenshots of displays and render textures as PNG files.</summary>
public static class ScreenCapture
{
    private static RenderSystem Graphics => (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Graphics;

    /// <summary>Writes display <paramref name="display"/> to a PNG at the end of this frame, after rendering and before present.</summary>
    public static void CaptureScreenshot(string path, int display = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Graphics.RequestScreenshot(path, display);
    }

    /// <summary>Writes the current pixels of a render texture to a PNG now.</summary>
    public static void CaptureRenderTexture(RenderTexture texture, string path)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (texture.IsEmpty) throw new ArgumentException($"render texture '{texture.Name}' has size {texture.Width}x{texture.Height}", nameof(texture));
        var rgba = new byte[texture.Width * texture.Height * 4];
        Graphics.Device.ReadPixels(texture, 0, 0, 0, texture.Width, texture.Height, rgba);
        WritePng(path, texture.Width, texture.Height, rgba);
    }

    /// <summary>Writes RGBA8 pixels, rows top first, as a PNG file (folders are created).</summary>
    public static void WritePng(string path, int width, int height, byte[] rgba)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
