using System.Numerics;
using Kavo.Content.Gltf;

namespace Kavo.Content.Geometry;

/// <summary>One station of a <see cref="Sweep"/>: centre, cross-section radii (along the sweep's side axis and across it),
/// texture v, and the skin weights of the bones the tube follows there.</summary>
internal sealed record SweepKey(Vector3 Center, Vector2 Radii, float V, (string Bone, float Weight)[] Bones);

/// <summary>
/// A smooth skinned tube through keys: the centre line is a centripetal Catmull-Rom curve, radii and skin weights blend
/// smoothly from key to key, and the ends can close in rounded domes. Limbs built this way bend and twist as one surface:
/// their weights cross every joint gradually instead of switching at it.
/// </summary>
internal static class Sweep
{
    private const int DomeRings = 5;

    /// <summary>Appends the tube to <paramref name="mesh"/>; skin weights index <paramref name="joints"/>.</summary>
    /// <param name="side">The axis the first radius lies along (projected off the centre line).</param>
    /// <param name="spacing">Largest distance between rings along the centre line.</param>
    /// <param name="u">First texture u and the span of u around the tube.</param>
    /// <param name="domeDepth">How deep a dome is, as a share of the end's smaller radius (1 is a half sphere).</param>
    /// <param name="reshape">Moves each ring point (given with its ring's centre) off the elliptic cross-section, for forms
    /// such as a bust on a torso.</param>
    public static void Add(MeshData mesh, string material, IReadOnlyList<SweepKey> keys, Vector3 side, int segments, float spacing,
        (float Start, float Span) u, bool domeStart, bool domeEnd, IReadOnlyList<string> joints, float domeDepth = 1, Func<Vector3, Vector3, Vector3>? reshape = null)
    {
        if (keys.Count < 2) throw new ArgumentException("a sweep needs two keys at least", nameof(keys));
        var rings = new List<(Vector3 Center, Vector3 Along, Vector2 Radii, float V, Dictionary<string, float> Weights)>();
        for (int k = 0; k + 1 < keys.Count; k++)
        {
            float length = Vector3.Distance(keys[k].Center, keys[k + 1].Center);
            int steps = Math.Max(1, (int)MathF.Ceiling(length / spacing));
            for (int s = 0; s < steps || (k + 2 == keys.Count && s == steps); s++)
            {
                float f = (float)s / steps;
                rings.Add((Curve(keys, k, f), Vector3.Zero, RadiiAt(keys, k, f), keys[k].V + (keys[k + 1].V - keys[k].V) * f, WeightsAt(keys, k, f)));
            }
        }
        for (int i = 0; i < rings.Count; i++)
        {
            var along = rings[Math.Min(i + 1, rings.Count - 1)].Center - rings[Math.Max(i - 1, 0)].Center;
            rings[i] = rings[i] with { Along = Vector3.Normalize(along) };
        }
        if (domeStart) rings.InsertRange(0, Dome(rings[0], -domeDepth).Reverse());
        if (domeEnd) rings.AddRange(Dome(rings[^1], domeDepth));

        var sub = mesh.SubMesh(material);
        int start = mesh.VertexCount;
        foreach (var ring in rings)
        {
            var a = Vector3.Normalize(side - ring.Along * Vector3.Dot(side, ring.Along));
            var b = Vector3.Cross(ring.Along, a);
            var (jointIndices, weights) = Strongest(ring.Weights, joints);
            for (int j = 0; j <= segments; j++)
            {
                float t = 2 * MathF.PI * j / segments;
                var p = ring.Center + a * (MathF.Cos(t) * ring.Radii.X) + b * (MathF.Sin(t) * ring.Radii.Y);
                if (reshape is not null) p = reshape(p, ring.Center);
                mesh.AddVertex(p, new Vector2(u.Start + u.Span * j / segments, ring.V));
                mesh.Joints.Add(jointIndices);
                mesh.Weights.Add(weights);
            }
        }
        int first = sub.Indices.Count;
        for (int i = 0; i + 1 < rings.Count; i++)
        for (int j = 0; j < segments; j++)
        {
            int p = start + i * (segments + 1) + j, q = p + 1, r = p + segments + 1, s = r + 1;
            sub.Quad(p, q, s, r);
        }
        SmoothNormals(mesh, sub, first, start, rings.Count, segments);
        // A dome's tip has no area of its own: it faces along the axis.
        if (domeStart) FaceRing(mesh, start, segments, -rings[0].Along);
        if (domeEnd) FaceRing(mesh, start + (rings.Count - 1) * (segments + 1), segments, rings[^1].Along);
    }

    private static void FaceRing(MeshData mesh, int first, int segments, Vector3 normal)
    {
        for (int j = 0; j <= segments; j++) mesh.Normals[first + j] = normal;
    }

