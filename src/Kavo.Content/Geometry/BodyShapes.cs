using System.Numerics;
using Kavo.Content.Avatars;
using Kavo.Content.Gltf;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Geometry;

/// <summary>
/// Body parts as smooth tubes along the skeleton. UV atlas of the body: torso u 0..0.5, left arm 0.5..0.625, right arm
/// 0.625..0.75, left leg 0.75..0.875, right leg 0.875..1; v runs down each part, hands and feet at v 0.95..1. Garments use
/// the same shapes, inflated.
/// </summary>
/// <remarks>
/// Each arm is one surface from inside the shoulder over the deltoid, elbow and wrist to the knuckles, so shoulder and wrist
/// have no seam; its weights cross every joint over a few centimetres. The shoulder's top is the arm's own root, lying
/// along the sloping top of the torso.
/// </remarks>
internal sealed class BodyShapes(Skeleton skeleton, bool male, float detail = 1)
{
    private const float RingSpacing = 0.012f;

    /// <summary>Chain fraction of a limb: 0 at its root joint (shoulder, hip), 0.5 at the middle joint, 1 at its end joint (wrist,
    /// ankle); keys before 0 lie inside the trunk, keys after 1 in the hand.</summary>
    private sealed record LimbKey(float Chain, Vector3 Center, Vector2 Radii, (string Bone, float Weight)[] Bones);

    public MeshData Mesh { get; } = new();

    // Points round a trunk or limb at this detail; rings along them are spaced 1 / detail as far.
    private int Around(int segments) => Math.Max(8, (int)MathF.Round(segments * detail));

    /// <summary>Skin joints: every bone of the skeleton in its order.</summary>
    public List<string> JointNames => skeleton.Bones.Select(b => b.Name).ToList();

    /// <summary>The trunk from <paramref name="top"/> down to <paramref name="bottom"/>; one reaching the crotch closes there
    /// in a rounded end. The female trunk carries the bust.</summary>
    public void Torso(string material, float top, float bottom, float inflate)
    {
        float chest = male ? 0.160f : 0.140f, waist = male ? 0.132f : 0.112f, hips = male ? 0.150f : 0.170f;
        float depth = male ? 0.100f : 0.092f, shoulder = male ? 0.168f : 0.150f;
        // From the neck the top slopes down to the shoulders, where the arms' roots lie along it.
        (float Y, float Rx, float Rz, float Z)[] profile =
        [
            (1.465f, 0.050f, 0.048f, -0.014f), (1.455f, 0.072f, 0.058f, -0.014f), (1.442f, shoulder - 0.050f, 0.070f, -0.015f),
            (1.425f, shoulder - 0.022f, 0.082f, -0.015f), (1.405f, shoulder - 0.006f, 0.089f, -0.015f), (1.37f, shoulder - 0.008f, depth - 0.004f, -0.012f),
            (1.28f, chest, depth, -0.004f), (1.18f, (chest + waist) / 2, depth - 0.006f, -0.004f), (1.06f, waist, depth - 0.012f, -0.005f),
            (0.96f, hips, depth - 0.004f, -0.008f), (0.88f, hips - 0.008f, depth - 0.008f, -0.008f), (0.83f, hips - 0.030f, depth - 0.025f, -0.008f),
        ];
        var keys = new List<SweepKey>();
        for (float y = top; y >= bottom - 1e-4f; y -= 0.01f / detail)
        {
            var (rx, rz, z) = Interpolate(profile, y);
            keys.Add(new SweepKey(new Vector3(0, y, z), new Vector2(rx + inflate, rz + inflate), (1.465f - y) / (1.465f - 0.83f), []));
        }
        int start = Mesh.VertexCount;
        // A trunk down to the crotch closes there in a shallow curve between the legs.
        Sweep.Add(Mesh, material, keys, Vector3.UnitX, Around(48), 0.011f / detail, (0, 0.5f), domeStart: false, domeEnd: bottom < 0.84f, JointNames, domeDepth: 0.3f,
            reshape: male ? null : (p, _) => p + new Vector3(0, 0, Bust(p) * (1 + 6 * inflate)));
        SkinByDistance(start, ["Hips", "Spine", "Chest", "UpperChest", "neckLower", "LeftShoulder", "RightShoulder", "LeftUpperLeg", "RightUpperLeg"]);
        // Round each shoulder joint the trunk goes part of the way with a raised arm, so it does not stay behind as a ledge.
        foreach (var side in new[] { "Left", "Right" })
        {
            var joint = skeleton[side + "UpperArm"].Position;
            BlendToward(start, side + "UpperArm", p => 0.7f * MathF.Exp(-Vector3.DistanceSquared(p, joint) / (0.068f * 0.068f)));
        }
    }

