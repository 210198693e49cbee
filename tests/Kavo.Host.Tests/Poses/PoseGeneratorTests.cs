/*
 * Samples the pose generators at chosen times and checks the landmark frames they fill. One test
 * holds every named stream to the same rules of layout and orientation; the other checks the
 * motion of single streams by comparing points within a frame or between two times. At produces
 * the frames, and P and Hand turn their flat arrays into vectors.
 */
using System.Numerics;
using Kavo.Host.Poses;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Tests.Poses;

/// <summary>The pose streams' stick figure as a camera tracker would report it, and the motion of each stream.</summary>
public sealed class PoseGeneratorTests
{
    /// <summary>
    /// Point numbers, not array offsets: P multiplies them by 4, so the right wrist, 16, starts at
    /// float 64.
    /// </summary>
    private const int LeftEar = 7, LeftShoulder = 11, RightShoulder = 12, LeftWrist = 15, RightWrist = 16, LeftHip = 23, RightHip = 24;

    /// <summary>
    /// Asks for a frame and a generator on each call, so a test can sample any time directly and in
    /// any order.
    /// </summary>
    private static LandmarkFrame At(string generator, double seconds)
    {
        var frame = PoseGenerator.NewFrame();
        PoseGenerator.Create(generator).Sample(seconds, frame);
        return frame;
    }

    /// <summary>
    /// A body point takes four floats; the fourth is left out here.
    /// </summary>
    private static Vector3 P(LandmarkFrame frame, int point) => new(frame.Landmarks[4 * point], frame.Landmarks[4 * point + 1], frame.Landmarks[4 * point + 2]);

    /// <summary>
    /// A hand point takes three floats; point 0 is the wrist, as the comparison with the body's
    /// wrists below shows.
    /// </summary>
    private static Vector3 Hand(float[] hand, int point) => new(hand[3 * point], hand[3 * point + 1], hand[3 * point + 2]);

    public static TheoryData<string> Names => new(PoseGenerator.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_stream_reports_an_upright_unmirrored_figure_with_both_hands_in_finite_image_coordinates(string generator)
    {
        // The step gives 17 samples, from 0 to 5.92 seconds.
        for (double t = 0; t < 6; t += 0.37)
        {
            var frame = At(generator, t);
            Assert.All(frame.Landmarks.Concat(frame.LeftHand).Concat(frame.RightHand), v => Assert.True(float.IsFinite(v)));
            Assert.Equal([1, 1], frame.HasHand);
            // The user's right side is on the image's left; y grows downwards.
            Assert.True(P(frame, RightShoulder).X < P(frame, LeftShoulder).X && P(frame, RightHip).X < P(frame, LeftHip).X);
            Assert.True(P(frame, LeftEar).Y < P(frame, LeftShoulder).Y && P(frame, LeftShoulder).Y < P(frame, LeftHip).Y);
            Assert.InRange(P(frame, LeftShoulder).X, 0f, 1f);
            // The record's left hand is the one on the image's left: the user's right hand, at the user's right wrist.
            Assert.Equal(P(frame, RightWrist) with { Z = 0 }, Hand(frame.LeftHand, 0) with { Z = 0 });
            Assert.Equal(P(frame, LeftWrist) with { Z = 0 }, Hand(frame.RightHand, 0) with { Z = 0 });
        }
    }

    [Fact]
    public void Each_stream_moves_the_way_its_name_says()
    {
        for (double t = 0; t < 4; t += 0.25)
        {
            var wave = At("wave", t);
            // Y grows downwards, so "above" means a smaller Y, here by at least 0.15 of the
            // image's height.
            Assert.True(P(wave, RightWrist).Y < P(wave, RightShoulder).Y - 0.15f, "the waving hand is above the shoulder");
            Assert.True(P(wave, LeftWrist).Y > P(wave, LeftShoulder).Y, "the other hand hangs");
        }
        var raised = At("armsUp", 1.5);
        Assert.True(P(raised, RightWrist).Y < P(raised, LeftEar).Y && P(raised, LeftWrist).Y < P(raised, LeftEar).Y, "both hands above the head");
        var down = At("armsUp", 0);
        Assert.True(P(down, RightWrist).Y > P(down, RightShoulder).Y);

        var reach = At("reach", 0.75);
        // A smaller Z is nearer to the camera.
        Assert.True(P(reach, RightWrist).Z < P(reach, RightShoulder).Z - 0.25f, "the right hand reaches towards the camera");
        Assert.True(P(reach, RightShoulder).Z < P(reach, LeftShoulder).Z, "the right shoulder comes forward with it");

        float Apart(double t) => Vector3.Distance(P(At("clap", t), LeftWrist), P(At("clap", t), RightWrist));
        // Comparing with the distance at time 0 shows that the hands really part, which a small
        // distance at 0.325 alone would not.
        Assert.True(Apart(0.325) < 0.15f && Apart(0) > 2 * Apart(0.325), $"the hands meet ({Apart(0.325)}) and part ({Apart(0)})");

        // The distance from the wrist, point 0, to the middle finger's tip, point 12, shrinks as
        // the hand closes.
        float Tip(double t) => Vector3.Distance(Hand(At("hands", t).LeftHand, 0), Hand(At("hands", t).LeftHand, 12));
        Assert.True(Tip(1.2) < 0.75f * Tip(0), $"the fist's middle finger tip ({Tip(1.2)}) is not nearer the wrist than the open one's ({Tip(0)})");
    }
}
