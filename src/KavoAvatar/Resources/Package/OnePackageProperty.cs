namespace KavoAvatar;

/// <summary>One property entry: the key handed to the property behaviours, its value, its kind and extra information.</summary>
public class OnePackageProperty
{
    /// <summary>The property key ("faceshape_eye_size", "cloth_top", ...).</summary>
    public string property = "";

    /// <summary>The value, usually an asset path; may contain <see cref="ATPackage.BUILT_IN_VALUE_PATH"/>.</summary>
    public string value = "";

    /// <summary>The package kind or slot the entry belongs to.</summary>
    public string type = "";

    /// <summary>Extra information; shared by copies, so read-only.</summary>
    public PackagePropertyExtInfo extInfo = new();

    /// <summary>An entry with empty key, value and kind.</summary>
    public OnePackageProperty()
    {
    }

    /// <summary>An entry with <paramref name="value"/> and empty key and kind.</summary>
    public OnePackageProperty(string value)
    {
        this.value = value;
    }

    /// <summary>A new entry with the same key, value and kind and the same <see cref="extInfo"/> record.</summary>
    public OnePackageProperty clone() => new() { property = property, value = value, type = type, extInfo = extInfo };
}
