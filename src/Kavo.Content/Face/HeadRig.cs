using System.Numerics;
using Kavo.Content.Avatars;
using Kavo.Content.Gltf;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Face;

/// <summary>The bones of the head (neck, head, jaw, tongue, face bones, locators) and the face mesh's skin weights.</summary>
internal static class HeadRig
{
    /// <summary>Face bones that shape the face, with their model-space position and reach.</summary>
    private static readonly (string Name, Vector3 Position, float Reach, float Strength)[] FaceBones =
    [
        ("eye_L", EyeCenter(true), 0.017f, 0.9f), ("eye_R", EyeCenter(false), 0.017f, 0.9f),
        ("brow_L", new(0.032f, 1.676f, 0.086f), 0.013f, 0.9f), ("brow_R", new(-0.032f, 1.676f, 0.086f), 0.013f, 0.9f),
        ("cheekbone_L", new(0.045f, 1.624f, 0.072f), 0.015f, 0.8f), ("cheekbone_R", new(-0.045f, 1.624f, 0.072f), 0.015f, 0.8f),
        ("cheek_L", new(0.046f, 1.592f, 0.064f), 0.017f, 0.8f), ("cheek_R", new(-0.046f, 1.592f, 0.064f), 0.017f, 0.8f),
        ("nose", new(0, 1.622f, 0.097f), 0.012f, 0.9f),
        ("nostril_L", new(0.012f, 1.604f, 0.092f), 0.006f, 0.8f), ("nostril_R", new(-0.012f, 1.604f, 0.092f), 0.006f, 0.8f),
        ("mouth", new(0, Mouth, 0.086f), 0.018f, 0.6f),
        ("lipUpper", new(0, Mouth + 0.004f, 0.089f), 0.008f, 0.8f), ("lipLower", new(0, Mouth - 0.005f, 0.089f), 0.008f, 0.8f),
        ("lipCorner_L", new(MouthHalfWidth, Mouth, 0.080f), 0.007f, 0.8f), ("lipCorner_R", new(-MouthHalfWidth, Mouth, 0.080f), 0.007f, 0.8f),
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
            float neckUpper = Smooth(1.530f, 1.490f, p.Y) * (1 - Smooth(1.470f, 1.445f, p.Y));
            float neckLower = Smooth(1.470f, 1.445f, p.Y);
            if (neckUpper > 0.01f) influences.Add((1, neckUpper));
            if (neckLower > 0.01f) influences.Add((2, neckLower));
            if (face.Region[i] != FaceRegion.Ear)
            {
                float jaw = expressions.JawWeight(i) * 0.95f;
                if (jaw > 0.01f) influences.Add((3, jaw));
            }
            if (face.Region[i] == FaceRegion.Skin && p.Z > 0.02f)
            {
                for (int b = 0; b < FaceBones.Length; b++)
                {
                    var (name, position, reach, strength) = FaceBones[b];
                    if (name == "lipUpper" && !face.AboveMouth(i) || name == "lipLower" && !face.BelowMouth(i)) continue;
                    float w = strength * MathF.Exp(-Vector3.DistanceSquared(p, position) / (reach * reach));
                    if (w > 0.01f) influences.Add((4 + b, w));
                }
            }
            mesh.Joints.Add(default);
            mesh.Weights.Add(default);
            SetWeights(mesh, i, influences);
        }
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
