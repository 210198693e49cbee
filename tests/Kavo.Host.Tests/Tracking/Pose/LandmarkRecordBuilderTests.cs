using Kavo.Host.Tracking.Pose;

namespace Kavo.Host.Tests.Tracking.Pose;

public sealed class LandmarkRecordBuilderTests
{
    [Fact]
    public void The_body_comes_first_and_each_hand_goes_to_the_slot_of_the_model_hand_its_arm_moves()
    {
        var frame = Recordings.Frame("messi.jsonl");
        var record = new LandmarkRecordBuilder().Build(frame);
        Assert.Equal((0, 33, 4), (record.SubType, record.Count, record.CountPerPoint));
        Assert.Equal(frame.Pose, record.Landmarks[..132]);
        Assert.All(record.Landmarks[132..], v => Assert.Equal(0f, v));
        Assert.Equal([1, 1], record.HasHand);
        // The subject's right arm moves the model's left arm, so the left slot holds the subject's right hand.
        Assert.Equal(frame.RightHand, record.LeftHand);
        Assert.Equal(frame.LeftHand, record.RightHand);
        // The recorded right wrist and the right hand's wrist are one place: the page put the hand by its wrist.
        Assert.Equal(frame.Pose[16 * 4], record.LeftHand[0], 0.02f);
        Assert.Equal(frame.Pose[16 * 4 + 1], record.LeftHand[1], 0.02f);
    }

    [Fact]
    public void A_hand_that_is_gone_clears_its_flag_and_keeps_its_last_points()
    {
        var builder = new LandmarkRecordBuilder();
        var frame = Recordings.Frame("messi.jsonl");
        var rightHand = frame.RightHand.ToArray();
        builder.Build(frame);
        frame.HasRightHand = false;
        Array.Clear(frame.RightHand);
        var record = builder.Build(frame);
        Assert.Equal([0, 1], record.HasHand);
        Assert.Equal(rightHand, record.LeftHand);
    }
}
