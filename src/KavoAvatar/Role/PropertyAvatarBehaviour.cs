using Kavo.Engine;

namespace KavoAvatar;

/// <summary>A component of a model that receives every property its avatar component dispatches.</summary>
public abstract class PropertyAvatarBehaviour : Behaviour
{
    /// <summary>Applies the property <paramref name="id"/> when this behaviour knows it.</summary>
    /// <param name="id">The property key.</param>
    /// <param name="value">The property entry: key, value, kind and extra information.</param>
    /// <param name="package">The package the entry comes from, or null for a property set on its own.</param>
    /// <returns>True when the key was recognised and applied.</returns>
    public abstract bool OnPropertyChanged(string id, OnePackageProperty value, KavoAvatarPackage? package);
}
