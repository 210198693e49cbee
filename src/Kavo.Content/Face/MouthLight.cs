using System.Numerics;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Face;

/// <summary>How much light reaches a point inside the mouth through the lips, from its place at rest (glTF frame): baked
/// into the vertex colours of the cavity, teeth and tongue, which the mouth shader reads.</summary>
internal static class MouthLight
{
    /// <summary>Grey: 1 just behind the lips, falling towards the throat, the cheeks and the palate; light through the
    /// opening still lands on the middle of the back and on the tongue under it.</summary>
    public static Vector4 At(Vector3 p)
    {
        float depth = MathF.Pow(Smooth(0.030f, 0.086f, p.Z), 1.5f);
        float side = 1 - 0.4f * Smooth(0.010f, 0.028f, MathF.Abs(p.X));
        float through = 0.6f * Gauss2(p.X, 0.016f, p.Y - (Mouth - 0.006f), 0.010f);
        float light = MathF.Min(1, 0.2f + 0.8f * depth * side + through);
        return new Vector4(light, light, light, 1);
    }

    /// <summary>Sets the colours of every vertex of <paramref name="mesh"/> from <see cref="At"/>.</summary>
    public static void Bake(Gltf.MeshData mesh)
    {
        mesh.Colors.Clear();
        foreach (var p in mesh.Positions) mesh.Colors.Add(At(p));
    }
}
