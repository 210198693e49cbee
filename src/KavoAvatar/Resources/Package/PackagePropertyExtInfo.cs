namespace KavoAvatar;

/// <summary>Extra information of a property entry.</summary>
public class PackagePropertyExtInfo
{
    /// <summary>Texture paths; a garment's mask is the file name of the first one.</summary>
    public List<string> images = new();

    /// <summary>Whether morph shapes reset their designated blend shape when applying the entry.</summary>
    public bool needResetBlendShape;
}
