/*
 * Drives a ScenarioPlayer by calling BeforeFrame with rising frame numbers, as a frame loop would,
 * and checks what a RecordingHost took down: call texts, thread ids and landmark records. Plain
 * calls are done when BeforeFrame returns, so they are asserted at once. Streams go on in the
 * background on their scenario thread, so the tests wait for a count, for Finished or for a fixed
 * time before they look. The log is declared before the player in each test, so the player is
 * disposed first and the log outlives it.
 */
using Kavo.Host.HostSide;
using Kavo.Host.Scenarios;

namespace Kavo.Host.Tests;

public sealed class ScenarioPlayerTests
{
    /// <summary>
    /// The content folder is arbitrary, as none of these scenarios uses "$content".
    /// </summary>
    private static Scenario Parse(string json) => ScenarioParser.Parse(json, "/c");

    [Fact]
    public void Steps_due_before_a_frame_are_made_before_it_on_their_own_threads_in_order()
    {
        var host = new RecordingHost();
        using var log = new HostLog(null);
        using var player = new ScenarioPlayer(Parse("""
            {"steps": [
              {"call": "switchRoom", "roomType": 1},
              {"frame": 2, "thread": 1, "call": "pause", "roleId": 1},
              {"frame": 2, "thread": 1, "call": "resume", "roleId": 1},
              {"frame": 2, "thread": 2, "call": "getProperty", "roleId": 1, "key": "fps"},
              {"frame": 4, "call": "roleExit", "roleId": 1}
            ]}
            """), host, log, loop: false);

        player.BeforeFrame(1);
        Assert.Equal(["switch 1"], host.Calls.Select(c => c.Call));
        player.BeforeFrame(2);
        var calls = host.Calls.Select(c => c.Call).ToList();
        // One call from frame 1 plus the three due at frame 2; the exit of frame 4 must not be
        // among them.
        Assert.Equal(4, calls.Count);
        // Only calls on the same scenario thread are compared for order. Where the call on thread
        // 2 falls between them is left open.
        Assert.True(calls.IndexOf("pause 1") < calls.IndexOf("resume 1"));
        // ToDictionary throws on a repeated key, so each call text may occur only once in this
        // scenario.
        var threads = host.Calls.ToDictionary(c => c.Call, c => c.Thread);
        Assert.Equal(threads["pause 1"], threads["resume 1"]);
        Assert.NotEqual(threads["pause 1"], threads["get 1 fps"]);
        // Scenario thread 0, the default, is not the thread that calls BeforeFrame either.
        Assert.NotEqual(Environment.CurrentManagedThreadId, threads["switch 1"]);
        Assert.Contains("getProperty 1 fps -> 30", log.Tail());
        player.BeforeFrame(3);
        // Nothing is due at frame 3, so the count stays at 4.
        Assert.Equal(4, host.Calls.Count);
        player.BeforeFrame(4);
        Assert.Equal("exit 1", host.Calls.Last().Call);
    }

    [Fact]
    public void Steps_listed_out_of_frame_order_are_made_before_their_own_frame_and_equal_frames_keep_their_order()
    {
        var host = new RecordingHost();
        using var log = new HostLog(null);
        using var player = new ScenarioPlayer(Parse("""
            {"steps": [
              {"frame": 10, "call": "pause", "roleId": 1},
              {"frame": 119, "call": "roleExit", "roleId": 1},
              {"frame": 81, "call": "resume", "roleId": 1},
              {"frame": 10, "call": "pause", "roleId": 2}
            ]}
            """), host, log, loop: false);

        for (int frame = 1; frame <= 81; frame++) player.BeforeFrame(frame);
        // The written order is 10, 119, 81, 10. The exit due at 119 must not hold back the resume
        // behind it, and "pause 2", though written last, comes before the resume because its frame
        // is 10. The two steps of frame 10 keep their written order.
        Assert.Equal(["pause 1", "pause 2", "resume 1"], host.Calls.Select(c => c.Call));
        for (int frame = 82; frame <= 119; frame++) player.BeforeFrame(frame);
        Assert.Equal("exit 1", host.Calls.Last().Call);
    }

