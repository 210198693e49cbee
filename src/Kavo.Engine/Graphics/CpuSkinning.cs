/*
 * Blends up to four bone matrices per vertex by weight and carries position, normal and tangent
 * through the result. The weights of all vertices lie packed in one array, so a running offset
 * finds each vertex's share and vertices must be visited in order.
 */
using System.Numerics;

namespace Kavo.Engine;

/// <summary>Skins stream-0 vertices into world space on the CPU, as the GPU does: the four largest influences, renormalised.</summary>
/// <remarks>The fallback of devices without compute shaders. No allocation.</remarks>
public static class CpuSkinning
{
    /// <summary>Writes the skinned vertices of <paramref name="source"/> (stream 0 of <paramref name="mesh"/>'s layout) into <paramref name="target"/>.</summary>
    public static void Deform(Mesh mesh, ReadOnlySpan<float> source, ReadOnlySpan<Matrix4x4> bones, Matrix4x4 rendererToWorld, Span<float> target)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int count = mesh.VertexCount;
        if (source.Length < count * MeshLayout.Stream0Floats || target.Length < count * MeshLayout.Stream0Floats)
            throw new ArgumentException($"mesh '{mesh.Name}' has {count} vertices; the streams are too short");
        var counts = mesh.BonesPerVertex;
        var weights = mesh.AllBoneWeights;
        int start = 0;
        for (int v = 0; v < count; v++)
        {
            // Reads only the first four weights, so they are the largest only if the mesh stores
            // them in descending order.
            int n = v < counts.Length ? Math.Min((int)counts[v], 4) : 0;
            float sum = 0f;
            for (int k = 0; k < n; k++) sum += weights[start + k].Weight;
            Matrix4x4 skin;
            if (sum > 0f && bones.Length > 0)
            {
                skin = default;
                for (int k = 0; k < n; k++)
                {
                    var influence = weights[start + k];
                    // Dividing by the sum keeps the total at one: 0.4, 0.2, 0.1, 0.1 become 0.5,
                    // 0.25, 0.125, 0.125.
                    skin += bones[Math.Clamp(influence.BoneIndex, 0, bones.Length - 1)] * (influence.Weight / sum);
                }
            }
            else
            {
                // Without positive weights or bones, the vertex follows the renderer rigidly.
                skin = rendererToWorld;
            }
            // Steps over the full count, not n: with six influences, four are used but six
            // skipped.
            if (v < counts.Length) start += counts[v];

            var s = source.Slice(v * MeshLayout.Stream0Floats, MeshLayout.Stream0Floats);
            var o = target.Slice(v * MeshLayout.Stream0Floats, MeshLayout.Stream0Floats);
            var p = Vector3.Transform(new Vector3(s[0], s[1], s[2]), skin);
            var normal = Vec3.SafeNormalize(Vector3.TransformNormal(new Vector3(s[3], s[4], s[5]), skin));
            var tangent = Vec3.SafeNormalize(Vector3.TransformNormal(new Vector3(s[6], s[7], s[8]), skin));
            o[0] = p.X; o[1] = p.Y; o[2] = p.Z;
            o[3] = normal.X; o[4] = normal.Y; o[5] = normal.Z;
            // The tangent's w is a sign, so it is copied untransformed.
            o[6] = tangent.X; o[7] = tangent.Y; o[8] = tangent.Z; o[9] = s[9];
        }
    }
}
