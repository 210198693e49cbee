namespace KavoAvatar;

/// <summary>Initial properties and packages of a role.</summary>
public sealed class KavoRoleProperties
{
    public List<string> propertyKeys = new();

    public List<string> propertyValues = new();

    public List<string> packagePaths = new();
}
