namespace KavoAvatar.Tests.Role;

/// <summary>A property behaviour that fails on the gender morph, as a morph behaviour with a broken configuration would.</summary>
public sealed class FailingMorphBehaviour : PropertyAvatarBehaviour
{
    public override bool OnPropertyChanged(string id, OnePackageProperty value, KavoAvatarPackage? package) =>
        id == DavEdovavedu.PROPERTY_SEX ? throw new InvalidOperationException("no morph configuration") : false;
}
