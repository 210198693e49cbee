/*
 * Rebuilds per-vertex normals and tangents by summing one vector per triangle into its three
 * corners, then normalising the sums. RecalculateTangents reads the stored normals, so run
 * RecalculateNormals first when both are stale. Each method replaces its whole array and calls
 * Touch, so the device sees a new Version.
 */
using System.Numerics;

namespace Kavo.Engine;

public sealed partial class Mesh
{
    /// <summary>Smooth normals from the triangles: area-weighted face normals summed per vertex.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        foreach (var triangles in _subMeshes)
        {
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                // Front faces wind clockwise seen from the front in the left-handed frame.
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                // The cross product's length is twice the triangle's area, so adding it
                // unnormalised gives larger faces more weight.
                normals[a] += face;
                normals[b] += face;
                normals[c] += face;
            }
        }
        for (int i = 0; i < normals.Length; i++) normals[i] = Vec3.SafeNormalize(normals[i]);
        _normals = normals;
        Touch();
    }

    /// <summary>Tangents from UVs and normals (w = handedness); needs UVs and normals.</summary>
    public void RecalculateTangents()
    {
        int count = _vertices.Length;
        // Missing UVs or normals have length 0 and also land here: old tangents are dropped rather
        // than left stale.
        if (_uv.Length != count || _normals.Length != count)
        {
            _tangents = [];
            Touch();
            return;
        }
        var tan = new Vector3[count];
        var bitan = new Vector3[count];
        foreach (var triangles in _subMeshes)
        {
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                var e1 = _vertices[b] - _vertices[a];
                var e2 = _vertices[c] - _vertices[a];
                var d1 = _uv[b] - _uv[a];
                var d2 = _uv[c] - _uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                // UVs collapsed to a line or point give no direction, and dividing by det would
                // blow up. With d1 = (1,0) and d2 = (0,1), det is 1, sdir is e1 and tdir is e2.
                if (MathF.Abs(det) < 1e-12f) continue;
                float r = 1f / det;
                var sdir = (e1 * d2.Y - e2 * d1.Y) * r;
                var tdir = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += sdir; tan[b] += sdir; tan[c] += sdir;
                bitan[a] += tdir; bitan[b] += tdir; bitan[c] += tdir;
            }
        }
        var tangents = new Vector4[count];
        for (int i = 0; i < count; i++)
        {
            var n = _normals[i];
            var t = tan[i];
            Vec3.OrthoNormalize(ref n, ref t);
            // Mirrored UVs turn the summed bitangent against cross(n, t), giving -1; a zero dot
            // product gives 1.
            float w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0f ? -1f : 1f;
            tangents[i] = new Vector4(t, w);
        }
        _tangents = tangents;
        Touch();
    }
}
