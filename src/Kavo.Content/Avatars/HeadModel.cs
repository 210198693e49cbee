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
        HeadRig.Skin(face, expressions);
        var permutation = MeshPermutation.Placing(face.Mesh.VertexCount, face.FindPlacementFeatures(), FaceMesh.PlacementVertices);
        MeshPermutation.Apply(face.Mesh, permutation);
        Face = face.Mesh;
        BoyMorph = Morph(face, male: true, permutation);
        GirlMorph = Morph(face, male: false, permutation);
        Eyes = FaceParts.Eyes();
        Teeth = FaceParts.Teeth();
        Tongue = FaceParts.Tongue();
    }

    /// <summary>The face mesh: skin, beard area and mouth cavity, 52 expression blend shapes, skinned over <see cref="HeadRig.FaceJoints"/>.</summary>
    public MeshData Face { get; }

    /// <summary>Copies of the face mesh carrying one morph blend shape each ("morph_boy", "morph_girl").</summary>
    public MeshData BoyMorph { get; }
    public MeshData GirlMorph { get; }

    public MeshData Eyes { get; }
    public MeshData Teeth { get; }
    public MeshData Tongue { get; }

    /// <summary>A whole-head morph: a squarer jaw and heavier brow for the boy, a softer chin and fuller cheeks for the girl.</summary>
    private static MeshData Morph(FaceMesh face, bool male, int[] permutation)
    {
        var source = face.Mesh;
        var mesh = new MeshData();
        mesh.Positions.AddRange(source.Positions);
        mesh.Normals.AddRange(source.Normals);
        mesh.UVs.AddRange(source.UVs);
        foreach (var sub in source.SubMeshes)
        {
            var target = mesh.SubMesh(sub.Material);
            target.Indices.AddRange(sub.Indices);
        }
        mesh.BindAllTo(0);
        var closed = permutation.Select(i => face.Closed[i]).ToArray();
        var regions = permutation.Select(i => face.Region[i]).ToArray();
        mesh.Morphs.Add(FaceExpressions.Morph(mesh, male ? "morph_boy" : "morph_girl", i =>
        {
            var p = mesh.Positions[i];
            if (regions[i] != FaceRegion.Skin) return p;
            var c = closed[i];
            float ax = MathF.Abs(c.X);
            float jaw = HeadLayout.Smooth(1.600f, 1.545f, c.Y) * HeadLayout.Smooth(1.505f, 1.53f, c.Y) * HeadLayout.Smooth(0.02f, 0.05f, ax);
            float brow = HeadLayout.Gauss2(ax - 0.03f, 0.025f, c.Y - 1.678f, 0.01f) * HeadLayout.Smooth(0.02f, 0.06f, c.Z);
            float chin = HeadLayout.Gauss2(c.X, 0.02f, c.Y - 1.538f, 0.012f);
            float cheek = HeadLayout.Gauss2(ax - 0.042f, 0.02f, c.Y - 1.60f, 0.02f) * HeadLayout.Smooth(0.0f, 0.05f, c.Z);
            var side = new Vector3(MathF.Sign(c.X), 0, 0);
            var horizontal = new Vector3(c.X, 0, c.Z);
            var outward = horizontal.LengthSquared() > 1e-10f ? Vector3.Normalize(horizontal) : Vector3.Zero;
            return male
                ? p + side * (0.004f * jaw) + new Vector3(0, 0, 0.0025f) * brow + new Vector3(0, -0.002f, 0.001f) * chin
                : p - side * (0.003f * jaw) + new Vector3(0, 0.0015f, -0.001f) * chin + outward * (0.002f * cheek);
        }));
        return mesh;
    }
}