    /// <summary>Rings closing an end in a half ellipsoid; <paramref name="reach"/> is its depth as a share of the end's smaller
    /// radius, negative before the start.</summary>
    private static IEnumerable<(Vector3, Vector3, Vector2, float, Dictionary<string, float>)> Dome(
        (Vector3 Center, Vector3 Along, Vector2 Radii, float V, Dictionary<string, float> Weights) end, float reach)
    {
        float depth = MathF.Min(end.Radii.X, end.Radii.Y) * reach;
        for (int k = 1; k <= DomeRings; k++)
        {
            float angle = MathF.PI / 2 * k / DomeRings;
            var radii = k == DomeRings ? Vector2.Zero : end.Radii * MathF.Cos(angle);
            yield return (end.Center + end.Along * (depth * MathF.Sin(angle)), end.Along, radii, end.V, end.Weights);
        }
    }

    private static Vector3 Curve(IReadOnlyList<SweepKey> keys, int k, float f)
    {
        var p1 = keys[k].Center;
        var p2 = keys[k + 1].Center;
        var p0 = k > 0 ? keys[k - 1].Center : 2 * p1 - p2;
        var p3 = k + 2 < keys.Count ? keys[k + 2].Center : 2 * p2 - p1;
        // Centripetal parametrisation: no loops or cusps where keys are unevenly spaced.
        float t0 = 0, t1 = t0 + Knot(p0, p1), t2 = t1 + Knot(p1, p2), t3 = t2 + Knot(p2, p3);
        float t = t1 + (t2 - t1) * f;
        var a1 = Mix(p0, p1, t0, t1, t);
        var a2 = Mix(p1, p2, t1, t2, t);
        var a3 = Mix(p2, p3, t2, t3, t);
        var b1 = Mix(a1, a2, t0, t2, t);
        var b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) => a + (b - a) * ((t - ta) / (tb - ta));

    /// <summary>Radii eased from key to key, so that the surface has no kinks at the keys.</summary>
    private static Vector2 RadiiAt(IReadOnlyList<SweepKey> keys, int k, float f)
    {
        var r1 = keys[k].Radii;
        var r2 = keys[k + 1].Radii;
        var r0 = k > 0 ? keys[k - 1].Radii : r1;
        var r3 = k + 2 < keys.Count ? keys[k + 2].Radii : r2;
        var r = 0.5f * (2 * r1 + (-r0 + r2) * f + (2 * r0 - 5 * r1 + 4 * r2 - r3) * f * f + (-r0 + 3 * r1 - 3 * r2 + r3) * f * f * f);
        return Vector2.Max(r, 0.5f * Vector2.Min(r1, r2));
    }

    private static Dictionary<string, float> WeightsAt(IReadOnlyList<SweepKey> keys, int k, float f)
    {
        float s = f * f * (3 - 2 * f);
        var weights = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var (bone, w) in keys[k].Bones) weights[bone] = weights.GetValueOrDefault(bone) + w * (1 - s);
        foreach (var (bone, w) in keys[k + 1].Bones) weights[bone] = weights.GetValueOrDefault(bone) + w * s;
        return weights;
    }

    private static ((int, int, int, int) Joints, Vector4 Weights) Strongest(Dictionary<string, float> weights, IReadOnlyList<string> joints)
    {
        var top = weights.Where(w => w.Value > 1e-4f).OrderByDescending(w => w.Value).ThenBy(w => w.Key, StringComparer.Ordinal).Take(4)
            .Select(w => (Joint: IndexOf(joints, w.Key), w.Value)).ToList();
        float total = top.Sum(t => t.Value);
        // Keys without weights leave the skinning to the caller: bound to the first joint until then.
        if (total <= 0) return ((0, 0, 0, 0), new Vector4(1, 0, 0, 0));
        while (top.Count < 4) top.Add((0, 0));
        return ((top[0].Joint, top[1].Joint, top[2].Joint, top[3].Joint), new Vector4(top[0].Value, top[1].Value, top[2].Value, top[3].Value) / total);
    }

    private static int IndexOf(IReadOnlyList<string> joints, string bone)
    {
        for (int i = 0; i < joints.Count; i++)
            if (joints[i] == bone) return i;
        throw new InvalidOperationException($"sweep weights name '{bone}', which is not a joint");
    }

    /// <summary>Area-weighted normals of the tube's own triangles, the same on both sides of its seam.</summary>
    private static void SmoothNormals(MeshData mesh, SubMesh sub, int firstIndex, int start, int rings, int segments)
    {
        int count = rings * (segments + 1);
        var sum = new Vector3[count];
        for (int i = firstIndex; i + 2 < sub.Indices.Count; i += 3)
        {
            int a = sub.Indices[i], b = sub.Indices[i + 1], c = sub.Indices[i + 2];
            var n = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            sum[a - start] += n;
            sum[b - start] += n;
            sum[c - start] += n;
        }
        for (int i = 0; i < rings; i++)
        {
            int seamA = i * (segments + 1), seamB = seamA + segments;
            var seam = sum[seamA] + sum[seamB];
            sum[seamA] = sum[seamB] = seam;
            for (int j = 0; j <= segments; j++)
            {
                var n = sum[seamA + j];
                mesh.Normals[start + seamA + j] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            }
        }
    }
}
