using System.Numerics;
using Kavo.Content.Geometry;
using Kavo.Content.Gltf;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Face;

/// <summary>Eyeballs, teeth and tongue: the meshes that sit inside the face, each with the blend shapes that move it.</summary>
internal static class FaceParts
{
    public const string EyeMaterial = "Eye";
    /// <summary>Not named after the eye: make-up finds materials by the start of their names, and the socket takes none of the eye's.</summary>
    public const string EyeSocketMaterial = "Socket";
    public const string TeethMaterial = "Teeth";
    public const string TongueMaterial = "Tongue";

    public static readonly string[] EyeJoints = ["eye_L", "eye_R"];
    public static readonly string[] TeethJoints = ["head", "jaw"];
    public static readonly string[] TongueJoints = ["tongue01", "tongue02", "tongue03"];

    /// <summary>Both eyeballs; UV maps the front of each eyeball onto the iris texture.</summary>
    /// <remarks>Where the lids open wider than an eyeball, in the corners, the face's shell inside the head shows
    /// (<see cref="FaceMesh"/>), in <see cref="EyeSocketMaterial"/>.</remarks>
    public static MeshData Eyes()
    {
        var mesh = new MeshData();
        var balls = new List<(int Start, int End)>();
        foreach (var left in new[] { true, false })
        {
            int start = Shapes.Ellipsoid(mesh, EyeMaterial, EyeCenter(left), new Vector3(EyeRadius), 14, 20,
                uv: d => new Vector2(0.5f + 0.5f * d.X, 0.5f - 0.5f * d.Y));
            balls.Add((start, mesh.VertexCount));
        }
        int half = balls[1].Start;
        mesh.Joints.Clear();
        mesh.Weights.Clear();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            mesh.Joints.Add((i < half ? 0 : 1, 0, 0, 0));
            mesh.Weights.Add(new Vector4(1, 0, 0, 0));
        }
        foreach (var name in ExpressionNames.All.Where(n => n.StartsWith("eyeLook", StringComparison.Ordinal)))
        {
            bool left = ExpressionSides.GltfSide(name) > 0;
            var center = EyeCenter(left);
            // In turns towards the nose, out away from it; up and down about the horizontal axis.
            float inward = left ? -1 : 1;
            var rotation = name[7..^2] switch
            {
                "Up" => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.38f),
                "Down" => Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.38f),
                "In" => Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.45f * inward),
                _ => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.45f * inward),
            };
            var (start, end) = balls[left ? 0 : 1];
            mesh.Morphs.Add(FaceExpressions.Morph(mesh, name, i =>
            {
                var p = mesh.Positions[i];
                return i >= start && i < end ? center + Vector3.Transform(p - center, rotation) : p;
            }));
        }
        return mesh;
    }

    /// <summary>Upper teeth on the head, lower teeth on the jaw, with the jaw blend shapes.</summary>
    public static MeshData Teeth()
    {
        var mesh = new MeshData();
        int lowerStart = 0;
        foreach (var upper in new[] { true, false })
        {
            if (!upper) lowerStart = mesh.VertexCount;
            // The upper teeth reach a little below the mouth line, so they show once the lips part.
            float top = upper ? Mouth + 0.0080f : Mouth - 0.0030f, bottom = upper ? Mouth - 0.0022f : Mouth - 0.0105f;
            // A wide, flat arc: its sides end behind the mouth corners, so an open mouth shows no tooth edge-on.
            float radius = upper ? 0.028f : 0.0265f, front = upper ? 0.0805f : 0.0790f;
            var arc = new List<Vector3>();
            const int steps = 12;
            for (int k = 0; k <= steps; k++)
            {
                float a = -1.0f + 2.0f * k / steps;
                arc.Add(new Vector3(radius * MathF.Sin(a), (top + bottom) / 2, front - radius + radius * MathF.Cos(a)));
            }
            var radii = arc.Select(_ => new Vector2((top - bottom) / 2, 0.0022f)).ToList();
            Shapes.Tube(mesh, TeethMaterial, arc, radii, Vector3.UnitY, 8);
        }
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            mesh.Joints.Add((i < lowerStart ? 0 : 1, 0, 0, 0));
            mesh.Weights.Add(new Vector4(1, 0, 0, 0));
        }
        AddJawShapes(mesh, i => i >= lowerStart ? 1 : 0);
        MouthLight.Bake(mesh);
        return mesh;
    }

    /// <summary>The tongue lying on the floor of the mouth, skinned along three bones.</summary>
    public static MeshData Tongue()
    {
        var mesh = new MeshData();
        Shapes.Ellipsoid(mesh, TongueMaterial, new Vector3(0, Mouth - 0.0085f, 0.060f), new Vector3(0.0145f, 0.0048f, 0.021f), 10, 16);
        float[] bones = [0.046f, 0.058f, 0.070f];
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            float z = mesh.Positions[i].Z;
            var w = bones.Select(b => MathF.Exp(-MathF.Pow((z - b) / 0.008f, 2))).ToArray();
            float sum = w.Sum();
            mesh.Joints.Add((0, 1, 2, 0));
            mesh.Weights.Add(new Vector4(w[0] / sum, w[1] / sum, w[2] / sum, 0));
        }
        AddJawShapes(mesh, _ => 1);
        MouthLight.Bake(mesh);
        return mesh;
    }

    /// <summary>The jaw blend shapes for a mesh whose vertices follow the jaw by the given weight.</summary>
    private static void AddJawShapes(MeshData mesh, Func<int, float> jaw)
    {
        mesh.Morphs.Add(FaceExpressions.Morph(mesh, "jawOpen", i => FaceExpressions.TurnJaw(mesh.Positions[i], FaceExpressions.JawOpenAngle * jaw(i))));
        mesh.Morphs.Add(FaceExpressions.Morph(mesh, "jawForward", i => mesh.Positions[i] + new Vector3(0, 0, 0.007f * jaw(i))));
        foreach (var sideways in new[] { "jawLeft", "jawRight" })
            mesh.Morphs.Add(FaceExpressions.Morph(mesh, sideways, i => mesh.Positions[i] + new Vector3(ExpressionSides.GltfSide(sideways) * 0.007f * jaw(i), 0, 0)));
        mesh.Morphs.Add(FaceExpressions.Morph(mesh, "tongueOut", i => FaceExpressions.TurnJaw(mesh.Positions[i], 0.25f * FaceExpressions.JawOpenAngle * jaw(i))));
    }
}
