using System.Numerics;
using Kavo.Content.Avatars;
using Kavo.Content.Gltf;

namespace Kavo.Content.Geometry;

/// <summary>
/// Body parts as tubes along the skeleton, skinned to nearby bones. UV atlas of the body: torso u 0..0.5,
/// left arm 0.5..0.625, right arm 0.625..0.75, left leg 0.75..0.875, right leg 0.875..1; v runs down each part,
/// hands and feet at v 0.95..1. Garments use the same shapes, inflated.
/// </summary>
internal sealed class BodyShapes(Skeleton skeleton, bool male)
{
    public MeshData Mesh { get; } = new();

    /// <summary>Skin joints: every bone of the skeleton in its order.</summary>
    public List<string> JointNames => skeleton.Bones.Select(b => b.Name).ToList();

    public void Torso(string material, float top, float bottom, float inflate)
    {
        float chest = male ? 0.160f : 0.140f, waist = male ? 0.132f : 0.112f, hips = male ? 0.150f : 0.170f;
        float depth = male ? 0.100f : 0.095f, shoulder = male ? 0.180f : 0.160f;
        // Shoulders slope from the neck to the top of the arms; the arms' caps sit inside them.
        (float Y, float Rx, float Rz, float Z)[] profile =
        [
            (1.465f, 0.050f, 0.048f, -0.014f), (1.453f, 0.085f, 0.062f, -0.014f), (1.438f, shoulder - 0.035f, 0.078f, -0.015f),
            (1.418f, shoulder - 0.004f, 0.088f, -0.015f), (1.400f, shoulder, 0.090f, -0.015f), (1.36f, shoulder - 0.01f, depth, -0.010f), (1.28f, chest, depth, -0.004f),
            (1.18f, (chest + waist) / 2, depth - 0.006f, -0.004f), (1.06f, waist, depth - 0.012f, -0.005f),
            (0.96f, hips, depth - 0.004f, -0.008f), (0.88f, hips - 0.006f, depth - 0.006f, -0.008f), (0.83f, hips - 0.030f, depth - 0.025f, -0.008f),
        ];
        var centers = new List<Vector3>();
        var radii = new List<Vector2>();
        for (float y = top; y >= bottom - 1e-4f; y -= 0.02f)
        {
            var (rx, rz, z) = Interpolate(profile, y);
            centers.Add(new Vector3(0, y, z));
            radii.Add(new Vector2(rx + inflate, rz + inflate));
        }
        float v0 = (1.465f - top) / (1.465f - 0.83f), v1 = (1.465f - bottom) / (1.465f - 0.83f);
        Add(() => Shapes.Tube(Mesh, material, centers, radii, Vector3.UnitX, 32, caps: bottom < 0.84f, uOffset: 0, uScale: 0.5f, vOffset: v0, vScale: v1 - v0),
            ["Hips", "Spine", "Chest", "UpperChest", "neckLower", "LeftShoulder", "RightShoulder", "LeftUpperLeg", "RightUpperLeg"]);
    }

    /// <summary>An arm from shoulder to wrist between chain fractions <paramref name="from"/> and <paramref name="to"/>, capped by a round shoulder.</summary>
    public void Arm(string material, string side, float from, float to, float inflate)
    {
        var upper = skeleton[side + "UpperArm"].Position;
        // The tube starts a little down the arm, so its cap stays inside the shoulder.
        var path = new[] { upper + new Vector3(0, -0.015f, 0), skeleton[side + "LowerArm"].Position, skeleton[side + "Hand"].Position };
        float[] profile = male ? [0.047f, 0.037f, 0.028f] : [0.041f, 0.032f, 0.024f];
        float u = side == "Left" ? 0.5f : 0.625f;
        Limb(material, side, path, profile, from, to, inflate, u, 0.95f,
            [side + "Shoulder", side + "UpperArm", side + "LowerArm", side + "Hand", "UpperChest"]);
        if (from > 0) return;
        float r = profile[0] + 0.003f + inflate;
        float sign = side == "Left" ? 1 : -1;
        Add(() => Shapes.Ellipsoid(Mesh, material, upper + new Vector3(-sign * 0.012f, -0.010f, 0), new Vector3(r * 1.05f, r * 0.95f, r * 0.95f), 10, 14,
            uv: d => new Vector2(u + 0.0625f * (d.X * 0.5f + 0.5f), 0.02f)), [side + "Shoulder", side + "UpperArm", "UpperChest"]);
    }

    /// <summary>Breasts over the chest (the female body and what is worn over it).</summary>
    public void Bust(string material, float inflate)
    {
        foreach (var sign in new[] { 1f, -1f })
        {
            var center = new Vector3(sign * 0.060f, 1.275f, 0.060f);
            Add(() => Shapes.Ellipsoid(Mesh, material, center, new Vector3(0.058f + inflate, 0.055f + inflate, 0.048f + inflate), 10, 14,
                uv: d => new Vector2(0.25f + 0.06f * sign * (0.4f + 0.3f * d.X), 0.27f - 0.04f * d.Y)), ["Chest", "UpperChest"]);
        }
    }

    public void Leg(string material, string side, float from, float to, float inflate)
    {
        // The shin ends inside the foot, so the ankle has no gap.
        var path = new[] { skeleton[side + "UpperLeg"].Position + new Vector3(0, 0.03f, 0), skeleton[side + "LowerLeg"].Position, skeleton[side + "Foot"].Position - new Vector3(0, 0.03f, 0) };
        float[] profile = male ? [0.088f, 0.058f, 0.040f] : [0.092f, 0.056f, 0.036f];
        Limb(material, side, path, profile, from, to, inflate, side == "Left" ? 0.75f : 0.875f, 0.95f,
            ["Hips", side + "UpperLeg", side + "LowerLeg", side + "Foot"]);
    }

