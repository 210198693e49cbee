using System.Collections;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Puts garments on a full-body role and takes them off: one slot node per garment slot under "RigCloth", the
/// garment's meshes bound to the role's skeleton.</summary>
/// <remarks>
/// The first garment of a slot shows at once. A replacement is built hidden under the slot key + "_tmp" and swapped in
/// after the frame in which it was asked for has been rendered, so every rendered frame shows exactly one of the two.
/// A slot node on its way out is renamed "ready_to_delete", hidden and destroyed one frame later. Garment bones moved
/// into the role's skeleton stay there. Owned by <see cref="BodyClothCustom"/>; main thread only.
/// </remarks>
public sealed partial class KavoClothManager
{
    public const string TAG = "BodyClothCustom";

    /// <summary>The skeleton's root bone, in the role and in every garment.</summary>
    public const string ROOT_BONE = "KAVO1";

    /// <summary>The container of all garment slots, a direct child of the role node.</summary>
    public const string CLOTH_ROOT_RIG = "RigCloth";

    /// <summary>Suffix of a slot node whose garment is being put on.</summary>
    public const string TMP_SUFFIX = "_tmp";

    /// <summary>Name of a slot node on its way out.</summary>
    public const string READY_TO_DELETE = "ready_to_delete";

    private readonly BodyClothCustom _comp;
    private readonly NodeFinder _nodeFinder;
    private readonly Dictionary<string, Node?> _nodeCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ClothInfo?> _clothes = new(StringComparer.Ordinal);
    private readonly List<DelayedAction> _delayed = new();

    public KavoClothManager(BodyClothCustom comp)
    {
        _comp = comp ?? throw new ArgumentNullException(nameof(comp));
        _nodeFinder = new NodeFinder(comp.Node);
    }

    /// <summary>The slots: a record for a worn garment, none for a slot that was emptied.</summary>
    public IReadOnlyDictionary<string, ClothInfo?> clothes => _clothes;

    private Node RoleNode => _comp.Node;

    /// <summary>Wears the garment template at the asset path <paramref name="part"/> in slot <paramref name="rig"/>.</summary>
    /// <remarks>The package's mesh bindings, when it has any, bind the meshes by path (fast); otherwise bones are matched
    /// by name (slow). <paramref name="property"/> is not used.</remarks>
    public void SetSingleCloth(string rig, string part, KavoAvatarPackage? package, OnePackageProperty? property)
    {
        if (_clothes.TryGetValue(rig, out var worn) && worn?.path == part)
        {
            KLog.w(TAG, "SetSingleCloth cloth " + rig + ":" + part + " is same, skip...");
            return;
        }
        var template = KavoResourcesProvider.getResources().LoadFromFile<Node>(part);
        if (template is null)
        {
            KLog.e(TAG, "Load cloth " + part + ", error");
            return;
        }
        var cloth = EngineObject.Instantiate(template);
        cloth.SetActive(false);
        // An emptied slot keeps its entry: wearing into it again replaces after rendering like any replacement.
        bool firstWear = !_clothes.ContainsKey(rig);
        bool wornNow;
        if (package?.pendantExt?.meshes is { Count: > 0 })
        {
            wornNow = WearClothesSpeedUp(RoleNode, cloth, _nodeFinder, rig, package, firstWear);
        }
        else
        {
            wornNow = WearClothes(RoleNode, cloth, _nodeFinder, rig, firstWear);
            KLog.w(TAG, "Wear cloth " + part + " use low speed path");
        }
        if (!wornNow)
        {
            KLog.e(TAG, "Wear cloth " + part + " error, " + rig + " keeps what it wore");
            return;
        }
        _clothes[rig] = new ClothInfo(rig, part);
    }

    /// <summary>Empties slot <paramref name="rig"/>: its garment goes after the frame has been rendered.</summary>
    /// <remarks>While the behaviour is not running only the record is cleared; the garment's node stays until the slot
    /// is worn again.</remarks>
    public void RemoveSingleCloth(string rig)
    {
        if (_comp.IsActiveAndEnabled)
        {
            WaitForRender(() =>
            {
                bool removed = RemoveClothe(RoleNode, rig);
                KLog.d(TAG, string.Format("RemoveSingleCloth: {0}, result: {1}", rig, removed ? "True" : "False"));
            });
        }
        _clothes[rig] = null;
    }