    /// <summary>Gives the vertices from <paramref name="start"/> on a share of <paramref name="bone"/>, taken evenly from the
    /// bones they follow.</summary>
    private void BlendToward(int start, string bone, Func<Vector3, float> share)
    {
        int joint = JointNames.IndexOf(bone);
        var influences = new List<(int Joint, float Weight)>();
        for (int v = start; v < Mesh.VertexCount; v++)
        {
            float w = share(Mesh.Positions[v]);
            if (w < 0.01f) continue;
            var (a, b, c, d) = Mesh.Joints[v];
            var weights = Mesh.Weights[v] * (1 - w);
            influences.Clear();
            influences.AddRange([(a, weights.X), (b, weights.Y), (c, weights.Z), (d, weights.W), (joint, w)]);
            SetStrongest(v, influences);
        }
    }

    /// <summary>The four strongest of a vertex's influences (a joint named twice adds up), normalised.</summary>
    private void SetStrongest(int vertex, List<(int Joint, float Weight)> influences)
    {
        var top = influences.GroupBy(x => x.Joint).Select(g => (Joint: g.Key, Weight: g.Sum(x => x.Weight))).Where(x => x.Weight > 0.02f)
            .OrderByDescending(x => x.Weight).ThenBy(x => x.Joint).Take(4).ToList();
        float total = top.Sum(x => x.Weight);
        while (top.Count < 4) top.Add((0, 0));
        var joints = (top[0].Joint, top[1].Joint, top[2].Joint, top[3].Joint);
        var weights = new Vector4(top[0].Weight, top[1].Weight, top[2].Weight, top[3].Weight) / total;
        if (vertex < Mesh.Joints.Count)
        {
            Mesh.Joints[vertex] = joints;
            Mesh.Weights[vertex] = weights;
        }
        else
        {
            Mesh.Joints.Add(joints);
            Mesh.Weights.Add(weights);
        }
    }

    /// <summary>How far the bust stands out at a point of the trunk's front: two soft mounds, rounder below than above.</summary>
    private static float Bust(Vector3 p)
    {
        if (p.Z <= 0) return 0;
        float dy = p.Y - 1.272f;
        float mound = Gauss(MathF.Abs(p.X) - 0.058f, 0.046f) * Gauss(dy, dy > 0 ? 0.062f : 0.038f);
        return 0.034f * mound * MathF.Min(1, p.Z / 0.05f);
    }

