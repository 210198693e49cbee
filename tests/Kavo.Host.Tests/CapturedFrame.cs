using StbImageSharp;

namespace Kavo.Host.Tests;

/// <summary>A role frame captured as PNG, read for where the avatar is: a pixel belongs to the avatar when its colour is
/// away from the background, the colour of the frame's top-left corner.</summary>
internal sealed class CapturedFrame
{
    private const int BackgroundTolerance = 40;

    private readonly ImageResult _image;

    private CapturedFrame(ImageResult image) => _image = image;

    public int Width => _image.Width;

    public int Height => _image.Height;

    public static CapturedFrame Load(string png) =>
        new(ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha));

    public bool IsAvatar(int x, int y)
    {
        byte[] d = _image.Data;
        int i = (y * _image.Width + x) * 4;
        return Math.Abs(d[i] - d[0]) + Math.Abs(d[i + 1] - d[1]) + Math.Abs(d[i + 2] - d[2]) >= BackgroundTolerance;
    }

    /// <summary>The avatar's pixels and their middle across the width as a fraction of it (NaN without any).</summary>
    public (int Count, float Middle) Avatar()
    {
        long sum = 0;
        int count = 0;
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            if (!IsAvatar(x, y)) continue;
            sum += x;
            count++;
        }
        return (count, count == 0 ? float.NaN : (float)sum / count / Width);
    }
}
