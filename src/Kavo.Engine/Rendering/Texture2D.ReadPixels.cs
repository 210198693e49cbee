namespace Kavo.Engine;

public sealed partial class Texture2D
{
    /// <summary>Copies pixels of the active render target (<see cref="RenderTexture.Active"/>, else display 0) into this texture.</summary>
    /// <param name="x">Left column of the source area.</param>
    /// <param name="y">Top row of the source area, counted from the top.</param>
    /// <param name="destX">Column of this texture that receives the area's left column.</param>
    /// <param name="destY">Row of this texture (from the top) that receives the area's top row.</param>
    /// <remarks>Call <see cref="Apply"/> afterwards to upload. Parts outside either texture are left out.</remarks>
    public void ReadPixels(int x, int y, int width, int height, int destX, int destY)
    {
        var graphics = (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Graphics;
        var source = graphics.ActiveRenderTexture is { IsAlive: true } active ? active : null;
        var (sourceWidth, sourceHeight) = source is null ? graphics.Device.GetDisplaySize(0) : (source.Width, source.Height);
        // Clip the area to the source and to this texture.
        int left = Math.Max(Math.Max(x, 0), x + Math.Max(-destX, 0));
        int top = Math.Max(Math.Max(y, 0), y + Math.Max(-destY, 0));
        int right = Math.Min(Math.Min(x + width, sourceWidth), x + (Width - destX));
        int bottom = Math.Min(Math.Min(y + height, sourceHeight), y + (Height - destY));
        if (right <= left || bottom <= top) return;
        int w = right - left, h = bottom - top;
        var rgba = new byte[w * h * 4];
        graphics.Device.ReadPixels(source, 0, left, top, w, h, rgba);
        for (int row = 0; row < h; row++)
        {
            int targetRow = destY + (top - y) + row, targetColumn = destX + (left - x);
            rgba.AsSpan(row * w * 4, w * 4).CopyTo(_pixels.AsSpan((targetRow * Width + targetColumn) * 4));
        }
        if (Format == TextureFormat.RGB24)
            for (int i = 3; i < _pixels.Length; i += 4) _pixels[i] = 255;
    }
}