    [Fact]
    public void A_step_written_after_one_due_later_is_still_made_before_its_own_frame()
    {
        var host = new RecordingHost();
        using var log = new HostLog(null);
        using var player = new ScenarioPlayer(Parse("""
            {"steps": [
              {"frame": 5, "call": "roleExit", "roleId": 1},
              {"frame": 2, "call": "pause", "roleId": 1},
              {"frame": 2, "call": "resume", "roleId": 1}
            ]}
            """), host, log, loop: false);

        // A player that walked the list as written would stop at the step for frame 5 and make
        // nothing here. Frames 1, 3 and 4 are left out of the test because no step is due in them.
        player.BeforeFrame(2);
        Assert.Equal(["pause 1", "resume 1"], host.Calls.Select(c => c.Call));
        player.BeforeFrame(5);
        Assert.Equal("exit 1", host.Calls.Last().Call);
    }

    [Fact]
    public void Streams_send_frames_on_their_thread_and_a_looping_scenario_starts_again()
    {
        var host = new RecordingHost();
        using var log = new HostLog(null);
        using var player = new ScenarioPlayer(Parse("""
            {"steps": [
              {"call": "switchRoom", "roomType": 0},
              {"frame": 2, "stream": "blink", "roleId": 3, "seconds": 0.2, "hz": 100}
            ]}
            """), host, log, loop: true);

        player.BeforeFrame(1);
        player.BeforeFrame(2);
        // The result is not asserted here: if the frames do not come within five seconds, the
        // range check at the end fails.
        SpinWait.SpinUntil(() => host.Calls.Count(c => c.Call == "expression 3") >= 5, TimeSpan.FromSeconds(5));
        // Outlasts the 0.2 second stream, so the first round is over when frame 3 comes and the
        // looping player can begin again, which makes "switch 0" a second time.
        Thread.Sleep(400);
        player.BeforeFrame(3);
        Assert.Equal(2, host.Calls.Count(c => c.Call == "switch 0"));
        // 0.2 seconds at 100 Hz is nominally 20 frames; the wide range allows for uneven timing.
        Assert.InRange(host.Calls.Count(c => c.Call == "expression 3"), 5, 40);
    }

    [Fact]
    public void A_pose_stream_sends_body_landmark_records_with_both_hands_on_its_thread()
    {
        var host = new RecordingHost();
        using var log = new HostLog(null);
        using var player = new ScenarioPlayer(Parse("""
            {"steps": [{"frame": 1, "thread": 3, "stream": "wave", "roleId": 7, "seconds": 0.3, "hz": 50}]}
            """), host, log, loop: false);

        player.BeforeFrame(1);
        Assert.True(SpinWait.SpinUntil(() => host.Landmarks.Count >= 5, TimeSpan.FromSeconds(5)));
        // Longer than the 0.3 second stream, so the list of landmarks has stopped growing before
        // it is walked. Nominally it holds 0.3 * 50 = 15 records.
        Thread.Sleep(500);
        Assert.InRange(host.Landmarks.Count, 5, 30);
        Assert.All(host.Landmarks, record =>
        {
            Assert.Equal((7L, 100), (record.RoleId, record.Type));
            Assert.Equal([1, 1], record.Frame.HasHand);
        });
        // Successive records move: the waving hand is not where it was.
        var wrists = host.Landmarks.Select(r => r.Frame.Landmarks[4 * 16]).ToArray();
        // The spread over all records is measured, not the step between two neighbours, which can
        // be tiny where the wave turns round.
        Assert.True(wrists.Max() - wrists.Min() > 0.005f, "the wrist stands still");
        Assert.Single(host.Calls.Select(c => c.Thread).Distinct());
    }

