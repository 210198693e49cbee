/*
 * Checks when sequences begin, resume and end within the frames driven by Step. Host starts them
 * and logs its updates, RenderProbe marks the render stage, and the iterators write into the same
 * _log, so one list shows how they interleave. A sequence runs to its first yield inside
 * StartSequence; later parts run in the frames after that.
 */
using System.Collections;
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Frame;

public sealed class SequenceTests : EngineFixture
{
    private readonly List<string> _log = new();

    [Fact]
    public void The_first_step_runs_at_once_and_a_one_frame_wait_resumes_after_the_next_update()
    {
        var host = new Node("H").AddComponent<Host>();
        host.Log = _log;
        Engine.AddSystem(new RenderProbe(_log));
        Step();
        // Drops the entries of the warm-up frame, so the list begins with the sequence.
        _log.Clear();

        host.StartSequence(Steps());
        Assert.Equal(["step0"], _log);
        Step();
        Assert.Equal(["step0", "update", "step1", "render"], _log);
        Step();
        // In the last frame the second null wait ends after update and the sequence at once yields
        // WaitForEndOfFrame, so step2 lands behind render.
        Assert.Equal(["step0", "update", "step1", "render", "update", "render", "step2"], _log);

        IEnumerator Steps()
        {
            _log.Add("step0");
            yield return null;
            _log.Add("step1");
            yield return null;
            yield return WaitForEndOfFrame.Instance;
            _log.Add("step2");
        }
    }

    [Fact]
    public void A_wait_started_during_update_waits_a_whole_frame()
    {
        var host = new Node("H").AddComponent<Host>();
        host.Log = _log;
        host.OnFirstUpdate = () => host.StartSequence(Waits());
        Step();
        // Null waits resume after the updates, yet this one, begun during an update, is not
        // resumed in the same frame.
        Assert.Equal(["update", "started"], _log);
        Step();
        Assert.Equal(["update", "started", "update", "resumed"], _log);

        IEnumerator Waits()
        {
            _log.Add("started");
            yield return null;
            _log.Add("resumed");
        }
    }

    [Fact]
    public void Nested_routines_and_waits_on_other_sequences_finish_before_the_outer_one_goes_on()
    {
        var host = new Node("H").AddComponent<Host>();
        var inner = host.StartSequence(Count("inner", 2));
        var outer = host.StartSequence(Outer());
        for (int i = 0; i < 5; i++) Step();
        // inner0 and nested0 run during the StartSequence calls, inner1 and nested1 in the first
        // Step. The outer sequence goes on once both have run out, and five Steps leave room for
        // that.
        Assert.Equal(["inner0", "nested0", "inner1", "nested1", "after"], _log);
        Assert.False(outer.IsRunning);

        IEnumerator Outer()
        {
            yield return Count("nested", 2);
            yield return inner;
            _log.Add("after");
        }
    }

    [Fact]
    public void Sequences_stop_when_the_node_is_deactivated_or_the_behaviour_destroyed()
    {
        var first = new Node("A").AddComponent<Host>();
        var second = new Node("B").AddComponent<Host>();
        var a = first.StartSequence(Count("a", 10));
        var b = second.StartSequence(Count("b", 10));
        Step();
        first.Node.SetActive(false);
        EngineObject.DestroyImmediate(second);
        Step();
        Step();
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
        // Both had eight entries left; a0 and b0 came from the start, a1 and b1 from the Step
        // before the stop.
        Assert.Equal(["a0", "b0", "a1", "b1"], _log);
    }

    [Fact]
    public void Disabling_the_behaviour_does_not_stop_its_sequences_but_an_exception_does()
    {
        var host = new Node("H").AddComponent<Host>();
        var running = host.StartSequence(Count("r", 3));
        var failing = host.StartSequence(Fail());
        host.Enabled = false;
        Step();
        Step();
        Step();
        // r0 comes from the start, r1 and r2 from the first two Steps, and the third ends the
        // loop. The failing sequence throws in the first Step without disturbing this one.
        Assert.Equal(["r0", "r1", "r2"], _log);
        Assert.False(failing.IsRunning);
        Assert.False(running.IsRunning);

        IEnumerator Fail()
        {
            yield return null;
            throw new InvalidOperationException("sequence failure");
        }
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_node()
    {
        var host = new Node("H").AddComponent<Host>();
        host.Node.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => host.StartSequence(Count("x", 1)));
    }

    /// <summary>
    /// Logs at once, then waits a frame after each entry, so a count of 3 needs the start and three
    /// resumptions to finish.
    /// </summary>
    private IEnumerator Count(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            _log.Add(name + i);
            yield return null;
        }
    }

    private sealed class Host : Behaviour
    {
        /// <summary>
        /// Left null by tests that want no update entries in their list.
        /// </summary>
        public List<string>? Log;
        public Action? OnFirstUpdate;

        protected override void Update()
        {
            Log?.Add("update");
            // Cleared before the call, so the action runs once even if it throws.
            var first = OnFirstUpdate;
            OnFirstUpdate = null;
            first?.Invoke();
        }
    }

    private sealed class RenderProbe(List<string> log) : EngineSystem
    {
        public override void Render() => log.Add("render");
    }
}
