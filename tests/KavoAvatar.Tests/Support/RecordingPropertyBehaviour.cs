namespace KavoAvatar.Tests.Support;

/// <summary>A property behaviour that records every entry it receives as "key=value", with the package it came with.</summary>
public sealed class RecordingPropertyBehaviour : PropertyAvatarBehaviour
{
    public List<string> Received { get; } = new();

    public List<KavoAvatarPackage?> Packages { get; } = new();

    public override bool OnPropertyChanged(string id, OnePackageProperty value, KavoAvatarPackage? package)
    {
        Received.Add(id + "=" + value.value);
        Packages.Add(package);
        return true;
    }
}
