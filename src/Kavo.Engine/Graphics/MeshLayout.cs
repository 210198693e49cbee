using System.Numerics;

namespace Kavo.Engine;

/// <summary>The vertex streams a device uploads for a mesh.</summary>
/// <remarks>
/// Stream 0: position (3 floats, byte 0), normal (3 floats, byte 12), tangent (4 floats, byte 24), stride 40.
/// Stream 1: UV (2 floats), colour (4 floats), stride 24. Stream 2: four bone indices (uint) and weights (float), stride 32.
/// </remarks>
public static class MeshLayout
{
    public const int Stream0Floats = 10;
    public const int Stream0Stride = Stream0Floats * 4;
    public const int PositionOffset = 0;
    public const int NormalOffset = 12;
    public const int TangentOffset = 24;
    public const int Stream1Stride = 24;
    public const int Stream2Stride = 32;

    /// <summary>Writes the mesh's stream 0 into <paramref name="target"/> (10 floats per vertex).</summary>
    public static void WriteStream0(Mesh mesh, Span<float> target)
    {
        var positions = mesh.VertexSpan;
        var normals = mesh.NormalSpan;
        var tangents = mesh.TangentSpan;
        bool hasNormals = normals.Length == positions.Length, hasTangents = tangents.Length == positions.Length;
        for (int i = 0; i < positions.Length; i++)
        {
            var o = target.Slice(i * Stream0Floats, Stream0Floats);
            var p = positions[i];
            var n = hasNormals ? normals[i] : Vector3.UnitY;
            var t = hasTangents ? tangents[i] : new Vector4(1, 0, 0, 1);
            o[0] = p.X; o[1] = p.Y; o[2] = p.Z;
            o[3] = n.X; o[4] = n.Y; o[5] = n.Z;
            o[6] = t.X; o[7] = t.Y; o[8] = t.Z; o[9] = t.W;
        }
    }

    /// <summary>Writes stream 1 (UV, colour; white without colours) as floats, 6 per vertex.</summary>
    public static void WriteStream1(Mesh mesh, Span<float> target)
    {
        var uv = mesh.UVSpan;
        var colors = mesh.ColorSpan;
        int count = mesh.VertexCount;
        for (int i = 0; i < count; i++)
        {
            var o = target.Slice(i * 6, 6);
            var t = uv.Length == count ? uv[i] : Vector2.Zero;
            var c = colors.Length == count ? colors[i] : Color.White;
            o[0] = t.X; o[1] = t.Y; o[2] = c.R; o[3] = c.G; o[4] = c.B; o[5] = c.A;
        }
    }

    /// <summary>Writes stream 2: the four largest influences per vertex, weights renormalised to add up to 1.</summary>
    /// <remarks>Eight 32-bit words per vertex: four bone indices, then four weights as float bits.</remarks>
    public static void WriteStream2(Mesh mesh, Span<uint> target)
    {
        target.Clear();
        if (!mesh.HasBoneWeights) return;
        var counts = mesh.BonesPerVertex;
        var weights = mesh.AllBoneWeights;
        int start = 0;
        for (int v = 0; v < counts.Length; v++)
        {
            int n = Math.Min((int)counts[v], 4);
            float sum = 0f;
            for (int k = 0; k < n; k++) sum += weights[start + k].Weight;
            var o = target.Slice(v * 8, 8);
            for (int k = 0; k < n; k++)
            {
                var w = weights[start + k];
                o[k] = (uint)Math.Max(w.BoneIndex, 0);
                o[4 + k] = BitConverter.SingleToUInt32Bits(sum > 0f ? w.Weight / sum : 0f);
            }
            start += counts[v];
        }
    }
}
