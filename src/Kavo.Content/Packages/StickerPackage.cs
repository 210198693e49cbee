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
    private const float Lift = 0.0008f;

    private const float OuterRadius = 0.0065f, InnerRadius = 0.0027f;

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
        builder.AddMesh(star, "Sticker_Mesh", Star(normal));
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

    /// <summary>A flat five-pointed star around the origin, facing along <paramref name="normal"/>, one point up.</summary>
    private static MeshData Star(Vector3 normal)
    {
        var across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        var up = Vector3.Cross(normal, across);
        var mesh = new MeshData();
        var part = mesh.SubMesh("Sticker_Star");
        int centre = mesh.AddVertex(Vector3.Zero, new Vector2(0.5f, 0.5f), normal);
        for (int k = 0; k < 10; k++)
        {
            float angle = MathF.PI / 2 + k * MathF.PI / 5;
            float radius = k % 2 == 0 ? OuterRadius : InnerRadius;
            var direction = MathF.Cos(angle) * across + MathF.Sin(angle) * up;
            mesh.AddVertex(direction * radius, new Vector2(0.5f + 0.5f * MathF.Cos(angle), 0.5f + 0.5f * MathF.Sin(angle)), normal);
        }
        for (int k = 0; k < 10; k++) part.Triangle(centre, 1 + k, 1 + (k + 1) % 10);
        return mesh;
    }
}
