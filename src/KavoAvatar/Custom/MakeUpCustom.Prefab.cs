using Kavo.Engine;

namespace KavoAvatar;

public partial class MakeUpCustom
{
    /// <summary>The attacher info of every skinned renderer of an attached template that has one.</summary>
    private readonly Dictionary<SkinnedMeshRenderer, MakeUpAttacherInfo> _prefabAttacherInfos = new(ReferenceEqualityComparer.Instance);

    /// <summary>Attaches the template at the asset path <paramref name="value"/> under the attach node <c>id</c> (made when
    /// missing), replacing whatever hung there; an empty value or "null" only removes.</summary>
    /// <returns>The attached node, or none.</returns>
    /// <remarks>The template's skin-attachment targets are linked and its meshes bound to the role's skeleton before the
    /// node is placed, including those on nodes the template keeps inactive.</remarks>
    public virtual Node? setMakeUpPrefab(MakeUpBean property, string value, ATPendantExtInfo? extInfo)
    {
        KLog.d(TAG, "set makeup prefab start: " + HostText.Cut(value));
        var nodeFinder = new NodeFinder(Node);
        var attachNode = nodeFinder.findNode(property.id);
        if (attachNode is null)
        {
            attachNode = new Node(property.id, Node);
            KLog.d(TAG, "create node: " + property.id);
            LayerUtils.setLayerRecursion(attachNode, Node.Layer);
        }
        KLog.d(TAG, "remove node on: " + HostText.Cut(property.id) + ", child count: " + attachNode.ChildCount);
        removeOldNode(attachNode, nodeFinder);
        if (value.Length == 0 || value.Equals("null", StringComparison.OrdinalIgnoreCase))
        {
            KLog.d(TAG, "set makeup prefab with no prefab finish");
            return null;
        }
        var newNode = createNode(value);
        if (newNode is null)
        {
            KLog.e(TAG, "set makeup prefab error, cannot create node from path: " + HostText.Cut(value));
            return null;
        }
        newNode.SetActive(false);
        var attacherInfo = newNode.GetComponent<MakeUpAttacherInfo>();
        if (attacherInfo is not null)
            foreach (var renderer in attacherInfo.getSkinnedMeshRenderers()) _prefabAttacherInfos[renderer] = attacherInfo;
        initSkinAttach(newNode, nodeFinder);
        fixBonesInfo(newNode, attacherInfo, nodeFinder, extInfo);
        newNode.SetParent(attachNode, keepWorld: false);
        LayerUtils.setLayerRecursion(newNode, attachNode.Layer);
        newNode.SetActive(true);
        KLog.d(TAG, "set makeup prefab finish");
        return newNode;
    }

    /// <summary>An instance of the template at <paramref name="path"/>, or none after an error line.</summary>
    private static Node? createNode(string path)
    {
        try
        {
            var template = KavoResourcesProvider.getResources().LoadFromFile<Node>(path);
            return template is null ? null : EngineObject.Instantiate(template);
        }
        catch (Exception failure)
        {
            KLog.e(TAG, "set makeup prefab error, init node exp: " + failure.Message);
            return null;
        }
    }

    /// <summary>Links every skin-attachment target of the new node to its attachment on the role; then lets the role's
    /// active skin attachments recount their bones.</summary>
    /// <remarks>The new node is still deactivated, so its targets are collected with inactive nodes included.</remarks>
    private void initSkinAttach(Node newNode, NodeFinder nodeFinder)
    {
        foreach (var target in newNode.GetComponentsInChildren<SkinAttachTarget>(includeInactive: true)) target.Init(nodeFinder);
        foreach (var attachment in Node.GetComponentsInChildren<SkinAttachment>()) attachment.recountIsolatedBones();
    }

    /// <summary>Removes every child of the attach node, first moving the bone groups of attached templates back home and
    /// unlinking their skin-attachment targets.</summary>
    /// <remarks>Every target below a removed child is unlinked, whether or not its template has an attacher info.</remarks>
    private void removeOldNode(Node attachNode, NodeFinder nodeFinder)
    {
        foreach (var child in attachNode.Children.ToArray())
        {
            foreach (var renderer in child.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
                if (_prefabAttacherInfos.Remove(renderer, out var attacherInfo)) attacherInfo.detachOnAnotherSkeleton();
            foreach (var target in child.GetComponentsInChildren<SkinAttachTarget>(includeInactive: true)) target.Destroy(nodeFinder);
            child.SetParent(null);
            EngineObject.DestroyImmediate(child);
        }
    }

    /// <summary>Binds the new node's meshes to the role's skeleton: by the package's mesh bindings where it has one for a
    /// mesh, else by bone names. A bone the role lacks stays the template's own, so the bone order is kept.</summary>
    private void fixBonesInfo(Node newNode, MakeUpAttacherInfo? attacherInfo, NodeFinder nf, ATPendantExtInfo? extInfo)
    {
        KLog.d(TAG, "fix bones with ext: " + KavoJsonUtil.SerializeObject(extInfo));
        attacherInfo?.attachOnAnotherSkeleton(Node, nf, extInfo);
        foreach (var renderer in newNode.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            KLog.d(TAG, "start fix mesh: " + renderer.Name);
            var meshName = renderer.SharedMesh?.Name ?? "";
            var bones = renderer.Bones;
            if (extInfo is not null && extInfo.meshes.TryGetValue(meshName, out var binding))
            {
                var root = nf.findNodeWithNodePath(binding.rootBonePath);
                KLog.d(TAG, "fix root bone finish, path: " + binding.rootBonePath + ", new: " + Describe(root));
                renderer.RootBone = root ?? renderer.RootBone;
                var bound = new Node?[Math.Max(bones.Length, binding.bonesPaths.Count)];
                for (int i = 0; i < bound.Length; i++)
                {
                    var path = i < binding.bonesPaths.Count ? binding.bonesPaths[i] : null;
                    bound[i] = (path is null ? null : nf.findNodeWithNodePath(path)) ?? (i < bones.Length ? bones[i] : null);
                }
                renderer.Bones = bound;
                KLog.d(TAG, "fix mesh with ext finish: " + meshName);
            }
            else
            {
                var oldRoot = renderer.RootBone;
                var newRoot = oldRoot is null ? null : nf.findNodeWithNodeName(oldRoot.Name);
                KLog.d(TAG, "fix root bone finish, old: " + Describe(oldRoot) + ", new: " + Describe(newRoot));
                renderer.RootBone = newRoot ?? oldRoot;
                for (int i = 0; i < bones.Length; i++)
                    if (bones[i] is { } bone) bones[i] = nf.findNodeWithNodeName(bone.Name) ?? bone;
                renderer.Bones = bones;
                KLog.d(TAG, "fix mesh without ext finish: " + meshName);
            }
        }
    }

    private static string Describe(Node? node) => node?.Name ?? "null";
}
