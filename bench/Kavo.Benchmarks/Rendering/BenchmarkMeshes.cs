using System.Numerics;
using Kavo.Engine;

namespace Kavo.Benchmarks.Rendering;

/// <summary>Face-like test meshes: a grid with skin weights and blend shapes that each move a share of the vertices.</summary>
internal static class BenchmarkMeshes
{
    /// <summary>A grid of about <paramref name="vertices"/> vertices in the XY plane, 1 × 1, facing -Z.</summary>
    public static Mesh Grid(int vertices, string name)
    {
        int side = (int)MathF.Ceiling(MathF.Sqrt(vertices));
        var positions = new Vector3[side * side];
        var normals = new Vector3[positions.Length];
        var uv = new Vector2[positions.Length];
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                int i = y * side + x;
                positions[i] = new Vector3(x / (float)(side - 1) - 0.5f, y / (float)(side - 1) - 0.5f, 0);
                normals[i] = -Vector3.UnitZ;
                uv[i] = new Vector2(x / (float)(side - 1), 1 - y / (float)(side - 1));
            }
        }
        var triangles = new List<int>();
        for (int y = 0; y + 1 < side; y++)
        {
            for (int x = 0; x + 1 < side; x++)
            {
                int a = y * side + x, b = a + 1, d = a + side, e = d + 1;
                triangles.AddRange([a, d, e, a, e, b]);
            }
        }
        var mesh = new Mesh(name) { Vertices = positions };
        mesh.Normals = normals;
        mesh.UV = uv;
        mesh.SetTriangles(triangles.ToArray(), 0);
        return mesh;
    }

    /// <summary>Adds <paramref name="shapes"/> single-frame shapes, each moving a random <paramref name="share"/> of the vertices.</summary>
    public static void AddShapes(Mesh mesh, int shapes, double share, int seed)
    {
        var random = new Random(seed);
        for (int s = 0; s < shapes; s++)
        {
            var deltas = new Vector3[mesh.VertexCount];
            var normals = new Vector3[mesh.VertexCount];
            for (int i = 0; i < deltas.Length; i++)
            {
                if (random.NextDouble() >= share) continue;
                deltas[i] = new Vector3(0, 0, (float)random.NextDouble() * 0.01f);
                normals[i] = new Vector3((float)random.NextDouble() * 0.01f, 0, 0);
            }
            mesh.AddBlendShapeFrame("shape" + s, 100f, deltas, normals, null);
        }
    }

    /// <summary>Skins the grid on two bones: the upper half on bone 1, blended across the middle.</summary>
    public static void AddSkin(Mesh mesh)
    {
        var vertices = mesh.VertexSpan;
        var counts = new byte[vertices.Length];
        var weights = new BoneWeight1[vertices.Length * 2];
        for (int i = 0; i < vertices.Length; i++)
        {
            float t = Math.Clamp(vertices[i].Y + 0.5f, 0f, 1f);
            counts[i] = 2;
            weights[i * 2] = new BoneWeight1(0, 1f - t);
            weights[i * 2 + 1] = new BoneWeight1(1, t);
        }
        mesh.SetBoneWeights(counts, weights);
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -0.5f, 0)];
    }
}
