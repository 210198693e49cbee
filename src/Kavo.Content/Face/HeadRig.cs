using System.Numerics;
using Kavo.Content.Avatars;
using Kavo.Content.Gltf;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Face;

/// <summary>The bones of the head (neck, head, jaw, tongue, face bones, locators) and the face mesh's skin weights.</summary>
internal static class HeadRig
{
    /// <summary>Face bones that shape the face, with their model-space position, reach along x, y and z, and strength.</summary>
    /// <remarks>The eyes' lids go to them whole (<see cref="LidWeight"/>); the nose covers it from the bridge to the wings,
    /// each lip its whole width, the cheeks the face's side, so the face shapes of those bones change the face visibly.</remarks>
    private static readonly (string Name, Vector3 Position, Vector3 Reach, float Strength)[] FaceBones =
    [
        ("eye_L", EyeCenter(true), new(0.017f), 0.9f), ("eye_R", EyeCenter(false), new(0.017f), 0.9f),
        ("brow_L", new(0.032f, 1.676f, 0.086f), new(0.013f), 0.9f), ("brow_R", new(-0.032f, 1.676f, 0.086f), new(0.013f), 0.9f),
        ("cheekbone_L", new(0.045f, 1.624f, 0.072f), new(0.015f), 0.8f), ("cheekbone_R", new(-0.045f, 1.624f, 0.072f), new(0.015f), 0.8f),
        ("cheek_L", new(0.046f, 1.592f, 0.064f), new(0.026f, 0.022f, 0.030f), 0.8f), ("cheek_R", new(-0.046f, 1.592f, 0.064f), new(0.026f, 0.022f, 0.030f), 0.8f),
        ("nose", new(0, 1.622f, 0.097f), new(0.017f, 0.028f, 0.030f), 0.95f),
        ("nostril_L", new(0.012f, 1.604f, 0.092f), new(0.006f), 0.8f), ("nostril_R", new(-0.012f, 1.604f, 0.092f), new(0.006f), 0.8f),
        ("mouth", new(0, Mouth, 0.086f), new(0.018f), 0.6f),
        ("lipUpper", new(0, Mouth + 0.004f, 0.089f), new(0.026f, 0.007f, 0.020f), 0.8f), ("lipLower", new(0, Mouth - 0.005f, 0.089f), new(0.026f, 0.008f, 0.020f), 0.8f),
        ("lipCorner_L", new(MouthHalfWidth, Mouth, 0.080f), new(0.007f), 0.8f), ("lipCorner_R", new(-MouthHalfWidth, Mouth, 0.080f), new(0.007f), 0.8f),
    ];

    /// <summary>Joints of the face mesh's skin, in skin order.</summary>
    public static readonly string[] FaceJoints =
        ["head", "neckUpper", "neckLower", "jaw", .. FaceBones.Select(b => b.Name)];

    /// <summary>Adds the neck, head and face bones; <paramref name="neckParent"/> is the bone the neck hangs from.</summary>
    public static void AddTo(Skeleton skeleton, string neckParent)
    {
        skeleton.Add("neckLower", neckParent, NeckLower)
            .Add("neckUpper", "neckLower", NeckUpper)
            .Add("head", "neckUpper", HeadPivot)
            .Add("CenterBrow", "head", new Vector3(0, 1.668f, 0.092f))
            .Add("rEar", "head", new Vector3(-0.080f, 1.636f, -0.008f))
            .Add("lEar", "head", new Vector3(0.080f, 1.636f, -0.008f))
            .Add("jaw", "head", JawPivot)
            .Add("tongue01", "jaw", new Vector3(0, Mouth - 0.008f, 0.046f))
            .Add("tongue02", "tongue01", new Vector3(0, Mouth - 0.007f, 0.058f))
            .Add("tongue03", "tongue02", new Vector3(0, Mouth - 0.006f, 0.070f));
        foreach (var bone in FaceBones) skeleton.Add(bone.Name, "head", bone.Position);
        skeleton.Add("Hair", "head", HeadPivot).Add("Glasses", "head", HeadPivot).Add("Sticker", "head", HeadPivot);
    }

