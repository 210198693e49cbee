using Kavo.Engine;

namespace Kavo.Benchmarks.Rendering;

/// <summary>Blend shapes by their plain definition, the baseline of the sparse applications: every shape over every vertex.</summary>
internal static class DenseBlendShapes
{
    /// <summary>Each shape's first frame as six floats per vertex: the position and normal deltas.</summary>
    public static float[][] Pack(Mesh mesh)
    {
        var shapes = new float[mesh.BlendShapeCount][];
        for (int s = 0; s < shapes.Length; s++)
        {
            var frame = mesh.GetBlendShapeFrame(s, 0);
            var packed = new float[mesh.VertexCount * 6];
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                packed[i * 6] = frame.Vertices[i].X; packed[i * 6 + 1] = frame.Vertices[i].Y; packed[i * 6 + 2] = frame.Vertices[i].Z;
                packed[i * 6 + 3] = frame.Normals[i].X; packed[i * 6 + 4] = frame.Normals[i].Y; packed[i * 6 + 5] = frame.Normals[i].Z;
            }
            shapes[s] = packed;
        }
        return shapes;
    }

    /// <summary>Stream 0 of the rest pose, then every shape's deltas times its weight times <paramref name="scale"/> added.</summary>
    public static void Apply(float[] rest, float[] target, float[][] shapes, float[] weights, float scale)
    {
        Array.Copy(rest, target, rest.Length);
        int vertices = rest.Length / MeshLayout.Stream0Floats;
        for (int s = 0; s < shapes.Length; s++)
        {
            float factor = weights[s] * scale;
            var deltas = shapes[s];
            for (int i = 0; i < vertices; i++)
            {
                int o = i * MeshLayout.Stream0Floats, d = i * 6;
                target[o] += deltas[d] * factor;
                target[o + 1] += deltas[d + 1] * factor;
                target[o + 2] += deltas[d + 2] * factor;
                target[o + 3] += deltas[d + 3] * factor;
                target[o + 4] += deltas[d + 4] * factor;
                target[o + 5] += deltas[d + 5] * factor;
            }
        }
    }
}
