/*
 * Drives a head role with engine frames and live frames and compares coefficient 0 of what it
 * sends with calculated values. Each test enters the role, alternates Frames and LiveFrames, and
 * reads the result through Sent, which also empties the record, so every assertion covers only the
 * stretch since the last one. The resource folder has to be set before the role enters, because
 * the recording is loaded and checked on entry.
 */
using KavoAvatar.Tests.Role;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Face;

/// <summary>The idle expression of a head role, on a recording whose frame k carries k in coefficient 0 and angle x.</summary>
/// <remarks>Frames are 40 ms apart, so the idle gap of 330 ms ends on the ninth frame without a live frame.</remarks>
public sealed class RoleDefaultExpressionTests : HeadRoleTest
{
    private const RoleID Id = 4;
    private const int Recorded = 20;
    /// <summary>
    /// Far outside the recorded range 0 to 19, so live, blended and recorded values can be told
    /// apart.
    /// </summary>
    private const float Live = 100f;

    public RoleDefaultExpressionTests() => Engine.Assets.ResourcesFolder = IdleRecordings.Folder(Bundles.Folder, IdleRecordings.Numbered(Recorded));

    private DavEdovavedu EnterHead()
    {
        Enter(Id, HeadModel(typeof(FrameCopies)));
        return Head(Id);
    }

