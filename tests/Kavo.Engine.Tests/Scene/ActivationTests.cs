/*
 * Checks when nodes and behaviours wake, enable, start, disable and die as a scene is switched,
 * stepped, destroyed and unloaded. Behaviours under test append "node.Call" strings to one static
 * recorder, and the tests compare that list with an exact sequence, so both the set of calls and
 * their order matter. SetActive, AddComponent and DestroyImmediate show their effect at once,
 * while Start, Update and deferred destruction need a Step of the inherited engine. Several tests
 * clear the list after set-up so that only the calls of the step in question remain.
 */
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Scene;

public sealed class ActivationTests : EngineFixture
{
    /// <summary>
    /// The recorder is static and outlives a test, while xUnit builds a new instance of the class
    /// per test, so replacing it here keeps entries from leaking between tests.
    /// </summary>
    public ActivationTests() => RecordingBehaviour.Recorder = new CallRecorder();

    private static List<string> Calls => RecordingBehaviour.Recorder.Calls;

    [Fact]
    public void A_component_added_to_an_inactive_node_is_awakened_when_the_node_becomes_active()
    {
        var parent = new Node("P");
        var child = new Node("C", parent);
        parent.SetActive(false);
        child.AddComponent<RecordingBehaviour>();
        Assert.Empty(Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["C.Awake", "C.OnEnable"], Calls);
    }

    [Fact]
    public void Deactivating_a_subtree_disables_its_behaviours_depth_first_and_reactivating_enables_them()
    {
        var root = new Node("R");
        root.AddComponent<RecordingBehaviour>();
        var a = new Node("A", root);
        a.AddComponent<RecordingBehaviour>();
        var hidden = new Node("H", root);
        hidden.AddComponent<RecordingBehaviour>();
        // H gets its OnDisable here, before the list is cleared. Its own flag then keeps it out of
        // both later sequences: switching R off and on again does not enable it.
        hidden.SetActive(false);
        Calls.Clear();

        root.SetActive(false);
        Assert.Equal(["R.OnDisable", "A.OnDisable"], Calls);
        Calls.Clear();

        root.SetActive(true);
        Assert.Equal(["R.OnEnable", "A.OnEnable"], Calls);
        Assert.False(hidden.ActiveInHierarchy);
    }

    [Fact]
    public void Disabled_behaviours_start_only_once_enabled_and_do_not_update_while_disabled()
    {
        var behaviour = new Node("B").AddComponent<RecordingBehaviour>();
        behaviour.Enabled = false;
        Step();
        // Adding to an active node wakes and enables at once, so switching off afterwards yields
        // OnDisable. The step adds nothing, which shows that Start is held back too.
        Assert.Equal(["B.Awake", "B.OnEnable", "B.OnDisable"], Calls);
        Calls.Clear();

        behaviour.Enabled = true;
        Step();
        Assert.Equal(["B.OnEnable", "B.Start", "B.Update", "B.LateUpdate"], Calls);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_destroy_immediate_does_not()
    {
        var deferred = new Node("D");
        var immediate = new Node("I");
        EngineObject.Destroy(deferred);
        EngineObject.DestroyImmediate(immediate);
        Assert.True(deferred.IsAlive);
        Assert.True(deferred.IsDestroyPending);
        Assert.False(immediate.IsAlive);
        Assert.DoesNotContain(immediate, Engine.Scene.RootNodes);
        // The frame's end carries out the pending destruction, so the alive checks on the deferred
        // node must stand on both sides of this step.
        Step();
        Assert.False(deferred.IsAlive);
        Assert.Empty(Engine.Scene.RootNodes);
    }

    [Fact]
    public void Destroying_a_node_destroys_its_subtree_and_only_awakened_components_get_on_destroy()
    {
        var root = new Node("R");
        var child = new Node("C", root);
        var sleeper = new Node("S", root);
        sleeper.SetActive(false);
        var childBehaviour = child.AddComponent<RecordingBehaviour>();
        sleeper.AddComponent<RecordingBehaviour>();
        Calls.Clear();

        EngineObject.DestroyImmediate(root);
        // S was inactive when its behaviour was added, so that behaviour never woke and gets no
        // OnDestroy, though it dies with the tree.
        Assert.Equal(["C.OnDisable", "C.OnDestroy"], Calls);
        Assert.False(child.IsAlive);
        Assert.False(sleeper.IsAlive);
        Assert.False(childBehaviour.IsAlive);
    }

    [Fact]
    public void Destroying_a_component_removes_it_from_its_node()
    {
        var node = new Node("N");
        var behaviour = node.AddComponent<RecordingBehaviour>();
        EngineObject.DestroyImmediate(behaviour);
        Assert.Null(node.GetComponent<RecordingBehaviour>());
        Assert.True(node.IsAlive);
        Assert.Equal(["N.Awake", "N.OnEnable", "N.OnDisable", "N.OnDestroy"], Calls);
    }

    [Fact]
    public void Templates_are_never_awakened_and_come_alive_when_parented_into_the_scene()
    {
        var template = Node.CreateTemplate("T");
        template.AddComponent<RecordingBehaviour>();
        Step();
        Assert.Empty(Calls);
        Assert.True(template.IsTemplate);

        template.SetParent(new Node("Holder"));
        Assert.Equal(["T.Awake", "T.OnEnable"], Calls);
        Assert.False(template.IsTemplate);
    }

    [Fact]
    public void Scene_unload_keeps_roots_that_survive_scene_loads()
    {
        var keep = new Node("Keep");
        var drop = new Node("Drop");
        // A component is passed, yet it is the root node carrying it that must outlive the unload.
        EngineObject.DontDestroyOnLoad(keep.AddComponent<RecordingBehaviour>());
        Engine.Scene.Unload();
        Assert.True(keep.IsAlive);
        Assert.False(drop.IsAlive);
    }

    [Fact]
    public void Scene_changes_from_another_thread_are_refused()
    {
        var node = new Node("N");
        Exception? error = null;
        // The exception is caught inside the thread, since one that escaped would end the test
        // process. Join then makes the error visible to the asserting thread.
        var thread = new Thread(() => error = Record.Exception(() => node.AddComponent<RecordingBehaviour>()));
        thread.Start();
        thread.Join();
        Assert.IsType<InvalidOperationException>(error);
        Assert.Empty(node.Components);
    }
}
