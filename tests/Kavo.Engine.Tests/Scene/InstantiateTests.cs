/*
 * Checks what a copy made by Instantiate shares with its source and what it gets anew. The main
 * test fills a Rig with references to nodes, components, an asset and a plain settings object,
 * copies the tree, then looks up the copy's nodes by path and compares identities. The other tests
 * cover node state, disabled behaviours and copying by way of a component. The nested types exist
 * to give the copier one field of each kind.
 */
using Kavo.Engine.Tests.Support;

namespace Kavo.Engine.Tests.Scene;

public sealed class InstantiateTests : EngineFixture
{
    [Fact]
    public void References_inside_the_copied_tree_point_at_the_copy_and_outside_references_are_shared()
    {
        var asset = new SampleAsset("shared");
        var outside = new Node("outside");
        // A template keeps the source asleep, so the closing checks can tell the copy's Awake from
        // one run on the source.
        var root = Node.CreateTemplate("root");
        var hand = new Node("hand", root);
        var finger = new Node("finger", hand);
        var rig = root.AddComponent<Rig>();
        var fingerTag = finger.AddComponent<Marker>();
        rig.target = hand;
        rig.bones = [hand, finger];
        // One list mixes a node inside the tree with one outside it, so references must be
        // resolved element by element: finger is swapped for its copy, while outside stays the
        // same object.
        rig.boneList = [finger, outside];
        rig.marker = fingerTag;
        rig.asset = asset;
        rig.outsideNode = outside;
        rig.settings = new RigSettings { weight = 0.5f, tip = finger };
        rig.SetHidden("original");

        var copy = EngineObject.Instantiate(root);
        var copyRig = copy.GetComponent<Rig>()!;
        var copyHand = copy.Find("hand")!;
        var copyFinger = copy.Find("hand/finger")!;

        Assert.Equal("root(Clone)", copy.Name);
        Assert.NotSame(hand, copyHand);
        Assert.Same(copyHand, copyRig.target);
        Assert.Equal([copyHand, copyFinger], copyRig.bones);
        Assert.Equal([copyFinger, outside], copyRig.boneList);
        Assert.NotSame(rig.boneList, copyRig.boneList);
        Assert.Same(copyFinger.GetComponent<Marker>(), copyRig.marker);
        Assert.Same(asset, copyRig.asset);
        Assert.Same(outside, copyRig.outsideNode);
        // The settings object is no engine object, so it is duplicated rather than shared, and the
        // node reference within it is redirected as well.
        Assert.NotSame(rig.settings, copyRig.settings);
        Assert.Equal(0.5f, copyRig.settings.weight);
        Assert.Same(copyFinger, copyRig.settings.tip);
        // The private field carries no serialization attribute, so its value "original" stays
        // behind and the copy has the initial null.
        Assert.Null(copyRig.Hidden);
        Assert.True(copyRig.Awakened);
        Assert.False(rig.Awakened);
    }

    [Fact]
    public void Copies_keep_node_state_and_disabled_behaviours_stay_disabled()
    {
        var root = new Node("r") { Tag = "Player", Layer = 7, LocalPosition = new(1, 2, 3) };
        var off = new Node("off", root);
        off.SetActive(false);
        var marker = root.AddComponent<Marker>();
        marker.Enabled = false;

        var copy = EngineObject.Instantiate(root, parent: new Node("holder"));
        Assert.Equal("Player", copy.Tag);
        Assert.Equal(7, copy.Layer);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.LocalPosition);
        Assert.False(copy.Find("off")!.ActiveSelf);
        Assert.False(copy.GetComponent<Marker>()!.Enabled);
        Assert.Equal("holder", copy.Parent!.Name);
    }

    [Fact]
    public void Instantiating_a_component_answers_the_matching_component_of_the_copy()
    {
        var root = new Node("r");
        var child = new Node("c", root);
        child.AddComponent<Marker>();
        var second = child.AddComponent<Rig>();
        // Copying starts at the component's own node, not at the root: the result sits on
        // "c(Clone)". The Marker added before the Rig means that the answer must be matched to the
        // right component.
        var copied = EngineObject.Instantiate(second);
        Assert.NotSame(second, copied);
        Assert.Equal("c(Clone)", copied.Node.Name);
    }

    public sealed class SampleAsset(string name) : EngineObject(name);

    public sealed class RigSettings
    {
        public float weight;
        public Node? tip;
    }

    public sealed class Rig : Behaviour
    {
        public Node? target;
        public Node[] bones = [];
        public List<Node> boneList = new();
        public Marker? marker;
        public SampleAsset? asset;
        public Node? outsideNode;
        public RigSettings settings = new();
        private string? _hidden;

        public string? Hidden => _hidden;
        public bool Awakened { get; private set; }

        public void SetHidden(string value) => _hidden = value;

        protected override void Awake() => Awakened = true;
    }

    public sealed class Marker : Behaviour;
}