    /// <summary>Coefficient 0 of every frame the role's expression entry sent since the last call.</summary>
    private float[] Sent(DavEdovavedu role)
    {
        // The values are copied out with ToArray before the list is cleared; a lazy query would be
        // evaluated afterwards and find nothing.
        var copies = Behaviour<FrameCopies>(role).Frames;
        var sent = copies.Select(f => f[0]).ToArray();
        copies.Clear();
        return sent;
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) Step();
    }

    private void LiveFrames(int count, float value = Live)
    {
        var frame = new float[52];
        frame[0] = value;
        for (int i = 0; i < count; i++) Expression(Id, frame);
    }

    /// <summary>Step k of a blend takes 1 / (11 - k) of the way left from the previous blended frame to its target: with one
    /// target throughout, step k lies k tenths of the way, step 10 on it.</summary>
    private static float[] Blends(float source, IEnumerable<float> targets, int firstStep = 1) =>
        targets.Select((target, i) => source += (target - source) / (11 - (firstStep + i))).ToArray();

    /// <summary>
    /// Lengths are compared first because Zip stops at the shorter array and would hide missing or
    /// surplus frames.
    /// </summary>
    private static void AssertFrames(float[] expected, float[] actual) =>
        Assert.True(expected.Length == actual.Length && expected.Zip(actual).All(p => MathF.Abs(p.First - p.Second) < 1e-3f),
            $"expected [{string.Join(", ", expected)}], got [{string.Join(", ", actual)}]");

    /// <summary>A role that played the recording to its end without any live frame.</summary>
    private DavEdovavedu IdleHeld()
    {
        var role = EnterHead();
        Frames(8);
        Assert.Empty(Sent(role));
        // One frame ends the gap, ten cover the playback of every second recorded frame (0, 2, up
        // to 18), and five more must send nothing, which shows that the last frame is held.
        Frames(1 + Recorded / 2 + 5);
        AssertFrames(Enumerable.Range(0, Recorded / 2).Select(k => 2f * k).ToArray(), Sent(role));
        return role;
    }

    /// <summary>A role on live tracking after the blend that follows initialisation.</summary>
    private DavEdovavedu Tracking()
    {
        var role = EnterHead();
        // Ten frames complete the blend after initialisation and the eleventh arrives unblended.
        // Reading Sent here also leaves the record empty for the test.
        LiveFrames(11);
        Assert.Equal(Live, Sent(role)[^1]);
        return role;
    }

    [Fact]
    public void Without_live_frames_the_playback_starts_after_330_ms_shows_frames_0_2_4_one_per_frame_and_holds_the_last()
    {
        var role = IdleHeld();

        Assert.True(role.defaultExpression!.GetDefaultExpressionStatus());
        Assert.Equal(18f, role.headAngles.X);
    }

    [Fact]
    public void After_the_playback_ten_live_frames_blend_from_the_last_recorded_frame_and_the_eleventh_is_sent_as_it_is()
    {
        var role = IdleHeld();

        LiveFrames(1);
        // The held playback ended past the last frame, so the blend starts from frame 19.
        Assert.Equal(0.9f * 19 + 0.1f * 0, role.headAngles.X, 3);
        LiveFrames(10);

        var sent = Sent(role);
        // The first step gives 19 + 81 / 10 = 27.1, and the tenth divides by 1 and so lands on
        // 100, before the eleventh frame passes through.
        AssertFrames([.. Blends(Recorded - 1, Enumerable.Repeat(Live, 10)), Live], sent);
        Assert.Equal(Live, sent[9]);
        Assert.False(role.defaultExpression!.GetDefaultExpressionStatus());
    }

    [Fact]
    public void When_live_frames_stop_ten_steps_blend_towards_frames_0_to_9_and_the_playback_follows_from_frame_0()
    {
        var role = Tracking();

        Frames(8);
        Assert.Empty(Sent(role));
        Frames(10);
        var blend = Sent(role);
        // The target moves on with each step: 100 becomes 90 towards frame 0, then about 80.11
        // towards frame 1, and the tenth step lands on frame 9.
        AssertFrames(Blends(Live, Enumerable.Range(0, 10).Select(k => (float)k)), blend);
        Assert.Equal(9f, blend[^1]);
        // One frame passes without sending between the end of the blend and the start of the
        // playback.
        Frames(1);
        Assert.Empty(Sent(role));
        Frames(3);
        AssertFrames([0, 2, 4], Sent(role));
    }

    [Fact]
    public void Live_frames_during_the_blend_to_the_recording_are_sent_as_they_are_and_the_blend_resumes_where_it_stopped()
    {
        var role = Tracking();
        // Eight frames stay inside the gap and the next four are blend steps 1 to 4, towards
        // recorded frames 0 to 3.
        Frames(8 + 4);
        var firstFour = Sent(role);

        LiveFrames(2, 50);
        AssertFrames([50, 50], Sent(role));
        Frames(8);
        Assert.Empty(Sent(role));
        Frames(2);

        // Steps 5 and 6 continue from the last blended value, about 60.73, and not from the live
        // 50 sent in between; the first of them gives about 51.27.
        AssertFrames(Blends(firstFour[^1], [4, 5], firstStep: 5), Sent(role));
    }

    [Fact]
    public void Switched_off_live_frames_go_straight_to_the_role_and_no_idle_follows_switched_on_it_starts_afresh()
    {
        var role = EnterHead();
        HostCalls(t => t.InvokeCommand(Id, DavEdovavedu.CMD_ENABLE_DEFAULT_EXPRESSION, "false"));
        Assert.False(role.isDefaultExpressionActive);

        LiveFrames(1);
        // Thirty frames are 1200 ms, well past the gap, so silence here means that idle is really
        // off.
        Frames(30);
        AssertFrames([Live], Sent(role));

        HostCalls(t => t.InvokeCommand(Id, DavEdovavedu.CMD_ENABLE_DEFAULT_EXPRESSION, "true"));
        LiveFrames(1);
        // The new blend starts from 0 and not from the 100 sent while switched off, so the first
        // value is 10.
        AssertFrames(Blends(0, [Live]), Sent(role));
    }

    /// <summary>
    /// The match is exact, so "TRUE" is refused as well; null appears as nothing between the quotes
    /// of the warning.
    /// </summary>
    [Theory]
    [InlineData("on")]
    [InlineData("TRUE")]
    [InlineData(null)]
    public void Another_parameter_of_the_switch_is_refused_with_a_warning_and_changes_nothing(string? param)
    {
        var role = EnterHead();

        HostCalls(t => t.InvokeCommand(Id, DavEdovavedu.CMD_ENABLE_DEFAULT_EXPRESSION, param));

        Assert.True(role.isDefaultExpressionActive);
        Assert.Equal(["enableDefaultExpression needs \"true\" or \"false\", got \"" + param + "\"; role 4 unchanged"],
            Lines(BaseRoleComponent.TAG, HostLevel.Warn));
    }

    [Fact]
    public void A_recording_with_a_53_field_line_is_refused_and_the_role_tracks_live_frames_without_idle_playback()
    {
        var bad = IdleRecordings.Numbered(Recorded).Split('\n');
        bad[4] += ",0";
        Engine.Assets.ResourcesFolder = IdleRecordings.Folder(Bundles.Folder, string.Join("\n", bad));
        var role = EnterHead();

        Assert.Equal(["default expression init error: line 5 has 53 fields, a value line has 52"], Lines(RoleDefaultExpression.TAG, HostLevel.Warn));
        Assert.False(role.isDefaultExpressionActive);
        LiveFrames(1);
        Frames(30);
        AssertFrames([Live], Sent(role));
    }

    [Fact]
    public void A_trailing_line_feed_is_one_empty_line_logged_and_skipped()
    {
        Engine.Assets.ResourcesFolder = IdleRecordings.Folder(Bundles.Folder, IdleRecordings.Numbered(Recorded) + "\n");
        var role = EnterHead();

        // Splitting the empty line still yields one field, hence size 1. It is logged as an error,
        // yet all 20 frames remain usable.
        Assert.Equal(["item error: , size: 1"], Lines(RoleDefaultExpression.TAG, HostLevel.Error));
        Assert.True(role.isDefaultExpressionActive);
        Assert.Equal(Recorded, role.defaultExpression!.frameCount);
    }
}
