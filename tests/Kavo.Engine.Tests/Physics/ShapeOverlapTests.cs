/*
 * Checks pairwise overlap between sphere, capsule and box colliders, and the world shape a
 * collider derives from its node. Each row of the table names two kinds and the second one's pose;
 * the test builds both colliders on fresh nodes, takes their world shapes and compares the answer
 * with the row, in both argument orders. The rows sit just inside and just outside contact, so
 * they depend on the colliders' default sizes. A separate test works through scale, rotation and
 * centre by hand.
 */
using System.Numerics;
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Physics;

public sealed class ShapeOverlapTests : EngineFixture
{
    /// <summary>
    /// Most distances bracket a contact. A box turned 45° about z reaches 0.707 along x, so against
    /// the other's half width of 0.5 contact ends at 1.207: 1.15 overlaps and 1.25 does not.
    /// </summary>
    public static TheoryData<string, string, Vector3, Vector3, bool> Pairs => new()
    {
        // shape A at the origin, shape B at a position with Euler angles; do they overlap?
        { "sphere", "sphere", new(0.99f, 0, 0), Vector3.Zero, true },
        { "sphere", "sphere", new(1.01f, 0, 0), Vector3.Zero, false },
        { "capsule", "sphere", new(0, 1.45f, 0), Vector3.Zero, true },
        { "capsule", "sphere", new(0, 1.55f, 0), Vector3.Zero, false },
        { "capsule", "sphere", new(0.9f, 0.9f, 0), Vector3.Zero, true },
        { "capsule", "sphere", new(1.1f, 0, 0), Vector3.Zero, false },
        { "capsule", "capsule", new(0.9f, 0, 0), new(0, 0, 90), true },
        { "capsule", "capsule", new(1.1f, 0, 0), Vector3.Zero, false },
        { "capsule", "capsule", new(0, 0, 0.9f), new(0, 0, 90), true },
        { "box", "sphere", new(0.95f, 0, 0), Vector3.Zero, true },
        { "box", "sphere", new(0.8f, 0.8f, 0), Vector3.Zero, true },
        { "box", "sphere", new(0.9f, 0.9f, 0), Vector3.Zero, false },
        { "box", "capsule", new(0, 1.45f, 0), Vector3.Zero, true },
        { "box", "capsule", new(0, 1.55f, 0), Vector3.Zero, false },
        { "box", "capsule", new(1.2f, 0, 0), Vector3.Zero, false },
        { "box", "capsule", new(1.2f, 0, 0), new(0, 0, 90), true },
        // Across the box's corner: both caps are clear of it, the middle of the segment is not.
        { "box", "capsule", new(0.8f, 0.8f, 0), new(0, 0, 45), true },
        { "box", "capsule", new(0.9f, 0.9f, 0), new(0, 0, 45), false },
        { "box", "box", new(0.99f, 0, 0), Vector3.Zero, true },
        { "box", "box", new(1.1f, 0, 0), new(0, 0, 0), false },
        { "box", "box", new(1.15f, 0, 0), new(0, 0, 45), true },
        { "box", "box", new(1.25f, 0, 0), new(0, 0, 45), false },
        { "box", "box", new(1.2f, 1.2f, 0), new(0, 45, 45), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Shapes_overlap_when_they_touch(string kindA, string kindB, Vector3 positionB, Vector3 eulerB, bool expected)
    {
        var a = Make(kindA, Vector3.Zero, Vector3.Zero);
        var b = Make(kindB, positionB, eulerB);
        Assert.Equal(expected, ShapeOverlap.Overlaps(a.GetWorldShape(), b.GetWorldShape()));
        // Swapping the arguments must not change the answer, whichever kind comes first.
        Assert.Equal(expected, ShapeOverlap.Overlaps(b.GetWorldShape(), a.GetWorldShape()));
    }

    [Fact]
    public void World_shapes_follow_the_node_scale_rotation_and_centre()
    {
        var node = new Node("Scaled") { LocalPosition = new(1, 0, 0), LocalScale = new(2, 3, 2), LocalRotation = Quat.Euler(0, 0, 90) };
        var capsule = node.AddComponent<CapsuleCollider>();
        // The centre is scaled to (0, 3, 0), turned by 90° to (-3, 0, 0) and then moved by the
        // node to (-2, 0, 0).
        capsule.center = new(0, 1, 0);
        var shape = capsule.GetWorldShape();
        // Radius 0.5 grows by the larger cross scale (2); the height of 2 grows by 3, less the two caps.
        Assert.Equal(1f, shape.Radius, 1e-5f);
        Assert.Equal(4f, Vector3.Distance(shape.A, shape.B), 1e-4f);
        var middle = (shape.A + shape.B) / 2f;
        Assert.Equal(new Vector3(-2, 0, 0), middle, new Vector3Comparer(1e-4f));
        // The quarter turn lays the capsule's axis along world x, so both segment ends share one
        // height.
        Assert.Equal(0f, MathF.Abs(shape.A.Y - shape.B.Y), 1e-4f);

        var sphere = node.AddComponent<SphereCollider>();
        // A sphere takes the largest of the three scales, 0.5 × 3, where the capsule's radius
        // ignored the scale along its own axis.
        Assert.Equal(1.5f, sphere.GetWorldShape().Radius, 1e-5f);
    }

    private static Collider Make(string kind, Vector3 position, Vector3 euler)
    {
        var node = new Node(kind) { LocalPosition = position, LocalRotation = Quat.Euler(euler) };
        return kind switch
        {
            "sphere" => node.AddComponent<SphereCollider>(),
            "capsule" => node.AddComponent<CapsuleCollider>(),
            _ => node.AddComponent<BoxCollider>(),
        };
    }

    /// <summary>
    /// Being within a tolerance is not transitive, so no finer hash than a constant could keep
    /// equal vectors on equal codes.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
