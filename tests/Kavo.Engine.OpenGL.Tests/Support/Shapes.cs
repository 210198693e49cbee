/*
 * Generates a cube and a flat grid with positions, normals, UVs, triangles and tangents, so tests
 * need no model files. Both builders lay out vertices first, then index them so that Cross(b - a,
 * c - a) of a triangle (a, b, c) points the same way as the normal. UVs put v = 0 at the upper
 * edge of the grid, matching textures whose rows are stored top first.
 */
using System.Numerics;

namespace Kavo.Engine.OpenGL.Tests.Support;

/// <summary>Small meshes for rendering tests; front faces wind clockwise seen from outside.</summary>
public static class Shapes
{
    public static Mesh Cube(float size = 1f)
    {
        // In each row Cross(U, V) equals N, for example Y × Z = X. The winding below depends on
        // this, so swapping U and V in a row would turn that face inside out.
        var faces = new (Vector3 N, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        float h = size * 0.5f;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var (n, u, v) in faces)
        {
            int start = vertices.Count;
            var c = n * h;
            // Corners are not shared between faces because each face needs its own normal and UVs,
            // which makes 24 vertices for 8 positions.
            vertices.AddRange([c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h]);
            normals.AddRange([n, n, n, n]);
            uv.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            // The edges from the first corner are 2hU and 2hU + 2hV, whose cross product points
            // along N.
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        var mesh = new Mesh("cube") { Vertices = vertices.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.UV = uv.ToArray();
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateTangents();
        return mesh;
    }

    /// <summary>A quad in the XY plane facing -Z, <paramref name="columns"/> × <paramref name="rows"/> cells, from (x0, y0) to (x1, y1).</summary>
    public static Mesh Grid(float x0, float y0, float x1, float y1, int columns, int rows)
    {
        // A grid has one more vertex than cells in each direction: 2 × 8 cells need 3 × 9 = 27.
        // Both counts must be at least 1, as they are divisors below.
        var vertices = new Vector3[(columns + 1) * (rows + 1)];
        var uv = new Vector2[vertices.Length];
        var normals = new Vector3[vertices.Length];
        for (int r = 0; r <= rows; r++)
        {
            for (int c = 0; c <= columns; c++)
            {
                int i = r * (columns + 1) + c;
                float s = c / (float)columns, t = r / (float)rows;
                vertices[i] = new Vector3(x0 + (x1 - x0) * s, y0 + (y1 - y0) * t, 0);
                // Row 0 is the bottom of the grid, so v is flipped to reach 0 at the top.
                uv[i] = new Vector2(s, 1 - t);
                normals[i] = -Vector3.UnitZ;
            }
        }
        var triangles = new List<int>();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int a = r * (columns + 1) + c, b = a + 1, d = a + columns + 1, e = d + 1;
                // Seen from -Z with +X right and +Y up: a bottom-left, b bottom-right, d top-left, e top-right.
                triangles.AddRange([a, d, e, a, e, b]);
            }
        }
        var mesh = new Mesh("grid") { Vertices = vertices };
        mesh.Normals = normals;
        mesh.UV = uv;
        mesh.SetTriangles(triangles.ToArray(), 0);
        mesh.RecalculateTangents();
        return mesh;
    }
}