    /// <summary>An arm between chain fractions <paramref name="from"/> and <paramref name="to"/>: from 0 it starts at its root
    /// inside the shoulder, up to 1 it ends in the palm; a sleeve that stops short is left open.</summary>
    public void Arm(string material, string side, float from, float to, float inflate)
    {
        float sign = side == "Left" ? 1 : -1;
        float s = male ? 1f : 0.88f;
        var outward = new Vector3(sign, 0, 0);
        var upper = skeleton[side + "UpperArm"].Position;
        var elbow = skeleton[side + "LowerArm"].Position;
        var wrist = skeleton[side + "Hand"].Position;
        var knuckles = skeleton[side + "MiddleProximal"].Position;
        var up = Vector3.Normalize(elbow - upper);
        var fore = Vector3.Normalize(wrist - elbow);
        var hand = Vector3.Normalize(knuckles - wrist);
        string shoulderBone = side + "Shoulder", upperBone = side + "UpperArm", lowerBone = side + "LowerArm", handBone = side + "Hand";
        LimbKey[] keys =
        [
            new(-0.40f, upper - outward * 0.090f + new Vector3(0, -0.006f, 0), new Vector2(0.032f, 0.030f) * s, [("UpperChest", 0.5f), (shoulderBone, 0.5f)]),
            new(-0.25f, upper - outward * 0.050f + new Vector3(0, 0.001f, 0), new Vector2(0.046f, 0.042f) * s, [(shoulderBone, 1f)]),
            new(-0.08f, upper - outward * 0.008f, new Vector2(0.050f, 0.049f) * s, [(shoulderBone, 0.75f), (upperBone, 0.25f)]),
            new(0.05f, upper + up * 0.030f + outward * 0.004f, new Vector2(0.050f, 0.048f) * s, [(shoulderBone, 0.25f), (upperBone, 0.75f)]),
            new(0.20f, upper + up * 0.09f, new Vector2(0.045f, 0.042f) * s, [(upperBone, 1f)]),
            new(0.42f, elbow - up * 0.035f, new Vector2(0.036f, 0.035f) * s, [(upperBone, 1f)]),
            new(0.50f, elbow, new Vector2(0.034f, 0.034f) * s, [(upperBone, 0.5f), (lowerBone, 0.5f)]),
            new(0.57f, elbow + fore * 0.035f, new Vector2(0.037f, 0.034f) * s, [(lowerBone, 1f)]),
            new(0.80f, wrist - fore * 0.10f, new Vector2(0.033f, 0.029f) * s, [(lowerBone, 1f)]),
            new(0.97f, wrist - fore * 0.012f, new Vector2(0.026f, 0.019f) * s, [(lowerBone, 1f)]),
            new(1.04f, wrist + hand * 0.012f, new Vector2(0.029f, 0.018f) * s, [(lowerBone, 0.35f), (handBone, 0.65f)]),
            new(1.10f, wrist + hand * 0.045f, new Vector2(0.036f, 0.016f) * s, [(handBone, 1f)]),
            new(1.15f, wrist + hand * 0.077f, new Vector2(0.034f, 0.0135f) * s, [(handBone, 1f)]),
        ];
        Limb(material, keys, from, to, inflate, side == "Left" ? 0.5f : 0.625f, 20);
    }

    public void Leg(string material, string side, float from, float to, float inflate)
    {
        float w = male ? 1f : 1.02f;
        var hip = skeleton[side + "UpperLeg"].Position;
        var knee = skeleton[side + "LowerLeg"].Position;
        var ankle = skeleton[side + "Foot"].Position;
        var thigh = Vector3.Normalize(knee - hip);
        var shin = Vector3.Normalize(ankle - knee);
        string hips = "Hips", upperBone = side + "UpperLeg", lowerBone = side + "LowerLeg", footBone = side + "Foot";
        float calf = male ? 1f : 0.94f;
        LimbKey[] keys =
        [
            // The root stays below the waist of the shortest trunk drawn over it (the underwear's and the bottoms', at 1.0).
            new(-0.06f, hip + new Vector3(0, 0.035f, 0), new Vector2(0.074f, 0.068f) * w, [(hips, 0.7f), (upperBone, 0.3f)]),
            new(0.0f, hip, new Vector2(0.088f, 0.083f) * w, [(hips, 0.35f), (upperBone, 0.65f)]),
            new(0.12f, hip + thigh * 0.10f, new Vector2(0.082f, 0.078f) * w, [(upperBone, 1f)]),
            new(0.42f, knee - thigh * 0.05f, new Vector2(0.058f, 0.056f) * w, [(upperBone, 1f)]),
            new(0.50f, knee, new Vector2(0.054f, 0.053f) * calf, [(upperBone, 0.5f), (lowerBone, 0.5f)]),
            new(0.58f, knee + shin * 0.06f, new Vector2(0.055f, 0.052f) * calf, [(lowerBone, 1f)]),
            new(0.68f, knee + shin * 0.14f, new Vector2(0.057f, 0.054f) * calf, [(lowerBone, 1f)]),
            new(0.92f, ankle - shin * 0.07f, new Vector2(0.037f, 0.035f) * calf, [(lowerBone, 1f)]),
            // The shin ends inside the foot, so the ankle has no gap.
            new(1.0f, ankle - new Vector3(0, 0.03f, 0), new Vector2(0.036f, 0.034f) * calf, [(lowerBone, 0.4f), (footBone, 0.6f)]),
        ];
        Limb(material, keys, from, to, inflate, side == "Left" ? 0.75f : 0.875f, 20);
    }

