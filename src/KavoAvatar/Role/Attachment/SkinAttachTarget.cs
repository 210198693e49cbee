using System.Numerics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>On a node that sticks to a deforming skin (glasses on the nose, a sticker on the cheek): follows one vertex of a
/// <see cref="SkinAttachment"/>'s mesh exactly as it is drawn, blend shapes and bones, late in every frame.</summary>
/// <remarks>
/// Every field except <see cref="TAG"/> is stored with the asset, so the nearest vertex can be prepared in advance: a
/// prepared target links at load time (<see cref="Init"/>, called by the make-up behaviour), measures itself against the
/// current deformed mesh when it starts and then follows until it or its attachment goes, or the make-up behaviour
/// unlinks it. Only its position is set; its rotation stays its parent's. Targets compare by <see cref="closestIndex"/>.
/// Runs after posing and inverse kinematics (<see cref="EXECUTION_ORDER"/>). Main thread only.
/// </remarks>
[ExecutionOrder(EXECUTION_ORDER)]
public partial class SkinAttachTarget : Behaviour, IComparable<SkinAttachTarget>
{
    public const string TAG = "SkinAttachTarget";

    /// <summary>Late in the frame: after the posing, the inverse kinematics and the expression binders, before rendering.</summary>
    public const int EXECUTION_ORDER = 10_000;

    /// <summary>The attachment followed.</summary>
    public SkinAttachment? targetAttachment;

    /// <summary>Path of the attachment's node below the model (see <see cref="GetBonePath"/>).</summary>
    public string? attachmentNode;

    /// <summary>Index of the followed vertex; -1 while not prepared.</summary>
    public int closestIndex = -1;

    /// <summary>Offset from the followed vertex to the target, added to the vertex before skinning.</summary>
    public Vector3 closestIndexDirection;

    /// <summary>Bone indices and weights of the followed vertex, strongest first.</summary>
    public int[]? mIsolatedBones;
    public float[]? mIsolatedBonesWeights;

    /// <summary>Rest position of the followed vertex in mesh space.</summary>
    public Vector3 mAttachmentNodeLocalPos;

    protected override void Start()
    {
        attachClosestNode();
        recountIsolatedBones();
        TakeOffsetIntoMeshSpace();
    }

    protected override void LateUpdate() => follow();

    protected override void OnDestroy() => targetAttachment?.RemoveSkinAttachTarget(this);

    /// <summary>Links the target to the attachment on the node at <see cref="attachmentNode"/>, found with the role's
    /// node finder; a target not prepared, or whose node or attachment is missing, stays where it is (a debug line).</summary>
    public void Init(NodeFinder nodeFinder)
    {
        if (closestIndex < 0 || string.IsNullOrEmpty(attachmentNode))
        {
            KLog.d(TAG, "init warn, data not prepared, index: " + closestIndex + ", node: " + attachmentNode);
            return;
        }
        var node = nodeFinder.findNode(attachmentNode);
        if (node is null)
        {
            KLog.d(TAG, "init warn, node cannot find: " + attachmentNode);
            return;
        }
        var attachment = node.GetComponent<SkinAttachment>();
        if (attachment is null)
        {
            KLog.d(TAG, "init warn, attachment cannot find: " + attachmentNode);
            return;
        }
        targetAttachment = attachment;
        attachment.AddSkinAttachTarget(this);
    }

    /// <summary>Unregisters from the attachment, if any.</summary>
    public void Destroy(NodeFinder nodeFinder) => targetAttachment?.RemoveSkinAttachTarget(this);

    /// <summary>Forgets the prepared vertex: no offset, index -1, no path.</summary>
    public void detach()
    {
        closestIndexDirection = Vector3.Zero;
        closestIndex = -1;
        attachmentNode = "";
    }

    /// <summary>Copies the followed vertex's bone indices and weights and its rest position from the attachment's mesh.</summary>
    /// <remarks>An index beyond the mesh's vertices is refused with a warning; the target then does not follow.</remarks>
    public void recountIsolatedBones()
    {
        if (targetAttachment is not { IsAlive: true } attachment || attachment.GetSkinnedMeshRenderer()?.SharedMesh is not { } mesh) return;
        if (closestIndex < 0) return;
        if (closestIndex >= mesh.VertexCount)
        {
            KLog.w(TAG, "recount bones error, index beyond the mesh, target: " + Node.Name + ", index: " + closestIndex + ", vertices: " + mesh.VertexCount);
            mIsolatedBones = [];
            mIsolatedBonesWeights = [];
            return;
        }
        var counts = mesh.BonesPerVertex;
        var weights = mesh.AllBoneWeights;
        int start = 0, count = 0;
        if (counts.Length == mesh.VertexCount)
        {
            for (int v = 0; v < closestIndex; v++) start += counts[v];
            count = counts[closestIndex];
        }
        mIsolatedBones = new int[count];
        mIsolatedBonesWeights = new float[count];
        for (int k = 0; k < count; k++)
        {
            mIsolatedBones[k] = weights[start + k].BoneIndex;
            mIsolatedBonesWeights[k] = weights[start + k].Weight;
        }
        mAttachmentNodeLocalPos = mesh.VertexSpan[closestIndex];
        _deltasVersion = -1;
    }

    /// <summary>The path of <paramref name="node"/> from just below the top of its hierarchy: "" for the top node and for a
    /// node without a parent, else the names below the topmost node down to the node itself, joined with "/".</summary>
    public static string GetBonePath(Node node) => node.GetPathFrom(node.Root);

    /// <summary>The difference of the two targets' vertex indices.</summary>
    public int CompareTo(SkinAttachTarget? other) => other is null ? 1 : closestIndex - other.closestIndex;
}
