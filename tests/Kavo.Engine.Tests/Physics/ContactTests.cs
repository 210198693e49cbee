/*
 * Checks contact reports between sphere colliders and the motion of rigid bodies, one fixed step
 * at a time. Sphere builds a node with a collider, a recorder and, on request, a body; FixedStep
 * then moves the bodies and reports contacts, which the recorders keep as text. A pair is reported
 * when it begins to touch and needs at least one body. HoldStill shows that FixedUpdate can change
 * velocities before they move anything.
 */
using System.Numerics;
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Physics;

public sealed class ContactTests : EngineFixture
{
    /// <summary>
    /// The recorder sits on the collider's own node, so its list holds what that node was told.
    /// </summary>
    private static (SphereCollider Collider, ContactRecorder Recorder) Sphere(string name, Vector3 position, bool body = false, bool trigger = false)
    {
        var node = new Node(name) { LocalPosition = position };
        var collider = node.AddComponent<SphereCollider>();
        collider.isTrigger = trigger;
        if (body) node.AddComponent<Rigidbody>();
        return (collider, node.AddComponent<ContactRecorder>());
    }

    // One frame of 0.02 s is one fixed step.
    private void FixedStep() => Step(Engine.FixedDeltaTime);

    [Fact]
    public void Two_overlapping_spheres_report_once_and_again_only_after_separating()
    {
        var (a, recorderA) = Sphere("A", Vector3.Zero, body: true);
        var (_, recorderB) = Sphere("B", new Vector3(0.8f, 0, 0));

        FixedStep();
        Assert.Equal(["collision:B"], recorderA.Contacts);
        // B has no body, yet it is told as well: one body in the pair is enough for both sides.
        Assert.Equal(["collision:A"], recorderB.Contacts);

        for (int i = 0; i < 5; i++) FixedStep();
        Assert.Single(recorderA.Contacts);
        Assert.Single(recorderB.Contacts);

        a.Node.Position = new Vector3(5, 0, 0);
        // This step has to see the spheres apart; moving A away and back between two steps would
        // leave the contact unbroken and unreported.
        FixedStep();
        a.Node.Position = Vector3.Zero;
        FixedStep();
        Assert.Equal(["collision:B", "collision:B"], recorderA.Contacts);
    }

    [Fact]
    public void A_trigger_reports_entries_to_both_sides_instead_of_contacts()
    {
        var (_, zone) = Sphere("Zone", Vector3.Zero, trigger: true);
        var (_, visitor) = Sphere("Visitor", new Vector3(0.5f, 0, 0), body: true);

        // One trigger in the pair turns the report into a trigger entry on both sides, and no
        // collision entry comes with it.
        FixedStep();
        Assert.Equal(["trigger:Visitor"], zone.Contacts);
        Assert.Equal(["trigger:Zone"], visitor.Contacts);
    }