    /// <summary>A new empty slot node <paramref name="rig"/> under "RigCloth" (made when missing), on the role's layer.</summary>
    public Node CreateClothRig(Node skeleton, string rig)
    {
        var container = DirectChild(skeleton, CLOTH_ROOT_RIG);
        if (container is null)
        {
            container = new Node(CLOTH_ROOT_RIG, skeleton);
            container.Layer = skeleton.Layer;
        }
        var slot = new Node(rig, container);
        slot.Layer = container.Layer;
        return slot;
    }

    /// <summary>Hides the slot node that now carries the name <paramref name="rig"/>, renames it "ready_to_delete" and
    /// destroys it after the frame has been rendered.</summary>
    /// <returns>False when no slot node carries that name.</returns>
    public bool RemoveClothe(Node skeleton, string rig)
    {
        var slot = DirectChild(DirectChild(skeleton, CLOTH_ROOT_RIG), rig);
        if (slot is null) return false;
        slot.Name = READY_TO_DELETE;
        KLog.d(TAG, "ready to remove " + CLOTH_ROOT_RIG + "/" + rig);
        slot.SetActive(false);
        WaitForRender(() =>
        {
            EngineObject.Destroy(slot);
            KLog.d(TAG, "do remove " + rig);
        });
        return true;
    }

    /// <summary>Runs <paramref name="action"/> at the end of the current frame, after rendering.</summary>
    /// <remarks>While the behaviour's node is inactive nothing of the role is rendered, and no sequence can run: the
    /// action runs at once.</remarks>
    public void WaitForRender(Action action)
    {
        if (!_comp.IsAlive || !_comp.Node.ActiveInHierarchy || _comp.Node.Scene is null)
        {
            action();
            return;
        }
        var delayed = new DelayedAction(action);
        _delayed.Add(delayed);
        _comp.StartSequence(AfterRender(delayed));
    }

    /// <summary>Runs every action still waiting for the end of a frame, now.</summary>
    /// <remarks>For a behaviour that stops running: its sequences end, and a swap that never ran would leave the new
    /// garment hidden and the old one worn.</remarks>
    internal void RunDelayedActionsNow()
    {
        while (_delayed.Count > 0)
        {
            var delayed = _delayed[0];
            _delayed.RemoveAt(0);
            delayed.Run();
        }
    }

    private IEnumerator AfterRender(DelayedAction delayed)
    {
        yield return WaitForEndOfFrame.Instance;
        if (_delayed.Remove(delayed)) delayed.Run();
    }

    /// <summary>Shows the new garment and names its slot node after the slot: at once for the first garment of a slot,
    /// else after the frame has been rendered, together with hiding the old one.</summary>
    private void Finish(Node skeleton, Node cloth, Node slot, string rig, bool isFirstWearCloth)
    {
        if (isFirstWearCloth)
        {
            KLog.i(TAG, "first time wear cloth: " + "True");
            ShowInSlot(skeleton, cloth, slot, rig);
        }
        else
        {
            WaitForRender(() => ShowInSlot(skeleton, cloth, slot, rig));
        }
    }

    private void ShowInSlot(Node skeleton, Node cloth, Node slot, string rig)
    {
        if (!cloth.IsAlive || !slot.IsAlive) return;
        cloth.SetActive(true);
        RemoveClothe(skeleton, rig);
        slot.Name = rig;
    }

    private static Node? DirectChild(Node? parent, string name)
    {
        if (parent is null) return null;
        foreach (var child in parent.Children)
            if (child.Name == name) return child;
        return null;
    }

    /// <summary>The node at a "/"-separated path below <paramref name="root"/>; none for an empty path.</summary>
    private static Node? Below(Node root, string? path) => string.IsNullOrEmpty(path) ? null : root.Find(path);

    /// <summary>An action that runs once, whether its frame ends or its behaviour stops first.</summary>
    private sealed class DelayedAction(Action action)
    {
        private bool _ran;

        public void Run()
        {
            if (_ran) return;
            _ran = true;
            action();
        }
    }
}
