using System.Numerics;
using Kavo.Content.Avatars;
using Kavo.Content.Face;
using Kavo.Content.Gltf;
using static Kavo.Content.Gltf.Json;

namespace Kavo.Content.Packages;

/// <summary>A make-up sticker: a small star on the left cheek, a node of its own that rides on the cheek through a
/// skin-attachment target prepared on the face mesh.</summary>
internal static class StickerPackage
{
    public const string Id = "sticker_star";

    /// <summary>The attach node of the avatars that stickers hang under.</summary>
    public const string AttachNode = "Sticker";

    // Where the star sits on the avatar's left cheek (glTF model space), where a smile lifts the cheek.
    private const float CheekX = 0.040f, CheekY = 1.603f;

    // How far the star stands off the skin, so that it never dips into the cheek as the cheek moves under it.
    private const float Lift = 0.001f;

    private const float OuterRadius = 0.008f, InnerRadius = 0.0033f;

    public static PackageWriter Build(HeadModel head)
    {
        var face = head.Face;
        int closest = CheekVertex(face);
        var vertex = face.Positions[closest];
        var normal = Vector3.Normalize(face.Normals[closest]);
        var package = new PackageWriter(Id);
        var builder = new GltfBuilder("Sticker_Star");
        builder.AddMaterial(new MaterialSpec("Sticker_Star") { BaseColor = new Vector4(1.0f, 0.42f, 0.68f, 1), DoubleSided = true });
        // Placed under the attach node at the head's pivot, so the target is authored in that node's space.
        var target = builder.CreateNode("StickerTarget", builder.Root, vertex + normal * Lift - HeadLayout.HeadPivot);
        var star = builder.CreateNode("Sticker_Mesh", target);
        builder.AddMesh(star, "Sticker_Mesh", Star(SkinVariants(head), face, vertex, normal));
        GltfBuilder.CastNoShadows(star);
        GltfBuilder.SetComponents(target, Component("SkinAttachTarget",
            ("attachmentNode", HeadAssembly.FaceNode), ("closestIndex", closest),
            ("closestIndexDirection", Vec(Handedness.ToEngine(normal * Lift))),
            ("mAttachmentNodeLocalPos", Vec(Handedness.ToEngine(vertex)))));
        GltfBuilder.SetComponents(builder.Root, Component("SkinAttachTargetHeader", ("self", NodeRef("")), ("shape_node", NodeRef("StickerTarget"))));
        package.Bundle.Add("Sticker_Star.glb", builder.ToGlb());
        package.Property(PackageSet.MakeUpKey("prefab", AttachNode), package.AssetPath("Sticker_Star.glb"), "sticker");
        return package;
    }

    /// <summary>The front-most face vertex at the sticker's place on the cheek (the skin, not the mouth or eyes behind it).</summary>
    private static int CheekVertex(MeshData face)
    {
        int best = -1;
        for (int i = 0; i < face.VertexCount; i++)
        {
            var p = face.Positions[i];
            if (MathF.Abs(p.X - CheekX) > 0.004f || MathF.Abs(p.Y - CheekY) > 0.004f) continue;
            if (best < 0 || p.Z > face.Positions[best].Z) best = i;
        }
        return best >= 0 ? best : throw new InvalidOperationException("the face has no vertex at the sticker's place");
    }

    /// <summary>The face's vertex positions as every head shows them: neutral and under each gender morph.</summary>
    /// <remarks>A target keeps the place it is put at when it starts, so on a head whose morph fills the cheek the star
    /// must still stand above that fuller cheek.</remarks>
    private static List<Vector3[]> SkinVariants(HeadModel head)
    {
        var neutral = head.Face.Positions.ToArray();
        var variants = new List<Vector3[]> { neutral };
        foreach (var morph in head.BoyMorphs.Concat(head.GirlMorphs)) variants.Add(neutral.Select((p, i) => p + morph.Positions[i]).ToArray());
        return variants;
    }

    /// <summary>A five-pointed star around the target, one point up, laid onto the skin: each of its vertices sits
    /// <see cref="Lift"/> above the outermost of the face surfaces under it, so the star follows the cheek's curve instead
    /// of cutting into it, on every head.</summary>
    /// <param name="vertex">The followed face vertex; the target stands <see cref="Lift"/> above it, at the star's origin.</param>
    private static MeshData Star(List<Vector3[]> skins, MeshData face, Vector3 vertex, Vector3 normal)
    {
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        var up = Vector3.Cross(normal, across);
        var origin = vertex + normal * Lift;
        Vector3 OnSkin(Vector3 inPlane)
        {
            var outermost = skins.Select(skin => Surface(skin, face.SubMeshes, vertex + inPlane, normal)).MaxBy(p => Vector3.Dot(p, normal));
            return outermost + normal * Lift - origin;
        }
        var mesh = new MeshData();
        var part = mesh.SubMesh("Sticker_Star");
        int centre = mesh.AddVertex(OnSkin(Vector3.Zero), new Vector2(0.5f, 0.5f), normal);
        for (int k = 0; k < 10; k++)
        {
            float angle = MathF.PI / 2 + k * MathF.PI / 5;
            float radius = k % 2 == 0 ? OuterRadius : InnerRadius;
            var direction = MathF.Cos(angle) * across + MathF.Sin(angle) * up;
            mesh.AddVertex(OnSkin(direction * radius), new Vector2(0.5f + 0.5f * MathF.Cos(angle), 0.5f + 0.5f * MathF.Sin(angle)), normal);
        }
        for (int k = 0; k < 10; k++) part.Triangle(centre, 1 + k, 1 + (k + 1) % 10);
        return mesh;
    }

    /// <summary>Where the face surface lies under <paramref name="point"/> along <paramref name="normal"/>: the outermost
    /// triangle a ray from outside the face meets, or the point itself when the ray meets none.</summary>
    private static Vector3 Surface(Vector3[] positions, List<SubMesh> subMeshes, Vector3 point, Vector3 normal)
    {
        const float Outside = 0.02f;
        var origin = point + normal * Outside;
        float nearest = float.PositiveInfinity;
        foreach (var sub in subMeshes)
            for (int t = 0; t + 2 < sub.Indices.Count; t += 3)
            {
                float hit = RayHit(origin, -normal, positions[sub.Indices[t]], positions[sub.Indices[t + 1]], positions[sub.Indices[t + 2]]);
                if (hit < nearest) nearest = hit;
            }
        return float.IsFinite(nearest) ? origin - normal * nearest : point;
    }

    /// <summary>The distance along the ray to the triangle (Möller and Trumbore), or infinity when it misses.</summary>
    private static float RayHit(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var p = Vector3.Cross(direction, ac);
        float det = Vector3.Dot(ab, p);
        if (MathF.Abs(det) < 1e-12f) return float.PositiveInfinity;
        var s = origin - a;
        float u = Vector3.Dot(s, p) / det;
        if (u < 0 || u > 1) return float.PositiveInfinity;
        var q = Vector3.Cross(s, ab);
        float v = Vector3.Dot(direction, q) / det;
        if (v < 0 || u + v > 1) return float.PositiveInfinity;
        float t = Vector3.Dot(ac, q) / det;
        return t >= 0 ? t : float.PositiveInfinity;
    }
}
