namespace KavoAvatar;

/// <summary>The description a role reads: the entries and the skeleton binding of the package's attachments.</summary>
public class KavoAvatarPackage : ATPackage
{
    /// <summary>How the package's meshes bind to the role's skeleton; shared by copies, so read-only.</summary>
    public ATPendantExtInfo pendantExt = new();

    /// <summary>A new description with new entries; the extra information and <see cref="pendantExt"/> are shared.</summary>
    public override ATPackage clone() => new KavoAvatarPackage { properties = cloneProperties(), pendantExt = pendantExt };
}
