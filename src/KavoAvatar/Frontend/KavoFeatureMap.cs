namespace KavoAvatar;

/// <summary>A model's feature map: which packages analysed hair, glasses and beard codes select.</summary>
/// <remarks>A part absent from the map is none; read from a file, an absent part is there with its defaults.</remarks>
public sealed class KavoFeatureMap
{
    public KavoHairMap? hair_detection_map;

    public KavoGlassMap? glass_detection_map;

    public List<KavoBeardItem>? beard_detection_map;

    /// <summary>The map read from <paramref name="json"/>; none for an empty or absent text.</summary>
    /// <exception cref="System.Text.Json.JsonException">The text is not a feature map.</exception>
    public static KavoFeatureMap? ConstructFromJson(string? json) =>
        string.IsNullOrEmpty(json) ? null : KavoJsonUtil.DeserializeObject<KavoFeatureMap>(json);
}