    public void Hand(string material, string side)
    {
        float u = side == "Left" ? 0.56f : 0.69f;
        var wrist = skeleton[side + "Hand"].Position;
        var bones = new List<string> { side + "Hand" };
        Add(() => Shapes.Ellipsoid(Mesh, material, wrist + new Vector3(0, -0.045f, 0.004f), new Vector3(0.017f, 0.050f, 0.044f), 10, 14,
            uv: _ => new Vector2(u, 0.97f)), bones.ToArray());
        foreach (var finger in BodyRig.Fingers)
        {
            var names = BodyRig.Segments.Select(s => side + finger + s).Append(side + finger + "Tip").ToArray();
            var points = names.Select(n => skeleton[n].Position).ToList();
            points[0] = Vector3.Lerp(points[0], wrist, 0.25f);
            var radii = points.Select((_, k) => new Vector2(0.0095f - 0.0008f * k, 0.0090f - 0.0008f * k)).ToList();
            Add(() => Shapes.Tube(Mesh, material, points, radii, Vector3.UnitZ, 8, caps: true, uOffset: u, uScale: 0.01f, vOffset: 0.96f, vScale: 0.03f),
                [side + "Hand", .. names.Take(3)]);
        }
    }

    public void Foot(string material, string side, float inflate)
    {
        float u = side == "Left" ? 0.81f : 0.94f;
        var foot = skeleton[side + "Foot"].Position;
        // A flat sole on the ground, heel under the ankle, toes forward.
        Add(() => Shapes.Ellipsoid(Mesh, material, new Vector3(foot.X, 0.030f, foot.Z + 0.050f), new Vector3(0.042f + inflate, 0.030f + inflate, 0.118f + inflate), 10, 16,
            uv: _ => new Vector2(u, 0.98f)), [side + "Foot", side + "Toes", side + "LowerLeg"]);
    }

    private void Limb(string material, string side, Vector3[] path, float[] profile, float from, float to, float inflate, float u, float vEnd, string[] bones)
    {
        var centers = new List<Vector3>();
        var radii = new List<Vector2>();
        const int steps = 16;
        for (int k = 0; k <= steps; k++)
        {
            float t = from + (to - from) * k / steps;
            float segment = t * 2;
            int i = Math.Min((int)segment, 1);
            float f = segment - i;
            centers.Add(Vector3.Lerp(path[i], path[i + 1], f));
            float r = profile[i] + (profile[i + 1] - profile[i]) * f + inflate;
            radii.Add(new Vector2(r, r * 0.92f));
        }
        Add(() => Shapes.Tube(Mesh, material, centers, radii, Vector3.UnitZ, 18, caps: true, uOffset: u, uScale: 0.125f, vOffset: from * vEnd, vScale: (to - from) * vEnd), bones);
    }

    /// <summary>Runs a shape builder and skins the vertices it added to the given bones by distance to their segments.</summary>
    private void Add(Func<int> build, string[] bones)
    {
        int start = Mesh.VertexCount;
        build();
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
            var top = influences.Where(x => x.Weight > 0.02f).OrderByDescending(x => x.Weight).Take(4).ToList();
            float total = top.Sum(x => x.Weight);
            while (top.Count < 4) top.Add((0, 0));
            Mesh.Joints.Add((top[0].Joint, top[1].Joint, top[2].Joint, top[3].Joint));
            Mesh.Weights.Add(new Vector4(top[0].Weight, top[1].Weight, top[2].Weight, top[3].Weight) / total);
        }
    }

    private Vector3 SegmentEnd(string bone)
    {
        string? child = bone switch
        {
            "Hips" => "Spine", "Spine" => "Chest", "Chest" => "UpperChest", "UpperChest" => "neckLower", "neckLower" => "neckUpper",
            _ when bone.EndsWith("Shoulder") => bone.Replace("Shoulder", "UpperArm"),
            _ when bone.EndsWith("UpperArm") => bone.Replace("UpperArm", "LowerArm"),
            _ when bone.EndsWith("LowerArm") => bone.Replace("LowerArm", "Hand"),
            _ when bone.EndsWith("Hand") => bone.Replace("Hand", "MiddleProximal"),
            _ when bone.EndsWith("UpperLeg") => bone.Replace("UpperLeg", "LowerLeg"),
            _ when bone.EndsWith("LowerLeg") => bone.Replace("LowerLeg", "Foot"),
            _ when bone.EndsWith("Foot") => bone.Replace("Foot", "Toes"),
            _ when bone.EndsWith("Proximal") => bone.Replace("Proximal", "Intermediate"),
            _ when bone.EndsWith("Intermediate") => bone.Replace("Intermediate", "Distal"),
            _ when bone.EndsWith("Distal") => bone.Replace("Distal", "Tip"),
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

    private static (float Rx, float Rz, float Z) Interpolate((float Y, float Rx, float Rz, float Z)[] profile, float y)
    {
        if (y >= profile[0].Y) return (profile[0].Rx, profile[0].Rz, profile[0].Z);
        for (int i = 0; i + 1 < profile.Length; i++)
        {
            var a = profile[i];
            var b = profile[i + 1];
            if (y <= a.Y && y >= b.Y)
            {
                float t = (a.Y - y) / (a.Y - b.Y);
                t = t * t * (3 - 2 * t);
                return (a.Rx + (b.Rx - a.Rx) * t, a.Rz + (b.Rz - a.Rz) * t, a.Z + (b.Z - a.Z) * t);
            }
        }
        var last = profile[^1];
        return (last.Rx, last.Rz, last.Z);
    }
}