    [Fact]
    public void Colliders_of_one_body_and_two_static_colliders_never_report()
    {
        var body = new Node("Body");
        body.AddComponent<Rigidbody>();
        var recorder = body.AddComponent<ContactRecorder>();
        // Arm and Leg both sit at the origin and overlap, but they belong to one body.
        new Node("Arm", body).AddComponent<SphereCollider>();
        new Node("Leg", body).AddComponent<SphereCollider>();
        var (_, wall) = Sphere("Wall", new Vector3(10, 0, 0));
        // Overlaps Wall at a distance of 0.5, but neither has a body. Both stand near x = 10, out
        // of reach of the limbs.
        Sphere("Floor", new Vector3(10.5f, 0, 0));

        FixedStep();
        Assert.Empty(recorder.Contacts);
        Assert.Empty(wall.Contacts);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_node_and_to_the_node_of_its_body()
    {
        var role = new Node("Role");
        role.AddComponent<Rigidbody>();
        var roleRecorder = role.AddComponent<ContactRecorder>();
        var hand = new Node("Hand", role);
        hand.AddComponent<SphereCollider>();
        var handRecorder = hand.AddComponent<ContactRecorder>();
        Sphere("Ball", new Vector3(0.5f, 0, 0));

        FixedStep();
        Assert.Equal(["collision:Ball"], handRecorder.Contacts);
        // The body's node has no collider of its own; it hears of the contact through its child.
        Assert.Equal(["collision:Ball"], roleRecorder.Contacts);
    }

    [Fact]
    public void Disabled_colliders_and_behaviours_take_no_part_and_a_failing_callback_spares_the_rest()
    {
        var log = new List<LogType>();
        Engine.Log.MessageReceived += (_, _, type) => log.Add(type);
        var (_, recorderA) = Sphere("A", Vector3.Zero, body: true);
        var (b, recorderB) = Sphere("B", new Vector3(0.5f, 0, 0));
        b.Enabled = false;
        FixedStep();
        Assert.Empty(recorderA.Contacts);

        // The recorder adds its entry before it calls OnContact, so the contact is listed although
        // the callback throws.
        recorderA.OnContact = _ => throw new InvalidOperationException("boom");
        recorderB.Enabled = false;
        // A second recorder on the same node shows that disabling the first silences that
        // behaviour alone, not the node.
        var second = b.Node.AddComponent<ContactRecorder>();
        // The pair was not reported while the collider was off, so this step brings its first
        // contact.
        b.Enabled = true;
        FixedStep();
        Assert.Equal(["collision:B"], recorderA.Contacts);
        Assert.Empty(recorderB.Contacts);
        Assert.Equal(["collision:A"], second.Contacts);
        Assert.Contains(LogType.Exception, log);
    }

    [Fact]
    public void Bodies_move_by_their_velocities_each_fixed_step_unless_kinematic()
    {
        var moving = new Node("Moving").AddComponent<Rigidbody>();
        moving.velocity = new Vector3(1, 0, 0);
        moving.angularVelocity = new Vector3(0, MathF.PI, 0);
        var falling = new Node("Falling").AddComponent<Rigidbody>();
        falling.useGravity = true;
        var still = new Node("Still").AddComponent<Rigidbody>();
        still.isKinematic = true;
        still.velocity = new Vector3(1, 0, 0);

        // 25 steps of 0.02 s make 0.5 s: 1 unit per second gives 0.5, pi radians per second give
        // 90 degrees, and gravity gives -4.905.
        for (int i = 0; i < 25; i++) FixedStep();

        Assert.Equal(0.5f, moving.Node.Position.X, 1e-4f);
        Assert.Equal(90f, Quat.EulerAngles(moving.Node.Rotation).Y, 0.01f);
        Assert.Equal(-9.81f * 0.5f, falling.velocity.Y, 1e-3f);
        // A loose bound: the exact fall is about 1.23, and stepping shifts it slightly.
        Assert.True(falling.Node.Position.Y < -1f);
        Assert.Equal(Vector3.Zero, still.Node.Position);
    }

    [Fact]
    public void A_body_kept_still_in_FixedUpdate_still_reports_its_contacts()
    {
        var (a, recorder) = Sphere("A", Vector3.Zero, body: true);
        a.Node.AddComponent<HoldStill>();
        // A frame without a fixed step, so that HoldStill has started before the first one.
        Step(0);
        // Unchecked, this speed would carry A 2 units down in one step, away from B.
        a.AttachedRigidbody!.velocity = new Vector3(0, -100, 0);
        Sphere("B", new Vector3(0.9f, 0, 0));

        FixedStep();
        Assert.Equal(Vector3.Zero, a.Node.Position);
        Assert.Equal(["collision:B"], recorder.Contacts);
    }

    private sealed class HoldStill : Behaviour
    {
        /// <summary>
        /// Needs a Rigidbody on the same node. It runs before the step moves bodies, so a velocity
        /// set from outside is gone before it has any effect.
        /// </summary>
        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
    }
}
