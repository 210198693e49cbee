using System.Numerics;
using Kavo.Content.Face;
using Kavo.Content.Gltf;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Geometry;

/// <summary>Hair as a shell over the skull down to a hairline, with optional length hanging at the back.</summary>
internal static class HairShapes
{
    /// <summary>Height below which long hair stops following the skull and hangs straight down, clear of cheeks and neck.</summary>
    private const float DrapeLine = 1.655f;

    /// <summary>Angle of the ears about the vertical axis (0 faces forward): the hairline rises over them.</summary>
    private const float EarAngle = 1.69f;

    /// <summary>
    /// A hair shell in model space; <paramref name="length"/> extends the back and sides below the hairline. UV v runs from
    /// the crown (0) to the ends (1) and the tangents run along it, the way the strands fall.
    /// </summary>
    /// <remarks>Where the hair ends on the skin it thins down onto it, so the hair shader's soft edge fades into the skin
    /// instead of showing the shell's rim.</remarks>
    public static MeshData Shell(string material, float volume, float length, float fringe, int seed)
    {
        var mesh = new MeshData();
        var sub = mesh.SubMesh(material);
        const int columns = 80, rows = 26;
        for (int c = 0; c <= columns; c++)
        {
            float angle = MathF.PI * (2f * c / columns - 1f);
            float side = MathF.Abs(angle);
            float back = MathF.Pow((1 - MathF.Cos(angle)) / 2, 1.2f);
            float hairline = 1.718f - fringe * Smooth(0.6f, 0.0f, side) - 0.045f * Smooth(0.5f, 1.3f, side) - 0.060f * back
                + 0.016f * Gauss(side - EarAngle, 0.28f);
            float hang = length * Smooth(0.08f, 0.35f, back);
            float bottom = hairline - hang;
            float onSkin = 1 - Smooth(0.0f, 0.03f, hang);
            for (int r = 0; r <= rows; r++)
            {
                float t = (float)r / rows;
                float y = Crown + (bottom - Crown) * t;
                float surfaceY = MathF.Max(y, length > 0 ? DrapeLine : 1.50f);
                var p = HeadSurface.Point(surfaceY, angle);
                var outward = Vector3.Normalize(new Vector3(p.X, (p.Y - EyeLine) * 0.6f, p.Z + 0.01f));
                float thick = 0.0035f + volume * (1 - 0.4f * t * t) * (0.8f + 0.4f * back);
                thick += (0.0009f - thick) * Smooth(0.55f, 1.0f, t) * onSkin;
                // Below the drape line the hair hangs and flares a little outwards from the head's axis.
                float flare = 1 + (surfaceY - y) * 0.5f;
                if (y < surfaceY) p = new Vector3(p.X * flare, y, p.Z * flare);
                float wave = 0.0010f * MathF.Sin(angle * 5 + seed) * t * (1 - onSkin * Smooth(0.55f, 1.0f, t));
                mesh.AddVertex(p + outward * (thick + wave), new Vector2((float)c / columns, t));
            }
        }
        for (int c = 0; c < columns; c++)
        for (int r = 0; r < rows; r++)
        {
            int a = c * (rows + 1) + r, b = a + 1, d = a + rows + 1, e = d + 1;
            sub.Quad(a, b, e, d);
        }
        mesh.ComputeNormals();
        for (int c = 0; c <= columns; c++)
        for (int r = 0; r <= rows; r++)
        {
            int i = c * (rows + 1) + r;
            var along = mesh.Positions[c * (rows + 1) + Math.Min(r + 1, rows)] - mesh.Positions[c * (rows + 1) + Math.Max(r - 1, 0)];
            var n = mesh.Normals[i];
            along -= n * Vector3.Dot(along, n);
            var direction = along.LengthSquared() > 1e-14f ? Vector3.Normalize(along) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX));
            mesh.Tangents.Add(new Vector4(direction, 1));
        }
        return mesh;
    }
}
