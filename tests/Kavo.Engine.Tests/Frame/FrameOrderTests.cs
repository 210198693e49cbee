/*
 * Pins down the order in which a frame calls behaviours and systems, and how many fixed steps it
 * takes. The tests build nodes, drive the engine with Step and check lists of call names or a
 * counter. The nested probes write into lists handed over by the test, while RecordingBehaviour
 * writes into one static recorder. Together the expectations give fixed steps, Start, Update,
 * Animate, LateUpdate, Render and EndFrame, with deferred destruction after LateUpdate.
 */
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Frame;

public sealed class FrameOrderTests : EngineFixture
{
    /// <summary>
    /// The recorder is static and would carry calls from one test into the next; xUnit constructs
    /// the class anew for each test, so each gets an empty one.
    /// </summary>
    public FrameOrderTests() => RecordingBehaviour.Recorder = new CallRecorder();

    private static List<string> Calls => RecordingBehaviour.Recorder.Calls;

    [Fact]
    public void Life_cycle_across_three_frames_with_instantiate_in_update_and_destroy_in_late_update()
    {
        var template = Node.CreateTemplate("C");
        template.AddComponent<RecordingBehaviour>();
        var a = new Node("A").AddComponent<RecordingBehaviour>();
        var b = new Node("B").AddComponent<RecordingBehaviour>();
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], Calls);
        Calls.Clear();

        a.OnUpdate = self =>
        {
            // Without the frame check A would add another clone in each frame.
            if (Time.frameCount == 1) EngineObject.Instantiate(template);
        };
        b.OnLateUpdate = self =>
        {
            if (Time.frameCount == 2) EngineObject.Destroy(self.Node);
        };

        Step(0.04);
        // The clone wakes inside A.Update, but its Start and first Update wait for the next frame.
        // No FixedUpdate appears because fixed steps come before Start, and A and B had not
        // started yet.
        Assert.Equal(
            ["A.Start", "B.Start", "A.Update", "C(Clone).Awake", "C(Clone).OnEnable", "B.Update", "A.LateUpdate", "B.LateUpdate"],
            Calls);
        Calls.Clear();

        Step(0.04);
        // A frame of 0.04 s holds two fixed steps of 0.02 s. The clone misses both, as it starts
        // after them. Destroy, called in B.LateUpdate, takes effect only after the clone's
        // LateUpdate.
        Assert.Equal(
            [
                "A.FixedUpdate", "B.FixedUpdate", "A.FixedUpdate", "B.FixedUpdate",
                "C(Clone).Start", "A.Update", "B.Update", "C(Clone).Update",
                "A.LateUpdate", "B.LateUpdate", "C(Clone).LateUpdate",
                "B.OnDisable", "B.OnDestroy",
            ],
            Calls);
        Assert.False(b.IsAlive);
        Calls.Clear();

        Step(0.04);
        Assert.Equal(
            [
                "A.FixedUpdate", "C(Clone).FixedUpdate", "A.FixedUpdate", "C(Clone).FixedUpdate",
                "A.Update", "C(Clone).Update", "A.LateUpdate", "C(Clone).LateUpdate",
            ],
            Calls);
        Assert.False(template.Components[0].IsAlive && ((Behaviour)template.Components[0]).IsActiveAndEnabled);
    }

    [Fact]
    public void Systems_run_at_their_places_in_the_frame()
    {
        var order = new List<string>();
        Engine.AddSystem(new ProbeSystem(order));
        var behaviour = new Node("N").AddComponent<ProbeBehaviour>();
        behaviour.Order = order;
        Step(0.01);
        // A frame of 0.01 s is shorter than a fixed step, so none runs.
        Assert.Equal(["begin", "start", "update", "animate", "late", "render", "end"], order);
        order.Clear();
        Step(0.02);
        // Now 0.01 + 0.02 = 0.03 s have gathered, enough for one fixed step; the behaviours'
        // FixedUpdate comes before the systems' FixedStep.
        Assert.Equal(["begin", "fixed-update", "fixed-step", "update", "animate", "late", "render", "end"], order);
    }

    [Fact]
    public void Execution_order_puts_lower_orders_first_and_keeps_start_order_within_one()
    {
        var order = new List<string>();
        // Created out of order on purpose: creation order alone would give late, plain1, early,
        // plain2.
        new Node("late").AddComponent<LateOrderBehaviour>().Log = order;
        new Node("plain1").AddComponent<PlainOrderBehaviour>().Log = order;
        new Node("early").AddComponent<EarlyOrderBehaviour>().Log = order;
        new Node("plain2").AddComponent<PlainOrderBehaviour>().Log = order;
        Step();
        Assert.Equal(["early", "plain1", "plain2", "late"], order);
    }

    [Fact]
    public void An_exception_in_update_is_logged_and_the_other_behaviours_still_run()
    {
        var logged = new List<string>();
        Debug.LogMessageReceived += (condition, _, type) => logged.Add($"{type}:{condition}");
        var thrower = new Node("T").AddComponent<RecordingBehaviour>();
        thrower.OnUpdate = _ => throw new InvalidOperationException("boom");
        new Node("U").AddComponent<RecordingBehaviour>();
        Step();
        // T was created first, so U.Update shows that the frame went on after the throw; T itself
        // still gets its LateUpdate.
        Assert.Contains("U.Update", RecordingBehaviour.Recorder.Calls);
        Assert.Contains("T.LateUpdate", RecordingBehaviour.Recorder.Calls);
        Assert.Contains("Exception:InvalidOperationException: boom", logged);
    }

    [Fact]
    public void Fixed_steps_follow_game_time_and_large_stalls_are_clamped()
    {
        var counter = new Node("F").AddComponent<FixedCounter>();
        Step(0.02);
        // The counter had not started when this frame's fixed step ran, so it counted nothing.
        Assert.Equal(0, counter.Count);
        Step(0.04);
        Assert.Equal(2, counter.Count);
        Assert.Equal(0.04f, Time.deltaTime, 4);
        Step(10);
        Assert.Equal(Engine.MaximumDeltaTime, Time.deltaTime, 4);
        Assert.Equal(10f, Time.unscaledDeltaTime, 3);
        Assert.Equal(3, Time.frameCount);
        // The clamp leaves 8 further steps, or 0.16 s, where 10 s unclamped would need 500.
        Assert.Equal(2 + 8, counter.Count);
    }

    private sealed class ProbeSystem(List<string> order) : EngineSystem
    {
        public override void BeginFrame() => order.Add("begin");
        public override void FixedStep(float fixedDeltaTime) => order.Add("fixed-step");
        public override void Animate(float deltaTime) => order.Add("animate");
        public override void Render() => order.Add("render");
        public override void EndFrame() => order.Add("end");
    }

    private sealed class ProbeBehaviour : Behaviour
    {
        public List<string> Order = new();
        protected override void Start() => Order.Add("start");
        protected override void Update() => Order.Add("update");
        protected override void LateUpdate() => Order.Add("late");
        protected override void FixedUpdate() => Order.Add("fixed-update");
    }

    private abstract class OrderBehaviour : Behaviour
    {
        public List<string> Log = new();
        protected override void Update() => Log.Add(Name);
    }

    [ExecutionOrder(-100)]
    private sealed class EarlyOrderBehaviour : OrderBehaviour;

    private sealed class PlainOrderBehaviour : OrderBehaviour;

    [ExecutionOrder(100)]
    private sealed class LateOrderBehaviour : OrderBehaviour;

    private sealed class FixedCounter : Behaviour
    {
        public int Count;
        protected override void FixedUpdate() => Count++;
    }
}
