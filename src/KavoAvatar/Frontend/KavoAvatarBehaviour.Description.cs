namespace KavoAvatar;

// The avatar description: read back as JSON and by key, and stored into.
public sealed partial class KavoAvatarBehaviour
{
    /// <summary>The current description; none before the first successful <see cref="SetAvatarJson"/>.</summary>
    public KavoAvatarInfo? avatarInfo => _avatarInfo;

    /// <summary>The description as compact JSON, or "" without one.</summary>
    public string GetAvatarJson() => _avatarInfo?.ToJson() ?? "";

    /// <summary>The stored hair colours, root first, each only if stored; a text that is no colour gives none in its place.</summary>
    public List<KavoColor?> GetHairColor()
    {
        var colors = new List<KavoColor?>();
        var hair = avatarConfigMgr.GetAvatarHairColorConfig();
        if (hair is null) return colors;
        foreach (var id in new[] { hair.rootId, hair.mainId })
            if (GetAvatarProperty(id) is { } text) colors.Add(ColorOf(text));
        return colors;
    }

    /// <summary>The stored skin-colour point, or none.</summary>
    /// <exception cref="FormatException">The stored text has two parts that are not both decimal numbers.</exception>
    public KavoPoint? GetSkinColorCoordinates()
    {
        var skin = avatarConfigMgr.GetAvatarSkinColorConfig();
        return skin is null ? null : KavoPoint.fromString(GetAvatarProperty(skin.skinColorID));
    }

    /// <summary>The stored value of <paramref name="key"/>, or none.</summary>
    public string? GetAvatarProperty(string? key) =>
        key is not null && _avatarInfo?.property is { } map && map.TryGetValue(key, out var value) ? value : null;

    /// <summary>Stores a property value into the description, when there is one.</summary>
    public void SaveAvatarProperty(string key, string value)
    {
        if (_avatarInfo?.property is { } map) map[key] = value;
    }

    /// <summary>Stores the package of a slot into the description, when there is one.</summary>
    public void SaveAvatarPackage(string key, string value)
    {
        if (_avatarInfo?.package is { } map) map[key] = value;
    }

    private static KavoColor? ColorOf(string text)
    {
        try
        {
            return KavoColor.fromString(text);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return null;
        }
    }
}
