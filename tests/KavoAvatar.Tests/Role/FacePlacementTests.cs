using System.Numerics;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Role;

/// <summary>The placement of the face-only role: face points seen from a known placement lead back to it, and models
/// that cannot be placed are refused.</summary>
public sealed class FacePlacementTests : FaceOnlyRoleTest
{
    private const RoleID Id = 5;

    /// <summary>Where the placement puts the root bone for a record made from points <paramref name="seen"/>: each pair
    /// puts its first point on its ray at 1/1.2 of its distance from the camera, 0.02 lower; the pairs are averaged.</summary>
    private static Vector3 Expected(Vector3 root, Vector3 camera, Vector3[] seen)
    {
        var sum = Vector3.Zero;
        for (int a = 0; a < seen.Length; a++)
            for (int b = a + 1; b < seen.Length; b++) sum += root + (seen[a] - camera) * (1f / 1.2f - 1f) - new Vector3(0, 0.02f, 0);
        return sum / 36f;
    }

    [Theory]
    [InlineData(true, 0f, 0f, 0f)]
    [InlineData(true, 0.04f, -0.03f, -0.3f)]
    [InlineData(false, -0.05f, 0.02f, 0.2f)]
    public void Points_seen_from_a_known_placement_put_the_avatar_where_the_triangulation_says(bool export, float dx, float dy, float dz)
    {
        var role = EnterFace(Id, export);
        var computer = role.reziViridiComputer!;
        var root = computer.rootBone!;
        var known = root.Position + new Vector3(dx, dy, dz);
        root.Position = known;
        var seen = Enumerable.Range(0, 9).Select(computer.countCurrentPoint).ToArray();
        var record = Record(SeenFacePoints(role));
        // The record is placed from elsewhere: the triangulation depends on the avatar's shape, not on where it stands.
        root.Position = known + new Vector3(0.3f, -0.2f, 0.5f);

        FaceRecord(Id, record);

        var expected = Expected(known, role.captureCamera!.Node.Position, seen);
        Assert.True(Vector3.Distance(expected, root.Position) < 1e-4f, $"expected {expected}, placed at {root.Position}");
        Assert.Empty(Lines(ReziViridiComputer.TAG));
    }

    [Fact]
    public void The_placed_avatar_is_seen_a_fifth_larger_around_the_face_points_and_a_little_lower()
    {
        var role = EnterFace(Id);
        var points = SeenFacePoints(role).Select(p => p + new Vector2(0.06f, 0.03f)).ToArray();

        FaceRecord(Id, Record(points));

        var now = SeenFacePoints(role);
        // Nearer by 1.2, the avatar's points spread wider than the face's about their middle.
        float Spread(Vector2[] p) => Vector2.Distance(p[0], p[1]);
        Assert.InRange(Spread(now) / Spread(points), 1.15f, 1.25f);
        // Image y grows downwards: lower in the picture.
        Assert.True(now.Average(p => p.Y) > points.Average(p => p.Y), "the avatar was not placed lower");
        Assert.InRange(now.Average(p => p.X), points.Average(p => p.X) - 0.01f, points.Average(p => p.X) + 0.01f);
    }

    [Fact]
    public void A_face_mesh_without_the_highest_placed_vertex_is_refused_at_creation_naming_the_mesh_and_the_index()
    {
        var model = FaceOnlyModels.Write(Bundles.Folder, "short.bundle", vertexCount: 5443);

        Enter(Id, model);

        Assert.Empty(Room.getCurrentRoles());
        var error = Assert.Single(Lines(BaseRoom.TAG, HostLevel.Error));
        Assert.StartsWith("init role obj error: the face mesh \"" + FaceOnlyModels.MeshName + "\"", error);
        Assert.Contains("has 5443 vertices, too few for placement vertex 5443", error);
    }

    [Fact]
    public void A_face_mesh_with_every_placed_vertex_enters()
    {
        var model = FaceOnlyModels.Write(Bundles.Folder, "enough.bundle", vertexCount: 5444);

        Enter(Id, model);

        Assert.True(Face(Id).reziViridiComputer!.isPrepared);
    }
}