    [Fact]
    public void A_stream_waiting_behind_another_on_its_thread_does_not_hold_up_the_frame()
    {
        var host = new RecordingHost();
        using var log = new HostLog(null);
        using var player = new ScenarioPlayer(Parse("""
            {"steps": [
              {"frame": 1, "thread": 1, "stream": "talk", "roleId": 1, "seconds": 1.5, "hz": 30},
              {"frame": 2, "thread": 1, "stream": "blink", "roleId": 2, "seconds": 0.1, "hz": 30},
              {"frame": 2, "thread": 2, "call": "pause", "roleId": 1}
            ]}
            """), host, log, loop: false);

        player.BeforeFrame(1);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        player.BeforeFrame(2);
        // The first stream holds thread 1 for 1.5 seconds. If BeforeFrame waited for the second
        // stream's turn it would take about that long, so a limit of one second tells the two
        // cases apart.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"the frame waited {clock.Elapsed} for a stream");
        // The plain call on the free thread 2 is still complete on return, while the stream queued
        // behind the first has sent nothing yet.
        Assert.Contains(host.Calls, c => c.Call == "pause 1");
        Assert.DoesNotContain(host.Calls, c => c.Call == "expression 2");
        // The second stream still runs on its thread, after the first.
        Assert.True(SpinWait.SpinUntil(() => host.Calls.Any(c => c.Call == "expression 2"), TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void A_stream_for_a_role_a_tracker_drives_is_silent_and_the_others_play()
    {
        var host = new RecordingHost();
        using var log = new HostLog(null);
        // Stays true throughout, so role 1 counts as driven by a tracker for the whole length of
        // its stream. Role 2 does not match the predicate and plays normally.
        bool tracked = true;
        using var player = new ScenarioPlayer(Parse("""
            {"steps": [
              {"frame": 1, "thread": 1, "stream": "talk", "roleId": 1, "seconds": 0.3, "hz": 100},
              {"frame": 1, "thread": 2, "stream": "talk", "roleId": 2, "seconds": 0.3, "hz": 100}
            ]}
            """), host, log, loop: false, trackerDrives: role => role == 1 && Volatile.Read(ref tracked));

        player.BeforeFrame(1);
        // Finished covers both streams, the silent one included, so after this no late "expression
        // 1" can slip past the next check.
        Assert.True(SpinWait.SpinUntil(() => player.Finished, TimeSpan.FromSeconds(5)));
        Assert.DoesNotContain(host.Calls, c => c.Call == "expression 1");
        // Nominally 0.3 * 100 = 30 frames.
        Assert.InRange(host.Calls.Count(c => c.Call == "expression 2"), 5, 40);
        Assert.Contains("I scenario step 1 (frame 1, stream): the 'talk' stream for role 1 is silent while a tracker drives the role", log.Tail());
    }

    [Fact]
    public void A_run_is_finished_once_its_last_step_is_made_and_its_streams_have_ended()
    {
        var host = new RecordingHost();
        using var log = new HostLog(null);
        using var player = new ScenarioPlayer(Parse("""
            {"steps": [
              {"frame": 1, "thread": 1, "stream": "blink", "roleId": 1, "seconds": 0.3, "hz": 30},
              {"frame": 3, "call": "pause", "roleId": 1}
            ]}
            """), host, log, loop: false);

        player.BeforeFrame(1);
        player.BeforeFrame(2);
        // The step of frame 3 keeps the run open, whatever the stream is doing.
        Assert.False(player.Finished, "a step is still due");
        player.BeforeFrame(3);
        // The frames follow one another at once, well within the stream's 0.3 seconds. Now that
        // the last step is made, only the stream keeps Finished false.
        Assert.False(player.Finished, "the stream still runs");
        Assert.True(SpinWait.SpinUntil(() => player.Finished, TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void A_call_that_fails_on_its_host_thread_is_logged_with_its_step_and_frame()
    {
        using var log = new HostLog(null);
        using var player = new ScenarioPlayer(Parse("""
            {"steps": [{"frame": 1, "call": "switchRoom", "roomType": 0}, {"frame": 2, "thread": 1, "call": "pause", "roleId": 4}]}
            """), new RecordingHost { FailOn = "pause" }, log, loop: false);

        // The failure happens on scenario thread 1 and does not come out of BeforeFrame. It
        // becomes an error line with the step counted from 1, and the failed step still counts as
        // made, so the run can finish.
        player.BeforeFrame(1);
        player.BeforeFrame(2);
        Assert.Contains("E scenario step 2 (frame 2, pause): the host is gone", log.Tail());
        Assert.True(player.Finished);
    }
}
