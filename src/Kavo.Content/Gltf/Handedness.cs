using System.Numerics;

namespace Kavo.Content.Gltf;

/// <summary>The importer's mirror between glTF's right-handed frame and the engine's left-handed one.</summary>
/// <remarks>Component fields, clips and bone tables carry engine values; GLB geometry carries glTF values.</remarks>
internal static class Handedness
{
    /// <summary>A glTF point or direction as the engine sees it (X negated); the map is its own inverse.</summary>
    public static Vector3 ToEngine(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>A glTF rotation as the engine sees it: (x, -y, -z, w); the map is its own inverse.</summary>
    public static Quaternion ToEngine(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);
}
