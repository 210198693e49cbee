/*
 * Makes GetProperty and ActivateDisplay calls through Host.OnHostThread and checks the returned
 * text, the engine's display states and the bridge's log lines. A property answer is complete when
 * the call returns, while an activation shows in Engine.Displays only after the next Step. The
 * fixture starts with two displays, so indices 0 and 1 exist, and the display tests depend on that
 * count.
 */
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Bridge;

/// <summary>The property query and display activation answer on the host's thread without queuing.</summary>
public sealed class HostThreadAnswerTests() : BridgeTest(displayCount: 2)
{
    [Fact]
    public void Fps_is_zero_until_the_first_window_and_then_the_measured_rate()
    {
        string? early = null;
        Host.OnHostThread(t => early = t.GetProperty(7, "fps"));
        // 75 frames of 0.04 s make exactly 3 s, which does not yet close the measuring window. The
        // 76th frame does, giving 76 / 3.04 = 25.
        for (int frame = 0; frame < 75; frame++) Step(0.04);
        string? atThreeSeconds = null;
        Host.OnHostThread(t => atThreeSeconds = t.GetProperty(7, "fps"));
        Step(0.04);
        string? measured = null;
        Host.OnHostThread(t => measured = t.GetProperty(7, "fps"));

        Assert.Equal(("0", "0", "25"), (early, atThreeSeconds, measured));
        Assert.Equal(0, MainThreadDispatcher.QueuedCount);
        Assert.Equal(["getPropertyImpl: 7 key:fps", "getPropertyImpl: fps:0"], BridgeLines()[..2]);
        Assert.Equal("getPropertyImpl: fps:25", BridgeLines()[^1]);
    }

    /// <summary>
    /// A null key adds nothing to the logged text, and the negative role id shows that the answer
    /// does not depend on a valid role.
    /// </summary>
    [Theory]
    [InlineData("volume")]
    [InlineData(null)]
    public void Any_other_key_answers_30(string? key)
    {
        string? answer = null;
        Host.OnHostThread(t => answer = t.GetProperty(-3, key));

        Assert.Equal("30", answer);
        Assert.Equal(["getPropertyImpl: -3 key:" + key, "getPropertyImpl finish: "], BridgeLines());
    }

    [Fact]
    public void Activating_a_display_records_the_request_for_the_next_frame()
    {
        Host.OnHostThread(t => t.ActivateDisplay(1, 720, 1280));
        // Read before Step, because the size and active flag must still be untouched when the call
        // has returned.
        var before = Engine.Displays[1];
        Step();

        Assert.Equal(new Kavo.Engine.DisplayState(1, Active: false, 0, 0), before);
        Assert.Equal(new Kavo.Engine.DisplayState(1, Active: true, 720, 1280), Engine.Displays[1]);
        Assert.Equal(["activateDisplayImpl: displayID:1 width:720 height:1280 displays:2", "activateDisplayImpl finish, displays:2"], BridgeLines());
    }

    /// <summary>
    /// Index 8 is stopped by the bridge's own limit and gets no finish line. Indices 2 and -1 pass
    /// that limit and reach the finish line, yet no display changes.
    /// </summary>
    [Theory]
    [InlineData(8, new[] { "activateDisplayImpl: displayID:8 width:720 height:1280 displays:2", "activateDisplayImpl: 8 is greater than 8" })]
    [InlineData(2, new[] { "activateDisplayImpl: displayID:2 width:720 height:1280 displays:2", "activateDisplayImpl finish, displays:2" })]
    [InlineData(-1, new[] { "activateDisplayImpl: displayID:-1 width:720 height:1280 displays:2", "activateDisplayImpl finish, displays:2" })]
    public void A_display_the_engine_does_not_have_changes_nothing(int displayId, string[] lines)
    {
        Host.OnHostThread(t => t.ActivateDisplay(displayId, 720, 1280));
        Step();

        Assert.Equal(lines, BridgeLines());
        Assert.Equal(new Kavo.Engine.DisplayState(1, Active: false, 0, 0), Engine.Displays[1]);
    }

    [Fact]
    public void A_display_request_the_engine_refuses_ends_the_call_without_reaching_the_host()
    {
        // A width of 0 raises the exception, which must end as one Error line instead of leaving
        // the call.
        Host.OnHostThread(t => t.ActivateDisplay(1, 0, 1280));
        Step();

        var error = Assert.Single(BridgeLines(HostLevel.Error));
        Assert.StartsWith("activateDisplayImpl failed: ArgumentOutOfRangeException: display size 0x1280 must be positive", error);
        Assert.False(Engine.Displays[1].Active);
    }
}
