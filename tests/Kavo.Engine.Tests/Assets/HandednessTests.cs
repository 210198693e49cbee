/*
 * Checks the conversion from glTF's right-handed frame to the engine's left-handed one by
 * importing a small model with a node called "Nose" straight from a file. The first test compares
 * world positions under several root placements with positions computed from the glTF scene
 * itself. The others pin facing, winding, normals, tangents and the sign of a turn.
 */
using System.Numerics;
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class HandednessTests : AssetFixture
{
    /// <summary>
    /// Yaw in degrees, then X and Z of the root. The first row leaves out yaw and shift, so a
    /// failure there points at the mesh or the child node.
    /// </summary>
    public static TheoryData<float, float, float> RootPlacements => new()
    {
        { 0f, 0f, 0f },
        { 90f, 1f, 0f },
        { -35f, -2f, 3f },
    };

    [Theory]
    [MemberData(nameof(RootPlacements))]
    public void Every_vertex_lands_at_the_mirror_image_of_its_glTF_world_position(float yawDegrees, float x, float z)
    {
        // The right-hand factor acts first: a pitch of 0.2 radians, then the yaw. Two axes
        // together catch errors that a turn about one axis could hide.
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        var (glb, gltf) = GlbFactory.Facing(rotation, new Vector3(x, 0.5f, z));
        File.WriteAllBytes(Path.Combine(Folder, "facing.glb"), glb);

        var template = GltfImporter.ImportFile(Path.Combine(Folder, "facing.glb")).Template;
        var nose = template.Find("Nose")!;
        var mesh = nose.GetComponent<MeshRenderer>()!.SharedMesh!;
        var gltfWorld = GlbFactory.WorldMatrix(gltf, "Nose");
        var source = new[] { new Vector3(-0.5f, 0, 1), new Vector3(0.5f, 0, 1), new Vector3(0, 1, 1) };
        for (int i = 0; i < source.Length; i++)
        {
            // The mirror is applied once, after the full glTF transform. The importer mirrors
            // nodes and vertices separately, and both ways must meet at one point. The loop also
            // relies on imported vertices keeping the order of the source array.
            var expected = Vector3.Transform(source[i], gltfWorld) * new Vector3(-1, 1, 1);
            Assert.True(Vector3.Distance(expected, nose.TransformPoint(mesh.VertexSpan[i])) < 1e-5f, $"vertex {i}");
        }
    }

    [Fact]
    public void A_model_facing_plus_Z_in_glTF_faces_plus_Z_and_its_front_faces_wind_clockwise()
    {
        var (glb, _) = GlbFactory.Facing(Quaternion.Identity, Vector3.Zero);
        File.WriteAllBytes(Path.Combine(Folder, "facing.glb"), glb);

        var template = GltfImporter.ImportFile(Path.Combine(Folder, "facing.glb")).Template;
        var nose = template.Find("Nose")!;
        var mesh = nose.GetComponent<MeshRenderer>()!.SharedMesh!;
        var v = mesh.Vertices;
        var t = mesh.GetTriangles(0);

        Assert.Equal(Vector3.UnitZ, template.Forward);
        Assert.All(v, vertex => Assert.Equal(1f, vertex.Z));
        Assert.Equal(new Vector3(0, 0.1f, 0.2f), nose.LocalPosition);
        // The engine's face normal of the imported winding points out of the front, like the imported normals.
        var face = Vector3.Normalize(Vector3.Cross(v[t[1]] - v[t[0]], v[t[2]] - v[t[0]]));
        // Mirrored vertices are (0.5, 0, 1), (-0.5, 0, 1) and (0, 1, 1). With indices (0, 2, 1)
        // the edges are (-0.5, 1, 0) and (-1, 0, 0), whose cross product is (0, 0, 1). Unflipped
        // winding would give -Z.
        Assert.Equal(Vector3.UnitZ, face);
        Assert.All(mesh.Normals, normal => Assert.Equal(Vector3.UnitZ, normal));
        Assert.All(mesh.Tangents, tangent => Assert.Equal(new Vector4(-1, 0, 0, 1), tangent));
    }

    [Fact]
    public void A_glTF_turn_towards_plus_X_becomes_a_turn_towards_minus_X()
    {
        var quarter = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var (glb, _) = GlbFactory.Facing(quarter, Vector3.Zero);
        File.WriteAllBytes(Path.Combine(Folder, "turned.glb"), glb);

        var template = GltfImporter.ImportFile(Path.Combine(Folder, "turned.glb")).Template;

        // Negating y and z turns the quarter turn about Y into its opposite, which carries +Z to
        // -X.
        Assert.Equal(new Quaternion(quarter.X, -quarter.Y, -quarter.Z, quarter.W), template.LocalRotation);
        Assert.True(Vector3.Distance(-Vector3.UnitX, template.Forward) < 1e-6f);
    }
}
