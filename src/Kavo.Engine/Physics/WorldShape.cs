using System.Numerics;

namespace Kavo.Engine;

/// <summary>A collider's shape in world space for one step: a sphere, a capsule segment or an oriented box.</summary>
internal readonly record struct WorldShape(ShapeKind Kind, Vector3 A, Vector3 B, float Radius, Quaternion Rotation, Vector3 HalfExtents)
{
    /// <summary>A sphere around <paramref name="centre"/>.</summary>
    public static WorldShape Sphere(Vector3 centre, float radius) =>
        new(ShapeKind.Sphere, centre, centre, radius, Quaternion.Identity, Vector3.Zero);

    /// <summary>The points within <paramref name="radius"/> of the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(ShapeKind.Capsule, a, b, radius, Quaternion.Identity, Vector3.Zero);

    /// <summary>A box around <paramref name="centre"/> with its axes turned by <paramref name="rotation"/>.</summary>
    public static WorldShape Box(Vector3 centre, Quaternion rotation, Vector3 halfExtents) =>
        new(ShapeKind.Box, centre, centre, 0f, rotation, halfExtents);
}

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
}
