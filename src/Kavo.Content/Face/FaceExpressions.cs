using System.Numerics;
using Kavo.Content.Gltf;
using static Kavo.Content.Face.HeadLayout;

namespace Kavo.Content.Face;

/// <summary>The 52 expression blend shapes of the face mesh, each a deformation of the rest pose.</summary>
internal sealed class FaceExpressions(FaceMesh face)
{
    /// <summary>Jaw turn of a full jawOpen, radians.</summary>
    public const float JawOpenAngle = 20f * MathF.PI / 180f;

    private readonly List<Vector3> _rest = face.Mesh.Positions;

    /// <summary>Adds every expression blend shape to the face mesh, in coefficient order.</summary>
    public void AddAll()
    {
        foreach (var name in ExpressionNames.All)
            face.Mesh.Morphs.Add(Morph(face.Mesh, name, i => Displace(name, i)));
    }

    /// <summary>A morph target from a per-vertex new position; normals are recomputed on the moved mesh.</summary>
    public static MorphTarget Morph(MeshData mesh, string name, Func<int, Vector3> moved)
    {
        var positions = new Vector3[mesh.VertexCount];
        var moves = new Vector3[mesh.VertexCount];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = moved(i);
            moves[i] = positions[i] - mesh.Positions[i];
        }
        var normals = new List<Vector3>();
        mesh.ComputeNormals(positions, normals);
        WeldSeams(mesh, normals);
        var normalMoves = new Vector3[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            // Keep smoothed seam normals and untouched vertices exactly as they are.
            normalMoves[i] = moves[i].LengthSquared() < 1e-14f ? Vector3.Zero : normals[i] - mesh.Normals[i];
            if (moves[i].LengthSquared() < 1e-14f) moves[i] = Vector3.Zero;
        }
        return new MorphTarget(name, moves, normalMoves);
    }

    /// <summary>Averages the normals of vertices that share a place at rest: the seams of closed shapes (the meridian along
    /// the tongue's middle and across each iris, the poles), whose copies each see the triangles of one side only.</summary>
    private static void WeldSeams(MeshData mesh, List<Vector3> normals)
    {
        var groups = new Dictionary<(int, int, int), List<int>>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i] * 1e6f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            if (!groups.TryGetValue(key, out var group)) groups[key] = group = new List<int>(1);
            group.Add(i);
        }
        foreach (var group in groups.Values)
        {
            if (group.Count < 2) continue;
            var sum = Vector3.Zero;
            foreach (int i in group) sum += normals[i];
            if (sum.LengthSquared() < 1e-12f) continue;
            var n = Vector3.Normalize(sum);
            foreach (int i in group) normals[i] = n;
        }
    }

    /// <summary>Jaw weight of a face vertex: 1 for the chin and lower lip, 0 above the mouth.</summary>
    public float JawWeight(int i)
    {
        var p = face.Closed[i];
        switch (face.Region[i])
        {
            case FaceRegion.Ear or FaceRegion.Inside: return 0;
            case FaceRegion.Cavity: return Smooth(Mouth + 0.003f, Mouth - 0.006f, p.Y);
        }
        float back = Smooth(-0.03f, 0.0f, p.Z), neck = Smooth(1.485f, 1.515f, p.Y);
        // The lips part at the slit, less towards the corners, so an open mouth is rounded; beside the mouth the cheeks
        // follow the jaw gradually, so a moving jaw leaves no fold.
        float corner = MathF.Min(1, p.X * p.X / (MouthHalfWidth * MouthHalfWidth)) * Smooth(Mouth - 0.014f, Mouth - 0.001f, p.Y);
        float lips = face.AboveMouth(i) ? 0 : face.BelowMouth(i) ? 1 - 0.5f * corner : 0.4f;
        float cheek = Smooth(Mouth + 0.012f, Mouth - 0.024f, p.Y);
        float lateral = Smooth(MouthHalfWidth - 0.002f, MouthHalfWidth + 0.014f, MathF.Abs(p.X));
        return (lips + (cheek - lips) * lateral) * back * neck;
    }

    /// <summary>A point turned about the jaw pivot by <paramref name="angle"/> (positive drops the chin).</summary>
    public static Vector3 TurnJaw(Vector3 p, float angle)
    {
        var v = p - JawPivot;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return JawPivot + new Vector3(v.X, v.Y * c - v.Z * s, v.Y * s + v.Z * c);
    }

    private Vector3 Displace(string name, int i)
    {
        var p = _rest[i];
        var region = face.Region[i];
        if (region is FaceRegion.Ear or FaceRegion.Inside) return p;
        if (region == FaceRegion.Cavity) return p + CavityMove(name, i, p);
        bool half = ExpressionSides.IsHalfOfPair(name);
        // Shapes of a pair are sculpted on the avatar's left (glTF +X) and mirrored onto its right.
        bool right = half && ExpressionSides.GltfSide(name) < 0;
        float sx = right ? -1 : 1;
        var q = new Vector3(p.X * sx, p.Y, p.Z);
        float side = half ? Smooth(-0.010f, 0.010f, q.X) : 1;
        string baseName = half ? name[..^2] : name;
        if (baseName.StartsWith("eye", StringComparison.Ordinal)) return EyeLids.KeepOutside(p + EyeMove(baseName, i, right), p);
        var d = FaceMove(baseName, i, q, side);
        if (right) d.X = -d.X;
        // Skin pushed towards an eye (the brows over the upper lid) stops on the lids' shell: the eyeball never shows through.
        return EyeLids.KeepOutside(p + d, p);
    }

    private Vector3 CavityMove(string name, int i, Vector3 p)
    {
        float w = JawWeight(i);
        return name switch
        {
            "jawOpen" => TurnJaw(p, JawOpenAngle * w) - p,
            "tongueOut" => TurnJaw(p, 0.25f * JawOpenAngle * w) - p,
            "jawForward" => new Vector3(0, 0, 0.007f * w),
            "jawLeft" or "jawRight" => new Vector3(ExpressionSides.GltfSide(name) * 0.007f * w, 0, 0),
            _ => Vector3.Zero,
        };
    }

    private Vector3 EyeMove(string shape, int i, bool right)
    {
        var lids = right ? face.RightEye : face.LeftEye;
        var closed = face.Closed[i];
        if (right ? closed.X > 0.004f : closed.X < -0.004f) return Vector3.Zero;
        bool upper = face.OnUpperLid(i);
        float up = EyeLids.UpperOpen, low = EyeLids.LowerOpen;
        (float upperTurn, float lowerTurn, float shiftIn) = shape switch
        {
            "eyeBlink" => (-up, low, 0f),
            "eyeSquint" => (-0.22f * up, 0.6f * low, 0f),
            "eyeWide" => (0.62f * up, -0.32f * low, 0f),
            "eyeLookUp" => (0.25f * up, 0.25f * low, 0f),
            "eyeLookDown" => (-0.4f * up, -0.35f * low, 0f),
            "eyeLookIn" => (0f, 0f, 0.0012f),
            "eyeLookOut" => (0f, 0f, -0.0012f),
            _ => (0f, 0f, 0f),
        };
        var open = _rest[i];
        float reach = lids.Reach(closed, upper);
        if (reach <= 0) return Vector3.Zero;
        float rest = upper ? up : -low;
        var moved = lids.Turn(closed, (rest + (upper ? upperTurn : lowerTurn)) * reach);
        // "In" turns towards the nose: -X on the left eye (mirrored back by the caller for the right one).
        var d = moved - open;
        d.X -= shiftIn * reach * (right ? -1 : 1);
        return d;
    }

    private Vector3 FaceMove(string shape, int i, Vector3 q, float side)
    {
        float x = q.X, y = q.Y, ax = MathF.Abs(x);
        bool above = face.AboveMouth(i), below = face.BelowMouth(i);
        float front = Smooth(0.01f, 0.05f, q.Z);
        float span = 1 - Smooth(MouthHalfWidth - 0.002f, MouthHalfWidth + 0.010f, ax);
        float upperLip = above ? Gauss(y - (Mouth + 0.004f), 0.008f) * span : 0;
        float lowerLip = below ? Gauss(y - (Mouth - 0.005f), 0.009f) * span : 0;
        float corner = Gauss2(x - MouthHalfWidth, 0.012f, y - Mouth, 0.011f) * front;
        float mouthArea = Gauss2(x, 0.034f, y - (Mouth - 0.002f), 0.020f) * front;
        float jaw = JawWeight(i);
        var p = _rest[i];
        var outward = Vector3.Normalize(new Vector3(q.X, 0, q.Z + 0.01f));
        switch (shape)
        {
            case "browDown":
            {
                float m = Gauss2(x - 0.030f, 0.022f, y - BrowLine, 0.013f) * front * side;
                return new Vector3(-0.0015f, -0.0042f, -0.0006f) * m;
            }
            case "browInnerUp":
            {
                // The inner ends of both brows go up and a little together, lifting the forehead above them.
                float m = Gauss2(ax - 0.016f, 0.016f, y - (BrowLine + 0.002f), 0.016f) * front;
                return new Vector3(-0.0012f * MathF.Sign(x), 0.0085f, 0.0008f) * m;
            }
            case "browOuterUp":
            {
                float m = Gauss2(x - 0.043f, 0.015f, y - BrowLine, 0.012f) * front * side;
                return new Vector3(0, 0.0052f, 0) * m;
            }
            case "cheekPuff":
            {
                float m = Gauss2(ax - 0.040f, 0.017f, y - 1.590f, 0.016f) * front * (face.Region[i] == FaceRegion.Skin ? 1 : 0);
                return outward * (0.0085f * m);
            }
            case "cheekSquint":
            {
                float m = Gauss2(x - 0.040f, 0.016f, y - 1.622f, 0.012f) * front * side;
                return new Vector3(0, 0.0032f, 0.0010f) * m;
            }
            case "jawOpen":
            {
                // The upper lip's inner edge lifts a little in the middle, so the opening is rounded above as well.
                float lift = above ? 0.0024f * (1 - MathF.Min(1, x * x / (MouthHalfWidth * MouthHalfWidth))) * Smooth(Mouth + 0.008f, Mouth + 0.0005f, y) : 0;
                return TurnJaw(p, JawOpenAngle * jaw) - p + new Vector3(0, lift, 0.2f * lift);
            }
            case "jawForward":
                return new Vector3(0, 0, 0.007f * jaw);
            case "jawLeft" or "jawRight":
                return new Vector3(ExpressionSides.GltfSide(shape) * 0.007f * jaw, 0, 0);
            case "mouthClose":
            {
                // Brings the lower lip back up to the upper lip while the jaw stays open.
                float lip = below ? Smooth(Mouth - 0.016f, Mouth, y) * span : 0;
                return -(TurnJaw(p, JawOpenAngle * jaw) - p) * lip;
            }
            case "mouthDimple":
                return new Vector3(0.0020f, 0.0003f, -0.0030f) * (Gauss2(x - MouthHalfWidth, 0.008f, y - Mouth, 0.008f) * front * side);
            case "mouthFrown":
                return new Vector3(0.0008f, -0.0052f, -0.0008f) * (Gauss2(x - MouthHalfWidth + 0.002f, 0.011f, y - Mouth, 0.010f) * front * side);
            case "mouthFunnel":
            {
                float open = above ? 0.0030f * upperLip : below ? -0.0040f * lowerLip : 0;
                return new Vector3(-0.18f * x * mouthArea, open, 0.0055f * mouthArea);
            }
            case "mouthLeft" or "mouthRight":
                return new Vector3(ExpressionSides.GltfSide(shape) * 0.0075f, 0.0004f, -0.0008f) * mouthArea;
            case "mouthLowerDown":
                return new Vector3(0, -0.0055f, 0.0006f) * (lowerLip * side);
            case "mouthPress":
            {
                float m = (upperLip + lowerLip) * side;
                return new Vector3(0, 0, -0.0025f * m);
            }
            case "mouthPucker":
                return new Vector3(-0.32f * x * mouthArea, 0, 0.0070f * mouthArea);
            case "mouthRollLower":
            {
                bool edge = face.LowerCopy[i];
                return new Vector3(0, edge ? 0 : 0.0015f * lowerLip, -0.0042f * lowerLip);
            }
            case "mouthRollUpper":
            {
                bool edge = face.UpperCopy[i] && face.Grid[i].Row == face.Surface.MouthRow;
                return new Vector3(0, edge ? 0 : -0.0012f * upperLip, -0.0040f * upperLip);
            }
            case "mouthShrugLower":
            {
                float m = below ? Gauss2(x, 0.030f, y - (Mouth - 0.014f), 0.016f) * front : 0;
                return new Vector3(0, 0.0030f, 0.0022f) * m;
            }
            case "mouthShrugUpper":
                return new Vector3(0, 0.0030f, 0.0008f) * upperLip;
            case "mouthSmile":
            {
                float m = Gauss2(x - MouthHalfWidth, 0.016f, y - (Mouth + 0.002f), 0.014f) * front * side;
                float cheek = Gauss2(x - 0.040f, 0.018f, y - 1.612f, 0.016f) * front * side;
                float part = (above ? 0.0022f * upperLip : below ? -0.0018f * lowerLip : 0) * side;
                return new Vector3(0.0050f, 0.0078f, -0.0036f) * m + new Vector3(0, 0.0036f, 0.0014f) * cheek + new Vector3(0, part, 0);
            }
            case "mouthStretch":
                return new Vector3(0.0068f, -0.0020f, -0.0022f) * (Gauss2(x - MouthHalfWidth, 0.012f, y - Mouth, 0.012f) * front * side);
            case "mouthUpperUp":
                return new Vector3(0, 0.0042f, 0.0010f) * (upperLip * side);
            case "noseSneer":
            {
                // The wing of the nose and the skin beside it pull up, wrinkling the side of the nose, and lift the lip.
                float m = Gauss2(x - 0.013f, 0.010f, y - 1.610f, 0.012f) * front * side;
                float fold = Gauss2(x - 0.024f, 0.008f, y - 1.598f, 0.010f) * front * side;
                return new Vector3(0.0015f, 0.0070f, 0.0010f) * m + new Vector3(0, 0.0030f, -0.0006f) * fold
                    + new Vector3(0, 0.0032f, 0.0004f) * (upperLip * side);
            }
            case "tongueOut":
            {
                float lip = below ? 0.0045f * Gauss(x, 0.020f) * Smooth(Mouth - 0.020f, Mouth, y) : above ? 0.0012f * upperLip : 0;
                var jawDrop = TurnJaw(p, 0.25f * JawOpenAngle * jaw) - p;
                return jawDrop + new Vector3(0, below ? -lip : lip, below ? 0.0015f * lip / 0.0045f : 0);
            }
        }
        return Vector3.Zero;
    }
}
