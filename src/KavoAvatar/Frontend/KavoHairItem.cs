namespace KavoAvatar;

/// <summary>One hair description of the hair map, as indices: each the type value of the hair code minus 1.</summary>
public sealed class KavoHairItem
{
    public int length;

    /// <summary>The bangs index.</summary>
    public int forehead;

    public int ponytail;
}