    /// <summary>Thumb and fingers of one hand, tapered, with rounded tips; they start inside the palm the arm ends in.</summary>
    public void Hand(string material, string side)
    {
        float u = side == "Left" ? 0.56f : 0.69f;
        var wrist = skeleton[side + "Hand"].Position;
        var knuckles = skeleton[side + "MiddleProximal"].Position;
        var palm = Vector3.Normalize(knuckles - wrist);
        float s = male ? 1f : 0.9f;
        foreach (var finger in BodyRig.Fingers)
        {
            bool thumb = finger == "Thumb";
            var names = BodyRig.Segments.Select(n => side + finger + n).Append(side + finger + "Tip").ToArray();
            var points = names.Select(n => skeleton[n].Position).ToArray();
            float girth = s * finger switch { "Thumb" => 1.18f, "Little" => 0.82f, "Ring" => 0.95f, _ => 1f };
            var dir = Vector3.Normalize(points[1] - points[0]);
            var keys = new List<SweepKey>
            {
                thumb
                    // The thumb's ball is part of the palm: it starts wide by the wrist.
                    ? new(wrist + palm * 0.022f, new Vector2(0.013f, 0.011f) * girth, 0.96f, [(side + "Hand", 1f)])
                    : new(points[0] - dir * 0.018f, new Vector2(0.0090f, 0.0080f) * girth, 0.96f, [(side + "Hand", 1f)]),
                new(points[0], new Vector2(0.0092f, 0.0084f) * girth, 0.965f, [(side + "Hand", 0.5f), (names[0], 0.5f)]),
                new(Vector3.Lerp(points[0], points[1], 0.5f), new Vector2(0.0086f, 0.0078f) * girth, 0.97f, [(names[0], 1f)]),
                new(points[1], new Vector2(0.0082f, 0.0076f) * girth, 0.975f, [(names[0], 0.5f), (names[1], 0.5f)]),
                new(points[2], new Vector2(0.0076f, 0.0070f) * girth, 0.98f, [(names[1], 0.5f), (names[2], 0.5f)]),
                new(points[3] - Vector3.Normalize(points[3] - points[2]) * 0.006f * girth, new Vector2(0.0068f, 0.0062f) * girth, 0.985f, [(names[2], 1f)]),
            };
            Sweep.Add(Mesh, material, keys, Vector3.UnitZ, 10, 0.006f, (u, 0.01f), domeStart: false, domeEnd: true, JointNames);
        }
    }

    public void Foot(string material, string side, float inflate)
    {
        float u = side == "Left" ? 0.81f : 0.94f;
        var foot = skeleton[side + "Foot"].Position;
        int start = Mesh.VertexCount;
        // A flat sole on the ground, heel under the ankle, toes forward.
        Shapes.Ellipsoid(Mesh, material, new Vector3(foot.X, 0.030f, foot.Z + 0.050f), new Vector3(0.042f + inflate, 0.030f + inflate, 0.118f + inflate), 10, 16,
            uv: _ => new Vector2(u, 0.98f));
        SkinByDistance(start, [side + "Foot", side + "Toes", side + "LowerLeg"]);
    }

    /// <summary>The part of a limb between two chain fractions: keys inside the range, and keys eased in at its ends.</summary>
    private void Limb(string material, LimbKey[] keys, float from, float to, float inflate, float u, int segments)
    {
        bool whole = from <= 0, toEnd = to >= 1;
        float first = whole ? keys[0].Chain : from, last = toEnd ? keys[^1].Chain : to;
        const float near = 0.01f;
        var inside = keys.Where(k => k.Chain > first - near && k.Chain < last + near).ToList();
        if (inside[0].Chain > first + near) inside.Insert(0, KeyAt(keys, first));
        if (inside[^1].Chain < last - near) inside.Add(KeyAt(keys, last));
        var sweep = inside.Select(k => new SweepKey(k.Center, k.Radii + new Vector2(inflate), V(k.Chain), k.Bones)).ToList();
        Sweep.Add(Mesh, material, sweep, Vector3.UnitZ, Around(segments), RingSpacing / detail, (u, 0.125f), domeStart: whole, domeEnd: toEnd, JointNames, domeDepth: 0.5f);
    }

