using Kavo.Engine;

namespace KavoAvatar;

public sealed partial class KavoClothManager
{
    /// <summary>Wears a garment whose package has no mesh bindings: its bone tree is merged into the role's by path and
    /// its meshes take the role's bones of the same names.</summary>
    /// <param name="skeleton">The role node.</param>
    /// <param name="cloth">The deactivated garment instance.</param>
    /// <returns>False when a mesh's root bone has no node of its name in the role: the garment is then dropped.</returns>
    public bool WearClothes(Node skeleton, Node cloth, NodeFinder finder, string rig, bool isFirstWearCloth)
    {
        var slot = CreateClothRig(skeleton, rig + TMP_SUFFIX);
        _nodeCache.Clear();
        cloth.SetParent(slot, keepWorld: true);
        LayerUtils.setLayerRecursion(cloth, slot.Layer);
        // The garment is deactivated, so inactive nodes must be included or no mesh would be rebound.
        var renderers = cloth.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
        CopyTransforms(skeleton, cloth, rig);
        if (!TranslateMeshes(finder, renderers))
        {
            EngineObject.Destroy(slot);
            return false;
        }
        Finish(skeleton, cloth, slot, rig, isFirstWearCloth);
        return true;
    }

    /// <summary>Merges the garment's "KAVO1" bone tree into the role's "KAVO1".</summary>
    public void CopyTransforms(Node skeleton, Node cloth, string rig)
    {
        var rootBone = DirectChild(skeleton, ROOT_BONE);
        var rootCloth = DirectChild(cloth, ROOT_BONE);
        if (rootBone is null || rootCloth is null)
        {
            KLog.e(TAG, "something wrong!!! rootBone == null ? " + (rootBone is null ? "True" : "False") + ", rootCloth == null ? " + (rootCloth is null ? "True" : "False"));
            return;
        }
        RecursiveCopyTransforms(skeleton, rootCloth, ROOT_BONE);
    }

    /// <summary>For each child of <paramref name="rootCloth"/> (at <paramref name="xpath"/> below the role): records the
    /// role's node at the same path, or moves the child under the role's node at <paramref name="xpath"/>; then its
    /// children likewise.</summary>
    /// <remarks>Children are walked from the last to the first, since a moved child leaves the list.</remarks>
    public void RecursiveCopyTransforms(Node finder, Node rootCloth, string xpath)
    {
        for (int i = rootCloth.ChildCount - 1; i >= 0; i--)
        {
            if (i >= rootCloth.ChildCount) continue;
            var child = rootCloth.GetChild(i);
            var path = xpath.Length == 0 ? child.Name : xpath + "/" + child.Name;
            if (finder.Find(path) is { } own)
            {
                _nodeCache[child.Name] = own;
            }
            else if (finder.Find(xpath) is { } parent)
            {
                child.SetParent(parent, keepWorld: false);
                _nodeCache[child.Name] = child;
            }
            else
            {
                KLog.e(TAG, xpath + " not found in finder");
            }
            if (child.ChildCount > 0) RecursiveCopyTransforms(finder, child, path);
        }
    }

    /// <summary>Gives each renderer the role's root bone and bones of the names its own have; names the role lacks are
    /// left out.</summary>
    /// <returns>False, after an error line, when the role has no node of a renderer's root bone name.</returns>
    public bool TranslateMeshes(NodeFinder roleNodeFinder, SkinnedMeshRenderer[] meshes)
    {
        foreach (var renderer in meshes)
        {
            var oldRoot = renderer.RootBone;
            var rootBone = oldRoot is null ? null : roleNodeFinder.findNodeWithNodeName(oldRoot.Name);
            if (rootBone is not { IsAlive: true })
            {
                KLog.e(TAG, "can't find root bone " + (oldRoot?.Name ?? "null") + " for mesh " + (renderer.SharedMesh?.Name ?? renderer.Name));
                return false;
            }
            var bones = new List<Node>(renderer.BoneSpan.Length);
            foreach (var bone in renderer.BoneSpan)
            {
                if (bone is null) continue;
                if (!_nodeCache.TryGetValue(bone.Name, out var roleBone))
                {
                    roleBone = roleNodeFinder.findNodeWithNodeName(bone.Name);
                    _nodeCache[bone.Name] = roleBone;
                }
                if (roleBone is { IsAlive: true }) bones.Add(roleBone);
            }
            renderer.RootBone = rootBone;
            renderer.Bones = bones.ToArray();
        }
        return true;
    }
}
