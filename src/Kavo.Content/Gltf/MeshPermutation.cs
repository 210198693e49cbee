using System.Numerics;

namespace Kavo.Content.Gltf;

/// <summary>Renumbers the vertices of a mesh so that chosen vertices get chosen indices.</summary>
internal static class MeshPermutation
{
    /// <summary>
    /// A new-to-old index map that moves vertex <c>sources[k]</c> to index <c>targets[k]</c> by swaps and
    /// leaves every other vertex where it is unless a swap moved it.
    /// </summary>
    public static int[] Placing(int vertexCount, IReadOnlyList<int> sources, IReadOnlyList<int> targets)
    {
        if (sources.Count != targets.Count) throw new ArgumentException("sources and targets differ in length");
        if (sources.Distinct().Count() != sources.Count || targets.Distinct().Count() != targets.Count)
            throw new ArgumentException("sources and targets must be distinct");
        var newToOld = Enumerable.Range(0, vertexCount).ToArray();
        var position = Enumerable.Range(0, vertexCount).ToArray();
        for (int k = 0; k < sources.Count; k++)
        {
            int target = targets[k], from = position[sources[k]];
            if (target >= vertexCount) throw new ArgumentOutOfRangeException(nameof(targets), $"index {target} beyond {vertexCount} vertices");
            (newToOld[target], newToOld[from]) = (newToOld[from], newToOld[target]);
            position[newToOld[target]] = target;
            position[newToOld[from]] = from;
        }
        return newToOld;
    }

    /// <summary>Applies a new-to-old map to every vertex stream, the triangles and the morph targets.</summary>
    public static void Apply(MeshData mesh, int[] newToOld)
    {
        var oldToNew = new int[newToOld.Length];
        for (int i = 0; i < newToOld.Length; i++) oldToNew[newToOld[i]] = i;
        Reorder(mesh.Positions, newToOld);
        Reorder(mesh.Normals, newToOld);
        Reorder(mesh.UVs, newToOld);
        if (mesh.Colors.Count == newToOld.Length) Reorder(mesh.Colors, newToOld);
        if (mesh.IsSkinned)
        {
            Reorder(mesh.Joints, newToOld);
            Reorder(mesh.Weights, newToOld);
        }
        foreach (var sub in mesh.SubMeshes)
            for (int i = 0; i < sub.Indices.Count; i++) sub.Indices[i] = oldToNew[sub.Indices[i]];
        for (int m = 0; m < mesh.Morphs.Count; m++)
        {
            var old = mesh.Morphs[m];
            mesh.Morphs[m] = new MorphTarget(old.Name, newToOld.Select(i => old.Positions[i]).ToArray(), newToOld.Select(i => old.Normals[i]).ToArray());
        }
    }

    private static void Reorder<T>(List<T> list, int[] newToOld)
    {
        var copy = list.ToArray();
        for (int i = 0; i < newToOld.Length; i++) list[i] = copy[newToOld[i]];
    }
}
