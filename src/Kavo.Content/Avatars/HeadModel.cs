using System.Numerics;
using Kavo.Content.Face;
using Kavo.Content.Gltf;

namespace Kavo.Content.Avatars;

/// <summary>The head geometry every avatar shares: the face mesh (with its placement numbering), eyes, teeth, tongue.</summary>
internal sealed class HeadModel
{
    public HeadModel()
    {
        var face = new FaceMesh();
        var expressions = new FaceExpressions(face);
        expressions.AddAll();
        face.Mesh.Morphs.Add(RoundNose(face));
        HeadRig.Skin(face, expressions);
        var permutation = MeshPermutation.Placing(face.Mesh.VertexCount, face.FindPlacementFeatures(), FaceMesh.PlacementVertices);
        MeshPermutation.Apply(face.Mesh, permutation);
        Face = face.Mesh;
        BoyMorphs = Morphs(face, male: true, permutation);
        GirlMorphs = Morphs(face, male: false, permutation);
        Eyes = FaceParts.Eyes();
        Teeth = FaceParts.Teeth();
        Tongue = FaceParts.Tongue();
    }

    /// <summary>The face mesh: skin, beard area and mouth cavity, 52 expression blend shapes and <see cref="RoundNoseShape"/>,
    /// skinned over <see cref="HeadRig.FaceJoints"/>.</summary>
    public MeshData Face { get; }

    /// <summary>The face's own alternative nose, off by default: morph shapes of the nose switch it off and back on.</summary>
    public const string RoundNoseShape = "nose_round";

    /// <summary>The blend shapes of the gender morphs, over the face's vertices: the whole head ("morph_boy", "morph_girl")
    /// and, apart, the chin ("morph_boy_chin", "morph_girl_chin"), which the morph configuration corrects jawOpen for.</summary>
    public IReadOnlyList<MorphTarget> BoyMorphs { get; }
    public IReadOnlyList<MorphTarget> GirlMorphs { get; }

    public MeshData Eyes { get; }
    public MeshData Teeth { get; }
    public MeshData Tongue { get; }

    /// <summary>A whole-head morph: a squarer jaw and heavier brow for the boy, a softer jaw and fuller cheeks for the girl;
    /// the chin, lower and forward for the boy, higher and back for the girl, is a blend shape of its own.</summary>
    private MorphTarget[] Morphs(FaceMesh face, bool male, int[] permutation)
    {
        var closed = permutation.Select(i => face.Closed[i]).ToArray();
        var regions = permutation.Select(i => face.Region[i]).ToArray();
        string name = male ? "morph_boy" : "morph_girl";
        Vector3 Moved(int i, bool chinOnly)
        {
            var p = Face.Positions[i];
            if (regions[i] != FaceRegion.Skin) return p;
            var c = closed[i];
            float chin = HeadLayout.Gauss2(c.X, 0.02f, c.Y - 1.538f, 0.012f);
            if (chinOnly) return p + (male ? new Vector3(0, -0.002f, 0.001f) : new Vector3(0, 0.0015f, -0.001f)) * chin;
            float ax = MathF.Abs(c.X);
            float jaw = HeadLayout.Smooth(1.600f, 1.545f, c.Y) * HeadLayout.Smooth(1.505f, 1.53f, c.Y) * HeadLayout.Smooth(0.02f, 0.05f, ax);
            float brow = HeadLayout.Gauss2(ax - 0.03f, 0.025f, c.Y - 1.678f, 0.01f) * HeadLayout.Smooth(0.02f, 0.06f, c.Z);
            float cheek = HeadLayout.Gauss2(ax - 0.042f, 0.02f, c.Y - 1.60f, 0.02f) * HeadLayout.Smooth(0.0f, 0.05f, c.Z);
            var side = new Vector3(MathF.Sign(c.X), 0, 0);
            var horizontal = new Vector3(c.X, 0, c.Z);
            var outward = horizontal.LengthSquared() > 1e-10f ? Vector3.Normalize(horizontal) : Vector3.Zero;
            return male
                ? p + side * (0.004f * jaw) + new Vector3(0, 0, 0.0025f) * brow
                : p - side * (0.003f * jaw) + outward * (0.002f * cheek);
        }
        return [FaceExpressions.Morph(Face, name, i => Moved(i, chinOnly: false)), FaceExpressions.Morph(Face, name + "_chin", i => Moved(i, chinOnly: true))];
    }

    /// <summary>A rounder, broader nose tip with fuller wings.</summary>
    private static MorphTarget RoundNose(FaceMesh face) => FaceExpressions.Morph(face.Mesh, RoundNoseShape, i =>
    {
        var p = face.Mesh.Positions[i];
        if (face.Region[i] != FaceRegion.Skin) return p;
        var c = face.Closed[i];
        float m = HeadLayout.Gauss2(c.X, 0.016f, c.Y - (HeadLayout.NoseTip - 0.004f), 0.012f) * HeadLayout.Smooth(0.075f, 0.095f, c.Z);
        return p + new Vector3(c.X * 0.22f * m, -0.0012f * m, 0.0018f * m);
    });
}
