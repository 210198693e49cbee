/*
 * Rasterises triangles on the CPU into an Image. The constructor fixes the camera and paints the
 * background gradient; each Draw then projects its vertices to pixels, finds the covered pixel
 * centres with barycentric weights and keeps the nearest surface. Image and depth buffer persist
 * between Draw calls, so meshes hide each other whatever their order, and a new view needs a new
 * instance.
 */
using System.Numerics;
using Kavo.Content.Textures;

namespace Kavo.Content.Tests.Support;

/// <summary>A tiny z-buffered rasteriser for looking at generated meshes without a GPU (glTF frame, camera on +Z).</summary>
internal sealed class SoftwareRenderer
{
    private readonly float[] _depth;

    public SoftwareRenderer(int width, int height, Vector3 eye, Vector3 target, float fovDegrees)
    {
        Image = new Image(width, height).Fill((_, v) => new Vector4(0.55f + 0.2f * v, 0.6f + 0.2f * v, 0.68f + 0.2f * v, 1));
        // Starts at the farthest value, so the first surface at a pixel passes the depth test.
        _depth = Enumerable.Repeat(float.MaxValue, width * height).ToArray();
        View = Matrix4x4.CreateLookAt(eye, target, Vector3.UnitY);
        Projection = Matrix4x4.CreatePerspectiveFieldOfView(fovDegrees * MathF.PI / 180f, (float)width / height, 0.01f, 100f);
    }

    public Image Image { get; }
    private Matrix4x4 View { get; }
    private Matrix4x4 Projection { get; }

    /// <summary>Draws triangles with Lambert shading; <paramref name="albedo"/> gives the colour at a vertex's UV.</summary>
    public void Draw(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals, IReadOnlyList<Vector2> uvs,
        IReadOnlyList<int> indices, Func<Vector2, Vector4> albedo, bool cullBack = true)
    {
        var light = Vector3.Normalize(new Vector3(0.4f, 0.7f, 0.6f));
        // System.Numerics multiplies row vectors from the left, hence view before projection.
        var vp = View * Projection;
        int w = Image.Width, h = Image.Height;
        var screen = new Vector3[positions.Count];
        for (int i = 0; i < positions.Count; i++)
        {
            var c = Vector4.Transform(new Vector4(positions[i], 1), vp);
            // Y is flipped because row 0 is the top: a clip Y/W of 1 gives 0 and -1 gives h. The
            // third component keeps W, the distance along the view direction, for the depth test.
            screen[i] = new Vector3((c.X / c.W * 0.5f + 0.5f) * w, (0.5f - c.Y / c.W * 0.5f) * h, c.W);
        }
        for (int t = 0; t + 2 < indices.Count; t += 3)
        {
            int i0 = indices[t], i1 = indices[t + 1], i2 = indices[t + 2];
            var a = screen[i0]; var b = screen[i1]; var c = screen[i2];
            float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // With Y pointing down, counter-clockwise triangles have negative area: (0,0), (0,10),
            // (10,0) gives -100 and is kept.
            if (cullBack && area >= 0) continue;
            // Edge-on triangles would divide by nearly zero below; this matters when culling is
            // off.
            if (MathF.Abs(area) < 1e-9f) continue;
            int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
            int maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
            int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
            int maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
            for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Dividing by the signed area makes the weights positive inside for either
                // winding.
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int k = y * w + x;
                // On equal depth the surface drawn first stays.
                if (z >= _depth[k]) continue;
                _depth[k] = z;
                var n = Vector3.Normalize(normals[i0] * w0 + normals[i1] * w1 + normals[i2] * w2);
                var uv = uvs[i0] * w0 + uvs[i1] * w1 + uvs[i2] * w2;
                var col = albedo(uv);
                // Surfaces turned away from the light keep 0.35 of their colour; facing it they
                // reach 1.
                float shade = 0.35f + 0.65f * MathF.Max(0, Vector3.Dot(n, light));
                Image.Set(x, y, new Vector4(col.X * shade, col.Y * shade, col.Z * shade, 1));
            }
        }
    }

    /// <summary>Samples an image at a UV (top-left origin), nearest texel.</summary>
    public static Vector4 Sample(Image image, Vector2 uv)
    {
        // The clamp keeps U = 1 inside: at width 512 it gives 512, which becomes 511.
        int x = Math.Clamp((int)(uv.X * image.Width), 0, image.Width - 1);
        int y = Math.Clamp((int)(uv.Y * image.Height), 0, image.Height - 1);
        return image.Get(x, y);
    }
}