    /// <summary>Texture v along a limb: 0 to 0.95 from root to end joint, the hand beyond.</summary>
    private static float V(float chain) => Math.Clamp(chain, 0, 1) * 0.95f + Math.Max(chain - 1, 0) * 0.2f;

    private static LimbKey KeyAt(LimbKey[] keys, float chain)
    {
        int i = 0;
        while (i + 2 < keys.Length && keys[i + 1].Chain < chain) i++;
        var a = keys[i];
        var b = keys[i + 1];
        float f = Math.Clamp((chain - a.Chain) / (b.Chain - a.Chain), 0, 1);
        var bones = a.Bones.Select(x => (x.Bone, x.Weight * (1 - f))).Concat(b.Bones.Select(x => (x.Bone, x.Weight * f))).ToArray();
        return new LimbKey(chain, Vector3.Lerp(a.Center, b.Center, f), Vector2.Lerp(a.Radii, b.Radii, f), bones);
    }

    /// <summary>Skins the vertices from <paramref name="start"/> on to the given bones by distance to their segments,
    /// replacing weights a shape builder gave them.</summary>
    private void SkinByDistance(int start, string[] bones)
    {
        var names = JointNames;
        var segments = bones.Select(b => (Index: names.IndexOf(b), A: skeleton[b].Position, B: SegmentEnd(b))).ToArray();
        var influences = new List<(int Joint, float Weight)>();
        for (int v = start; v < Mesh.VertexCount; v++)
        {
            var p = Mesh.Positions[v];
            influences.Clear();
            foreach (var (index, a, b) in segments)
            {
                float d = DistanceToSegment(p, a, b);
                influences.Add((index, 1f / (MathF.Pow(d, 6) + 1e-14f)));
            }
            float sum = influences.Sum(x => x.Weight);
            for (int k = 0; k < influences.Count; k++) influences[k] = (influences[k].Joint, influences[k].Weight / sum);
            SetStrongest(v, influences);
        }
    }

    private Vector3 SegmentEnd(string bone)
    {
        string? child = bone switch
        {
            "Hips" => "Spine", "Spine" => "Chest", "Chest" => "UpperChest", "UpperChest" => "neckLower", "neckLower" => "neckUpper",
            _ when bone.EndsWith("Shoulder") => bone.Replace("Shoulder", "UpperArm"),
            _ when bone.EndsWith("UpperLeg") => bone.Replace("UpperLeg", "LowerLeg"),
            _ when bone.EndsWith("LowerLeg") => bone.Replace("LowerLeg", "Foot"),
            _ when bone.EndsWith("Foot") => bone.Replace("Foot", "Toes"),
            _ => null,
        };
        return child is not null && skeleton.Has(child) ? skeleton[child].Position : skeleton[bone].Position + new Vector3(0, 0, 0.05f);
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() < 1e-12f ? 0 : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>The profile at height y, a Catmull-Rom curve through its rows: smooth across them, so the trunk shows no bands.</summary>
    private static (float Rx, float Rz, float Z) Interpolate((float Y, float Rx, float Rz, float Z)[] profile, float y)
    {
        if (y >= profile[0].Y) return (profile[0].Rx, profile[0].Rz, profile[0].Z);
        if (y <= profile[^1].Y) return (profile[^1].Rx, profile[^1].Rz, profile[^1].Z);
        int i = 0;
        while (i + 2 < profile.Length && y < profile[i + 1].Y) i++;
        float t = (profile[i].Y - y) / (profile[i].Y - profile[i + 1].Y);
        var p0 = profile[Math.Max(i - 1, 0)];
        var p1 = profile[i];
        var p2 = profile[i + 1];
        var p3 = profile[Math.Min(i + 2, profile.Length - 1)];
        float Curve(float a, float b, float c, float d) => 0.5f * (2 * b + (-a + c) * t + (2 * a - 5 * b + 4 * c - d) * t * t + (-a + 3 * b - 3 * c + d) * t * t * t);
        return (Curve(p0.Rx, p1.Rx, p2.Rx, p3.Rx), Curve(p0.Rz, p1.Rz, p2.Rz, p3.Rz), Curve(p0.Z, p1.Z, p2.Z, p3.Z));
    }
}
