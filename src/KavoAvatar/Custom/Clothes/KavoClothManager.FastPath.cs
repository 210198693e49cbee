using Kavo.Engine;

namespace KavoAvatar;

public sealed partial class KavoClothManager
{
    /// <summary>Wears a garment by its package's mesh bindings: each mesh takes the role's bones at the bound paths.</summary>
    /// <param name="skeleton">The role node.</param>
    /// <param name="cloth">The deactivated garment instance.</param>
    /// <returns>True; a mesh without a binding keeps the garment's own bones, with an error line.</returns>
    public bool WearClothesSpeedUp(Node skeleton, Node cloth, NodeFinder roleNodeFinder, string rig, KavoAvatarPackage package, bool isFirstWearCloth)
    {
        var slot = CreateClothRig(skeleton, rig + TMP_SUFFIX);
        cloth.SetParent(slot, keepWorld: false);
        LayerUtils.setLayerRecursion(cloth, slot.Layer);
        CopyAndTranslateTransforms(skeleton, cloth, rig, roleNodeFinder, package);
        Finish(skeleton, cloth, slot, rig, isFirstWearCloth);
        return true;
    }

    /// <summary>Binds every skinned mesh of the garment to the bones its package names, by paths below the role node;
    /// a bone the role lacks but the garment brings moves into the role's skeleton under its parent there.</summary>
    /// <remarks><paramref name="rig"/> and <paramref name="finder"/> are not used: the paths are resolved directly.</remarks>
    public void CopyAndTranslateTransforms(Node skeleton, Node cloth, string rig, NodeFinder finder, KavoAvatarPackage package)
    {
        var meshes = package.pendantExt.meshes;
        // The garment is deactivated, so inactive nodes must be included or no mesh would be found.
        foreach (var renderer in cloth.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            var meshName = renderer.SharedMesh?.Name ?? "";
            if (!meshes.TryGetValue(meshName, out var binding) || binding is null)
            {
                KLog.e(TAG, "can't find mesh config for " + meshName);
                continue;
            }
            var rootBone = Below(skeleton, binding.rootBonePath);
            var bones = new List<Node>(binding.bonesPaths.Count);
            foreach (var path in binding.bonesPaths)
                if ((Below(skeleton, path) ?? MoveGarmentBone(skeleton, cloth, path)) is { } bone) bones.Add(bone);
            renderer.RootBone = rootBone;
            renderer.Bones = bones.ToArray();
        }
    }

    /// <summary>The garment's own bone at <paramref name="path"/>, moved under the role's node at the path's parent.</summary>
    /// <returns>None when the garment has no such bone, or the role has no parent for it (an error line).</returns>
    private static Node? MoveGarmentBone(Node skeleton, Node cloth, string path)
    {
        var own = Below(cloth, path);
        if (own is null) return null;
        int last = path.LastIndexOf('/');
        var parent = last < 0 ? skeleton : skeleton.Find(path[..last]);
        if (parent is null)
        {
            KLog.e(TAG, "error!!! can't find parent for " + path);
            return null;
        }
        own.SetParent(parent, keepWorld: false);
        return own;
    }
}
