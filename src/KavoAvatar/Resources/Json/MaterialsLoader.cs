using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Collects the materials of a model whose names contain given names.</summary>
/// <remarks>Works on the renderers' own material instances, so changes stay within one role. Main thread only.</remarks>
public static class MaterialsLoader
{
    public const string TAG = "MaterialsLoader";

    /// <summary>Every material of the skinned renderers below <paramref name="go"/> (or below its node
    /// <paramref name="matNodeName"/>) whose name contains one of <paramref name="matList"/>, once per name it contains.</summary>
    /// <returns>The materials in renderer order, slot order, then name order; empty when the named node is missing.</returns>
    public static List<Material> loadMaterials(Node go, string[]? matList, string? matNodeName)
    {
        var list = new List<Material>();
        var renderers = GetSkinnedMeshRenderers(go, matNodeName);
        if (renderers is null) return list;
        foreach (var renderer in renderers)
            if (renderer.IsAlive) loadUniqueMats(renderer, matList, list);
        return list;
    }

    /// <summary>The skinned renderers in the subtree of <paramref name="go"/>, or of its node <paramref name="matNodeName"/>
    /// when one is named, inactive ones and the node's own included.</summary>
    /// <returns>None, after a warning, when the named node is missing.</returns>
    public static SkinnedMeshRenderer[]? GetSkinnedMeshRenderers(Node go, string? matNodeName)
    {
        var node = go;
        if (!string.IsNullOrEmpty(matNodeName))
        {
            node = new NodeFinder(go).findNode(matNodeName);
            if (node is null)
            {
                KLog.w(TAG, "getMaterial warn, cannot find node with name: " + matNodeName);
                return null;
            }
        }
        return node.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true);
    }

    /// <summary>Appends to <paramref name="targetList"/> each material instance of <paramref name="renderer"/> once per name of
    /// <paramref name="matList"/> that its name contains (case-sensitive).</summary>
    public static void loadUniqueMats(SkinnedMeshRenderer renderer, string[]? matList, List<Material> targetList)
    {
        if (matList is null || matList.Length == 0) return;
        foreach (var material in renderer.Materials)
        {
            if (material is null) continue;
            foreach (var name in matList)
            {
                if (name is null || !material.Name.Contains(name, StringComparison.Ordinal)) continue;
                KLog.i(TAG, "set mat name: " + material.Name);
                targetList.Add(material);
            }
        }
    }
}
