using System.Text.Json;

namespace KavoAvatar;

// The package walk: every entry of a package's description goes to every property behaviour.
public partial class BaseRoleComponent
{
    /// <summary>Applies the package in directory <paramref name="packagePath"/>: each entry of its "package.json", in file
    /// order, with "{@builtin_abpath}" replaced by the directory, to every property behaviour.</summary>
    /// <remarks>A missing or unreadable description is a warning and changes nothing; a throwing behaviour ends the walk.</remarks>
    public override void SetPackage(string? packagePath)
    {
        base.SetPackage(packagePath);
        roleChanged();
        if (!TryReadPackage(packagePath, out var package)) return;
        if (package is null)
        {
            KLog.w(TAG, "Set package error, path not found");
            return;
        }
        KLog.d(TAG, "Set package path: " + HostText.Cut(packagePath));
        bool handled = false;
        foreach (var entry in package.properties)
        {
            entry.value = handlePackageBuiltInValue(entry.value, packagePath!);
            foreach (var behaviour in _propertyBehaviours)
            {
                if (!behaviour.IsAlive) continue;
                handled = true;
                try
                {
                    behaviour.OnPropertyChanged(entry.property, entry, package);
                }
                catch (Exception e)
                {
                    throw new AvatarBehaviourException(behaviour, "package entry \"" + entry.property + "\" of " + packagePath, e);
                }
            }
        }
        if (!handled) KLog.w(TAG, "Set package " + HostText.Cut(packagePath) + " not handle!");
    }

    /// <summary><paramref name="propertyValue"/> with every "{@builtin_abpath}" replaced by <paramref name="path"/>.</summary>
    public string handlePackageBuiltInValue(string propertyValue, string path) =>
        propertyValue.Replace(ATPackage.BUILT_IN_VALUE_PATH, path, StringComparison.Ordinal);

    /// <summary>Reads the package's description; none when there is no such file. False, after a warning, when the file
    /// is there but cannot be read as a description.</summary>
    private bool TryReadPackage(string? packagePath, out KavoAvatarPackage? package)
    {
        package = null;
        // An absent path would name "package.json" at the file-system root.
        if (string.IsNullOrEmpty(packagePath)) return true;
        try
        {
            package = ATPackageProvider.GetPackage<KavoAvatarPackage>(packagePath + ATPackage.SEPERATOR + ATPackage.PACKAGE_CONFIG);
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or FormatException or InvalidOperationException)
        {
            KLog.w(TAG, "Set package error, role " + roleID + ": the description of " + HostText.Cut(packagePath) + " cannot be read: " + e.Message);
            return false;
        }
    }
}
