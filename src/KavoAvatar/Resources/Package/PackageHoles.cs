namespace KavoAvatar;

/// <summary>Finds null entries in the lists of a parsed description, which the JSON reader leaves as they are written.</summary>
internal static class PackageHoles
{
    /// <summary>The field path of the first null list entry ("properties[1].extInfo.images[0]"), or none.</summary>
    public static string? FirstNullEntry(ATPackage description)
    {
        for (int i = 0; i < description.properties.Count; i++)
        {
            var property = description.properties[i];
            if (property is null) return $"properties[{i}]";
            if (NullAt(property.extInfo.images) is { } image) return $"properties[{i}].extInfo.images[{image}]";
        }
        if (description is not KavoAvatarPackage { pendantExt: var pendant }) return null;
        foreach (var (name, mesh) in pendant.meshes)
        {
            if (mesh is null) return $"pendantExt.meshes[\"{name}\"]";
            if (NullAt(mesh.bonesPaths) is { } bone) return $"pendantExt.meshes[\"{name}\"].bonesPaths[{bone}]";
        }
        return NullAt(pendant.hiddenMeshes) is { } hidden ? $"pendantExt.hiddenMeshes[{hidden}]" : null;
    }

    private static int? NullAt(List<string> list)
    {
        int index = list.IndexOf(null!);
        return index < 0 ? null : index;
    }
}
