namespace KavoAvatar;

/// <summary>A package description: the property entries of a package's "package.json", applied in order.</summary>
/// <remarks>Descriptions are cached by <see cref="ATPackageProvider"/>; callers get copies made by <see cref="clone"/>.</remarks>
public class ATPackage
{
    public const string TAG = "ATPackage";

    /// <summary>The placeholder a property value uses for the package's own directory.</summary>
    public const string BUILT_IN_VALUE_PATH = "{@builtin_abpath}";

    /// <summary>The name of the configuration file in a package directory.</summary>
    public const string PACKAGE_CONFIG = "package.json";

    /// <summary>The platform's directory separator, between the package directory and <see cref="PACKAGE_CONFIG"/>.</summary>
    public static readonly string SEPERATOR = Path.DirectorySeparatorChar.ToString();

    /// <summary>The entries, in file order.</summary>
    public List<OnePackageProperty> properties = new();

    /// <summary>A new description of the same class with new entries that share their extra information with these.</summary>
    public virtual ATPackage clone() => new ATPackage { properties = cloneProperties() };

    /// <summary>A new list of copies of <see cref="properties"/>.</summary>
    protected List<OnePackageProperty> cloneProperties() => properties.ConvertAll(property => property.clone());
}
