using System.Numerics;
using System.Runtime.InteropServices;

namespace KavoAvatar.Tests.Role.Body;

/// <summary>A landmark record as a camera-based tracker reports it (x right and y down in the image, 0 to 1; z smaller
/// towards the camera), starting from a person standing before the camera with the arms hanging.</summary>
/// <remarks>Points are the pose-landmark numbering's: 7/8 ears, 11/12 shoulders, 13/14 elbows, 15/16 wrists, 23/24 hips,
/// 25/26 knees, 27/28 ankles, the user's left first; the image is not mirrored, so the user's right is on its left.</remarks>
public sealed unsafe class BodyPose
{
    public const int LeftEar = 7, RightEar = 8, LeftShoulder = 11, RightShoulder = 12, LeftElbow = 13, RightElbow = 14;
    public const int LeftWrist = 15, RightWrist = 16, LeftHip = 23, RightHip = 24, LeftKnee = 25, RightKnee = 26, LeftAnkle = 27, RightAnkle = 28;

    public float[] Body { get; } = new float[LandmarkInfo.BodyValueCount];
    public float[]? LeftHand { get; set; }
    public float[]? RightHand { get; set; }

    public BodyPose()
    {
        Set(LeftEar, 0.54f, 0.30f).Set(RightEar, 0.46f, 0.30f);
        Set(LeftShoulder, 0.62f, 0.40f).Set(RightShoulder, 0.38f, 0.40f);
        Set(LeftElbow, 0.635f, 0.58f).Set(RightElbow, 0.365f, 0.58f);
        Set(LeftWrist, 0.645f, 0.74f).Set(RightWrist, 0.355f, 0.74f);
        Set(LeftHip, 0.56f, 0.75f).Set(RightHip, 0.44f, 0.75f);
        Set(LeftKnee, 0.565f, 1.0f).Set(RightKnee, 0.435f, 1.0f);
        Set(LeftAnkle, 0.565f, 1.25f).Set(RightAnkle, 0.435f, 1.25f);
    }

    public BodyPose Set(int point, float x, float y, float z = 0f)
    {
        Body[4 * point] = x;
        Body[4 * point + 1] = y;
        Body[4 * point + 2] = z;
        Body[4 * point + 3] = 0.99f;
        return this;
    }

    public Vector3 Point(int point) => new(Body[4 * point], Body[4 * point + 1], Body[4 * point + 2]);

    /// <summary>The user's right arm straight up (it appears on the image's left).</summary>
    public BodyPose RightArmUp() => Set(RightElbow, 0.37f, 0.22f).Set(RightWrist, 0.365f, 0.06f);

    /// <summary>The user's left arm straight up.</summary>
    public BodyPose LeftArmUp() => Set(LeftElbow, 0.63f, 0.22f).Set(LeftWrist, 0.635f, 0.06f);

    /// <summary>A copy of this record in a new C-heap block, whose ownership passes to the system with the landmark call.</summary>
    public LandmarkInfo* Allocate()
    {
        var block = (LandmarkInfo*)NativeMemory.AllocZeroed(LandmarkInfo.Size);
        block->count = 39;
        block->countPerPoint = 4;
        Body.CopyTo(block->landmarks);
        if (LeftHand is not null)
        {
            block->hasHand[0] = 1;
            LeftHand.CopyTo(block->leftHandLanmarks);
        }
        if (RightHand is not null)
        {
            block->hasHand[1] = 1;
            RightHand.CopyTo(block->rightHandLanmarks);
        }
        return block;
    }

    /// <summary>The record by value, for calling a role directly.</summary>
    public LandmarkInfo Record()
    {
        var block = Allocate();
        try
        {
            return *block;
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }
}
