using System.Numerics;
using Kavo.Engine;
using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Tracking.Body;

/// <summary>Turns a tracker's bone rotations into a body landmark record: forward kinematics over a reference humanoid
/// gives the joints, and a virtual camera in front of the avatar gives their picture coordinates.</summary>
/// <remarks>
/// The camera's picture is what a camera tracker would see of a user whose mirror image takes the tracker avatar's
/// pose: the body role mirrors the user, so our avatar takes the tracker avatar's pose. The avatar's right side
/// (+X) shows on the right of the picture, where a camera shows a user's left side, so it fills the points the pose
/// numbering names left (11, 13, 15, 23, ...), and the tracker's right hand the record's right-hand slot. Coordinates
/// are orthographic: 0.45 picture sizes per metre around the point 1 m above the root. Hands are present when a
/// finger bone of that hand was sent. The record and its arrays are reused; one thread at a time.
/// </remarks>
internal sealed class VmcBodyLandmarks
{
    private const float Scale = 0.45f;
    private static readonly Vector3 s_centre = new(0, 1, 0);

    // Points of the head in its own frame: nose, eyes (inner, centre, outer; the avatar's right first, which the
    // picture shows where the pose numbering has the left eye), ears, mouth corners.
    private static readonly (int Point, Vector3 Offset)[] s_headPoints =
    [
        (0, new(0, 0.06f, 0.11f)),
        (4, new(-0.015f, 0.1f, 0.09f)), (5, new(-0.032f, 0.1f, 0.09f)), (6, new(-0.048f, 0.1f, 0.085f)),
        (1, new(0.015f, 0.1f, 0.09f)), (2, new(0.032f, 0.1f, 0.09f)), (3, new(0.048f, 0.1f, 0.085f)),
        (8, new(-0.08f, 0.07f, 0)), (7, new(0.08f, 0.07f, 0)),
        (10, new(-0.025f, 0.02f, 0.1f)), (9, new(0.025f, 0.02f, 0.1f)),
    ];

    // The other pose points: (point the avatar's right side fills, point its left fills, bone). The hand's outer
    // points sit at the little, index and thumb fingers' roots; heels at the feet, foot tips at the toes.
    private static readonly (int Right, int Left, string Bone)[] s_sidePoints =
    [
        (11, 12, "UpperArm"), (13, 14, "LowerArm"), (15, 16, "Hand"), (17, 18, "LittleProximal"), (19, 20, "IndexProximal"),
        (21, 22, "ThumbIntermediate"), (23, 24, "UpperLeg"), (25, 26, "LowerLeg"), (27, 28, "Foot"), (29, 30, "Foot"), (31, 32, "Toes"),
    ];

    private static readonly (int Right, int Left, int RightBone, int LeftBone)[] s_sideBones =
        s_sidePoints.Select(p => (p.Right, p.Left, (int)Enum.Parse<HumanBone>("Right" + p.Bone), (int)Enum.Parse<HumanBone>("Left" + p.Bone))).ToArray();

    private readonly Vector3[] _worldPositions = new Vector3[VmcBones.HumanBoneCount];
    private readonly Quaternion[] _worldRotations = new Quaternion[VmcBones.HumanBoneCount];
    private readonly Quaternion[] _local = new Quaternion[VmcBones.Names.Count];
    private readonly bool[] _received = new bool[VmcBones.Names.Count];

    private readonly LandmarkFrame _record = new(
        SubType: 0,
        Count: 33,
        CountPerPoint: 4,
        Landmarks: new float[LandmarkInfo.BodyValueCount],
        HasHand: new int[2],
        LeftHand: new float[LandmarkInfo.HandValueCount],
        RightHand: new float[LandmarkInfo.HandValueCount]);

    /// <summary>The record of the bones' latest poses over <paramref name="reference"/>.</summary>
    public LandmarkFrame Build(VmcBones bones, VmcReferenceHumanoid reference)
    {
        bones.CopyTo(_local, _received, out var rootPosition, out var rootRotation);
        var parents = reference.Parents;
        var offsets = reference.Offsets;
        for (int bone = 0; bone < VmcBones.HumanBoneCount; bone++)
        {
            int parent = parents[bone];
            var (parentPosition, parentRotation) = parent < 0 ? (rootPosition, rootRotation) : (_worldPositions[parent], _worldRotations[parent]);
            _worldPositions[bone] = parentPosition + Vector3.Transform(offsets[bone], parentRotation);
            // "a * b" applies b first: the bone's own rotation, then its parent's.
            _worldRotations[bone] = parentRotation * _local[bone];
        }

        var points = _record.Landmarks.AsSpan();
        points.Clear();
        int head = (int)HumanBone.Head;
        foreach (var (point, offset) in s_headPoints)
            Write(points, point, _worldPositions[head] + Vector3.Transform(offset, _worldRotations[head]), rootPosition);
        foreach (var (right, left, rightBone, leftBone) in s_sideBones)
        {
            Write(points, right, _worldPositions[rightBone], rootPosition);
            Write(points, left, _worldPositions[leftBone], rootPosition);
        }
        _record.HasHand[0] = WriteHand(_record.LeftHand, 0, reference, rootPosition) ? 1 : 0;
        _record.HasHand[1] = WriteHand(_record.RightHand, 1, reference, rootPosition) ? 1 : 0;
        return _record;
    }

    /// <summary>The 21 points of one hand (0 the left) when a finger bone of it was sent.</summary>
    private bool WriteHand(float[] values, int side, VmcReferenceHumanoid reference, Vector3 rootPosition)
    {
        int hand = side == 0 ? (int)HumanBone.LeftHand : (int)HumanBone.RightHand;
        int firstFinger = side == 0 ? (int)HumanBone.LeftThumbProximal : (int)HumanBone.RightThumbProximal;
        bool any = false;
        for (int i = 0; i < 15; i++) any |= _received[firstFinger + i];
        if (!any) return false;
        var points = values.AsSpan();
        WriteHandPoint(points, 0, _worldPositions[hand], rootPosition);
        for (int finger = 0; finger < 5; finger++)
        {
            int proximal = firstFinger + 3 * finger;
            for (int k = 0; k < 3; k++) WriteHandPoint(points, 1 + 4 * finger + k, _worldPositions[proximal + k], rootPosition);
            int distal = proximal + 2;
            var tip = _worldPositions[distal] + Vector3.Transform(reference.TipOffsets[side * 5 + finger], _worldRotations[distal]);
            WriteHandPoint(points, 4 + 4 * finger, tip, rootPosition);
        }
        return true;
    }

    private static void Write(Span<float> points, int point, Vector3 world, Vector3 rootPosition)
    {
        var p = Project(world, rootPosition);
        points[4 * point] = p.X;
        points[4 * point + 1] = p.Y;
        points[4 * point + 2] = p.Z;
        points[4 * point + 3] = 1;
    }

    private static void WriteHandPoint(Span<float> points, int point, Vector3 world, Vector3 rootPosition)
    {
        var p = Project(world, rootPosition);
        points[3 * point] = p.X;
        points[3 * point + 1] = p.Y;
        points[3 * point + 2] = p.Z;
    }

    // Picture x runs with the avatar's +X, y down, and depth grows away from the camera in front (at +Z).
    private static Vector3 Project(Vector3 world, Vector3 rootPosition)
    {
        var p = world - rootPosition - s_centre;
        return new Vector3(0.5f + Scale * p.X, 0.5f - Scale * p.Y, -Scale * p.Z);
    }
}
