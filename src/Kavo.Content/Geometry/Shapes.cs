/*
 * Appends ellipsoids, tubes and boxes to a mesh that may already hold other geometry. Each method
 * notes the vertex count before it adds anything, writes positions, texture coordinates and
 * normals, and then builds faces in the material's submesh from index arithmetic based on that
 * count. The arithmetic relies on the exact order in which vertices were added, so the vertex
 * loops and face loops must change together. The returned index marks where the shape's contiguous
 * run of vertices begins.
 */
using System.Numerics;
using Kavo.Content.Gltf;

namespace Kavo.Content.Geometry;

/// <summary>Primitive shapes appended to a <see cref="MeshData"/> (glTF frame, counter-clockwise front faces).</summary>
internal static class Shapes
{
    /// <summary>An ellipsoid in the frame (right, up, forward) around <paramref name="center"/>; returns its first vertex.</summary>
    public static int Ellipsoid(MeshData mesh, string material, Vector3 center, Vector3 radii, int rings, int segments,
        Quaternion? rotation = null, bool inward = false, Func<Vector3, Vector2>? uv = null)
    {
        var sub = mesh.SubMesh(material);
        int start = mesh.VertexCount;
        var rot = rotation ?? Quaternion.Identity;
        for (int i = 0; i <= rings; i++)
        {
            // Latitude climbs from pole to pole: with 4 rings it is -90, -45, 0, 45 and 90
            // degrees.
            float lat = MathF.PI * i / rings - MathF.PI / 2;
            // The inclusive bound repeats the first column at the end, so the seam can carry both
            // u = 0 and u = 1.
            for (int j = 0; j <= segments; j++)
            {
                float lon = 2 * MathF.PI * j / segments;
                var unit = new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon));
                var p = center + Vector3.Transform(unit * radii, rot);
                // Dividing by the radii keeps the normal perpendicular to a stretched surface, so
                // no radius may be zero.
                var n = Vector3.Normalize(Vector3.Transform(unit / radii, rot));
                // A custom uv function receives the unit-sphere direction, before scaling and
                // rotation.
                mesh.AddVertex(p, uv?.Invoke(unit) ?? new Vector2((float)j / segments, 1 - (float)i / rings), inward ? -n : n);
            }
        }
        for (int i = 0; i < rings; i++)
        for (int j = 0; j < segments; j++)
        {
            // A row holds segments + 1 vertices: with 8 segments, i = 1 and j = 2 give offsets 11,
            // 12, 20 and 21.
            int a = start + i * (segments + 1) + j, b = a + 1, c = a + segments + 1, d = c + 1;
            // Inward shapes reverse the winding to match their negated normals.
            if (inward) sub.Quad(a, c, d, b);
            else sub.Quad(a, b, d, c);
        }
        return start;
    }

    /// <summary>
    /// A tube through <paramref name="centers"/> with elliptic cross-sections (radii along <paramref name="side"/> and the
    /// third axis), closed with caps; returns its first vertex.
    /// </summary>
    public static int Tube(MeshData mesh, string material, IReadOnlyList<Vector3> centers, IReadOnlyList<Vector2> radii,
        Vector3 side, int segments, bool caps = true, float uOffset = 0, float uScale = 1, float vOffset = 0, float vScale = 1)
    {
        var sub = mesh.SubMesh(material);
        int start = mesh.VertexCount;
        int n = centers.Count;
        for (int i = 0; i < n; i++)
        {
            // The direction spans both neighbours, or just one at an end; it needs two centres or
            // more, and those subtracted must not coincide.
            var along = Vector3.Normalize(centers[Math.Min(i + 1, n - 1)] - centers[Math.Max(i - 1, 0)]);
            // Removes the part of side that lies along the tube, which leaves nothing to normalise
            // if the two are parallel.
            var a = Vector3.Normalize(side - along * Vector3.Dot(side, along));
            var b = Vector3.Cross(along, a);
            for (int j = 0; j <= segments; j++)
            {
                float t = 2 * MathF.PI * j / segments;
                var dir = a * MathF.Cos(t) * radii[i].X + b * MathF.Sin(t) * radii[i].Y;
                var normal = Vector3.Normalize(a * MathF.Cos(t) / radii[i].X + b * MathF.Sin(t) / radii[i].Y);
                // v advances evenly per centre, whatever the distance between them.
                mesh.AddVertex(centers[i] + dir, new Vector2(uOffset + uScale * j / segments, vOffset + vScale * i / (n - 1)), normal);
            }
        }
        for (int i = 0; i + 1 < n; i++)
        for (int j = 0; j < segments; j++)
        {
            int p = start + i * (segments + 1) + j, q = p + 1, r = p + segments + 1, s = r + 1;
            sub.Quad(p, q, s, r);
        }
        if (caps)
        {
            foreach (var (ring, sign) in new[] { (0, -1f), (n - 1, 1f) })
            {
                var along = Vector3.Normalize(centers[Math.Min(ring + 1, n - 1)] - centers[Math.Max(ring - 1, 0)]) * sign;
                int center = mesh.AddVertex(centers[ring], new Vector2(uOffset, vOffset + vScale * ring / (n - 1)), along);
                // Caps reuse the rim vertices with their side normals; only the added centre
                // vertex faces along the axis.
                int first = start + ring * (segments + 1);
                for (int j = 0; j < segments; j++)
                {
                    if (sign > 0) sub.Triangle(center, first + j + 1, first + j);
                    else sub.Triangle(center, first + j, first + j + 1);
                }
            }
        }
        return start;
    }

    /// <summary>An axis-aligned box (optionally rotated) around a centre; returns its first vertex.</summary>
    public static int Box(MeshData mesh, string material, Vector3 center, Vector3 half, Quaternion? rotation = null)
    {
        var sub = mesh.SubMesh(material);
        int start = mesh.VertexCount;
        var rot = rotation ?? Quaternion.Identity;
        Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // Picks an axis that is not parallel to the normal, so the cross product below cannot
            // vanish.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // Each face gets four vertices of its own, keeping edges hard and giving it the full 0
            // to 1 texture square.
            int first = mesh.VertexCount;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                var local = (n + u * su + v * sv) * half;
                mesh.AddVertex(center + Vector3.Transform(local, rot), new Vector2((su + 1) / 2, (sv + 1) / 2), Vector3.Transform(n, rot));
            }
            sub.Quad(first, first + 1, first + 2, first + 3);
        }
        return start;
    }
}
