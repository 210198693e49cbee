using Kavo.Engine;

namespace KavoAvatar;

/// <summary>On the root of an attachable template: the template's own bone group, which make-up moves onto the role's skeleton.</summary>
/// <remarks>
/// The template's meshes keep their own bones; once the bone group hangs from the role's skeleton they follow it.
/// Main thread only.
/// </remarks>
public sealed class MakeUpAttacherInfo : Component
{
    public const string TAG = "AttacherInfo";

    /// <summary>The root node of the template's bone group, set with the template.</summary>
    public Node? boneGroupHeader;

    /// <summary>The skinned renderers below this component's node, collected when the component is created.</summary>
    public List<SkinnedMeshRenderer> renderers = new();

    // Where the bone group hung in the template, so it finds its way back also from a parent of another name.
    private Node? _boneGroupHome;

    protected override void Awake() => renderers = GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).ToList();

    public List<SkinnedMeshRenderer> getSkinnedMeshRenderers() => renderers;

    /// <summary>Moves the bone group under the role's node at <c>attacherBoneGroupHeadPath</c>, or, without a path, under the
    /// role's node named like the group's current parent, keeping its local placement.</summary>
    public void attachOnAnotherSkeleton(Node skeleton, NodeFinder skeletonNodeFinder, ATPendantExtInfo? extInfo)
    {
        if (boneGroupHeader?.Parent is not { } parent) return;
        var path = extInfo?.attacherBoneGroupHeadPath;
        var target = string.IsNullOrEmpty(path)
            ? skeletonNodeFinder.findNodeWithNodeName(parent.Name)
            : skeletonNodeFinder.findNodeWithNodePath(path);
        if (target is null || !target.IsChildOf(skeleton))
        {
            KLog.w(TAG, "attachOnAnotherSkeleton error, cannot find parent on skeleton: " + parent.Name);
            return;
        }
        _boneGroupHome = parent;
        boneGroupHeader.SetParent(target, keepWorld: false);
    }

    /// <summary>Moves the bone group back where it hung in the template (else under the node of this template named like its
    /// current parent), keeping its world placement.</summary>
    public void detachOnAnotherSkeleton()
    {
        if (boneGroupHeader?.Parent is not { } parent) return;
        var home = _boneGroupHome is { IsAlive: true } known && known.IsChildOf(Node) ? known : new NodeFinder(Node).findNodeWithNodeName(parent.Name);
        if (home is null)
        {
            KLog.w(TAG, "detachOnAnotherSkeleton error, cannot find parent on skeleton: " + parent.Name);
            return;
        }
        boneGroupHeader.SetParent(home, keepWorld: true);
    }
}