    /// <summary>Skin weights of the face mesh over <see cref="FaceJoints"/>.</summary>
    public static void Skin(FaceMesh face, FaceExpressions expressions)
    {
        var mesh = face.Mesh;
        mesh.Joints.Clear();
        mesh.Weights.Clear();
        var influences = new List<(int Joint, float Weight)>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = face.Closed[i];
            influences.Clear();
            // The three neck joints share the neck in long overlapping stretches, so a turned, nodded or tilted head bends
            // it in one smooth curve; the head takes the rest.
            float neckLower = 1 - Smooth(1.440f, 1.500f, p.Y);
            float neckUpper = MathF.Max(0, 1 - neckLower - Smooth(1.490f, 1.550f, p.Y));
            if (neckUpper > 0.01f) influences.Add((1, neckUpper));
            if (neckLower > 0.01f) influences.Add((2, neckLower));
            if (face.Region[i] is not (FaceRegion.Ear or FaceRegion.Inside))
            {
                // The jaw bone carries the chin and the jaw's line, not the lower lip: a face shape that lowers the jaw makes
                // the chin longer instead of parting the lips (jawOpen is a blend shape of its own).
                float chin = face.Region[i] == FaceRegion.Skin ? Smooth(Mouth - 0.006f, Mouth - 0.024f, p.Y) : 1;
                float jaw = expressions.JawWeight(i) * chin * 0.95f;
                if (jaw > 0.01f) influences.Add((3, jaw));
            }
            if (face.Region[i] == FaceRegion.Skin && p.Z > 0.02f)
            {
                // The lids belong to their eye whole, so they keep covering the eyeball however its bone is scaled,
                // turned or moved; the skin round them follows less and less.
                float lid = LidWeight(p);
                for (int b = 0; b < FaceBones.Length; b++)
                {
                    var (name, position, reach, strength) = FaceBones[b];
                    if (name == "lipUpper" && !face.AboveMouth(i) || name == "lipLower" && !face.BelowMouth(i)) continue;
                    float w = name.StartsWith("eye_", StringComparison.Ordinal)
                        ? (p.X > 0 == (name == "eye_L") ? lid : 0)
                        : (1 - lid) * strength * MathF.Exp(-((p - position) / reach).LengthSquared());
                    if (w > 0.01f) influences.Add((4 + b, w));
                }
            }
            mesh.Joints.Add(default);
            mesh.Weights.Add(default);
            SetWeights(mesh, i, influences);
        }
    }

    /// <summary>How much of a face vertex moves with its eye: 1 on the lids, falling to 0 a lid's width beyond them.</summary>
    private static float LidWeight(Vector3 p)
    {
        var center = EyeCenter(p.X > 0);
        if (p.Z < center.Z - 0.004f) return 0;
        float ex = (p.X - center.X) / (1.35f * EyeRadius), ey = (p.Y - center.Y) / (1.25f * EyeRadius);
        return 1 - Smooth(1.0f, 1.45f, MathF.Sqrt(ex * ex + ey * ey));
    }

    /// <summary>Keeps the four strongest influences, gives the rest to joint 0 and normalises.</summary>
    public static void SetWeights(MeshData mesh, int vertex, List<(int Joint, float Weight)> influences)
    {
        float total = influences.Sum(x => x.Weight);
        if (total > 1) for (int k = 0; k < influences.Count; k++) influences[k] = (influences[k].Joint, influences[k].Weight / total);
        else influences.Add((0, 1 - total));
        var top = influences.Where(x => x.Weight > 0).OrderByDescending(x => x.Weight).ThenBy(x => x.Joint).Take(4).ToList();
        float sum = top.Sum(x => x.Weight);
        while (top.Count < 4) top.Add((0, 0));
        mesh.Joints[vertex] = (top[0].Joint, top[1].Joint, top[2].Joint, top[3].Joint);
        mesh.Weights[vertex] = new Vector4(top[0].Weight, top[1].Weight, top[2].Weight, top[3].Weight) / sum;
    }
}
