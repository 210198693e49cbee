using Kavo.Host.Scenarios;
using KavoAvatar;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Fills the body landmark record (type 100) from a frame's body and hands.</summary>
/// <remarks>
/// The 33 body points come first, with the tracker's numbering, and the six further points of the record stay 0. The
/// body role mirrors the user (the subject's right arm moves the model's left arm), so the record's left-hand slot
/// carries the subject's right hand: the one at the end of the arm that slot's model hand belongs to. The record and
/// its arrays are reused: each build overwrites the previous one. One thread at a time.
/// </remarks>
internal sealed class LandmarkRecordBuilder
{
    /// <summary>The landmark type of body records.</summary>
    public const int BodyType = 100;

    private readonly LandmarkFrame _record = new(
        SubType: 0,
        Count: PoseFrame.PosePoints,
        CountPerPoint: 4,
        Landmarks: new float[LandmarkInfo.BodyValueCount],
        HasHand: new int[2],
        LeftHand: new float[LandmarkInfo.HandValueCount],
        RightHand: new float[LandmarkInfo.HandValueCount]);

    /// <summary>The record of a frame that has a body.</summary>
    public LandmarkFrame Build(PoseFrame frame)
    {
        if (!frame.HasPose) throw new ArgumentException("the frame has no body", nameof(frame));
        frame.Pose.CopyTo(_record.Landmarks, 0);
        _record.HasHand[0] = frame.HasRightHand ? 1 : 0;
        _record.HasHand[1] = frame.HasLeftHand ? 1 : 0;
        // An absent hand's slot keeps its last points, which the role does not read while the flag is 0.
        if (frame.HasRightHand) frame.RightHand.CopyTo(_record.LeftHand, 0);
        if (frame.HasLeftHand) frame.LeftHand.CopyTo(_record.RightHand, 0);
        return _record;
    }
}
