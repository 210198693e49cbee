namespace KavoAvatar.Tests.Support;

/// <summary>A property behaviour that fails on the key "boom".</summary>
public sealed class ThrowingPropertyBehaviour : PropertyAvatarBehaviour
{
    public const string FailingKey = "boom";

    public override bool OnPropertyChanged(string id, OnePackageProperty value, KavoAvatarPackage? package) =>
        id == FailingKey ? throw new InvalidOperationException("cannot apply " + id) : false;
}
