namespace KavoAvatar;

/// <summary>The avatar description an application stores and restores: the model and its stored properties and packages.</summary>
/// <remarks>Its JSON is compact, the fields in this order, each map as parallel <c>keys</c> and <c>values</c> arrays.</remarks>
public sealed class KavoAvatarInfo
{
    public const string TAG = "KavoAvatarInfo";

    /// <summary>The model the description belongs to.</summary>
    public string modelID = "";

    /// <summary>Stored property values: face-shape IDs to decimal values, colour IDs to colour texts, other property keys.</summary>
    public KavoDictionary<string, string> property = new();

    /// <summary>Package slot (the kind of a package's entries) to package ID.</summary>
    public KavoDictionary<string, string> package = new();

    /// <summary>The description read from <paramref name="json"/>; none for an empty or absent text.</summary>
    /// <exception cref="System.Text.Json.JsonException">The text is not a description.</exception>
    public static KavoAvatarInfo? ConstructFromJson(string? json) =>
        string.IsNullOrEmpty(json) ? null : KavoJsonUtil.DeserializeObject<KavoAvatarInfo>(json);

    /// <summary>The compact JSON of the description.</summary>
    public string ToJson() => KavoJsonUtil.SerializeObject(this);
}
