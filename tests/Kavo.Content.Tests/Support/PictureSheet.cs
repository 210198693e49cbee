/*
 * Collects pictures in memory and, on Write, copies them row by row into one RGBA buffer, left to
 * right and then down.
 */
using Kavo.Engine;

namespace Kavo.Content.Tests.Support;

/// <summary>Lays equally sized RGBA8 pictures (rows top first) out in a grid and writes the sheet as one PNG.</summary>
public sealed class PictureSheet(int cellWidth, int cellHeight, int columns)
{
    private readonly List<byte[]> _cells = new();

    public void Add(byte[] rgba)
    {
        if (rgba.Length != cellWidth * cellHeight * 4) throw new ArgumentException("picture size differs from the sheet's cells");
        // The array itself is kept, so a caller must not reuse it before Write.
        _cells.Add(rgba);
    }

    public void Write(string path)
    {
        // Rounds up: 5 pictures in 3 columns give (5 + 2) / 3 = 2 rows.
        int rows = (_cells.Count + columns - 1) / columns;
        int width = cellWidth * columns, height = cellHeight * rows;
        var sheet = new byte[width * height * 4];
        for (int i = 0; i < _cells.Count; i++)
        {
            int x0 = i % columns * cellWidth, y0 = i / columns * cellHeight;
            for (int y = 0; y < cellHeight; y++)
                Array.Copy(_cells[i], y * cellWidth * 4, sheet, ((y0 + y) * width + x0) * 4, cellWidth * 4);
        }
        ScreenCapture.WritePng(path, width, height, sheet);
    }
}
