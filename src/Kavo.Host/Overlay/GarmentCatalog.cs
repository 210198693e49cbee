using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kavo.Host.Overlay;

/// <summary>The garment packages of a packages folder: every package whose "package.json" sets a "cloth_" slot, with
/// the slot and which body it is made for.</summary>
/// <remarks>By the sample content's naming, a garment whose directory ends in "_female" is made for the female body, and
/// one without such a sibling fits every body. Read once, from the files; a description that does not parse is left out.</remarks>
internal sealed class GarmentCatalog
{
    public const string SlotPrefix = "cloth_";
    public const string FemaleSuffix = "_female";

    private readonly IReadOnlyList<Garment> _female;
    private readonly IReadOnlyList<Garment> _others;

    private GarmentCatalog(IReadOnlyList<Garment> garments)
    {
        Garments = garments;
        var names = garments.Select(g => g.Name).ToHashSet(StringComparer.Ordinal);
        bool MadeForFemale(Garment g) => g.Name.EndsWith(FemaleSuffix, StringComparison.Ordinal);
        _female = garments.Where(g => MadeForFemale(g) || !names.Contains(g.Name + FemaleSuffix)).ToList();
        _others = garments.Where(g => !MadeForFemale(g)).ToList();
    }

    /// <summary>One garment package: its directory, its name and the slot it fills.</summary>
    public sealed record Garment(string Directory, string Name, string Slot);

    public IReadOnlyList<Garment> Garments { get; }

    /// <summary>The garments of <paramref name="packagesDirectory"/>, by slot and then name.</summary>
    public static GarmentCatalog Read(string packagesDirectory)
    {
        var garments = new List<Garment>();
        if (Directory.Exists(packagesDirectory))
        {
            foreach (var dir in Directory.GetDirectories(packagesDirectory))
                if (SlotOf(Path.Combine(dir, "package.json")) is { } slot) garments.Add(new Garment(dir, Path.GetFileName(dir), slot));
        }
        return new GarmentCatalog(garments.OrderBy(g => g.Slot, StringComparer.Ordinal).ThenBy(g => g.Name, StringComparer.Ordinal).ToList());
    }

    /// <summary>The garments made for a body whose model path is <paramref name="modelPath"/>.</summary>
    public IReadOnlyList<Garment> For(string? modelPath) =>
        modelPath?.Contains("female", StringComparison.OrdinalIgnoreCase) == true ? _female : _others;

    /// <summary>The first "cloth_" key the description sets, or none.</summary>
    private static string? SlotOf(string configFile)
    {
        if (!File.Exists(configFile)) return null;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(configFile))?["properties"] is not JsonArray properties) return null;
            foreach (var property in properties)
                if (property?["property"]?.GetValue<string>() is { } key && key.StartsWith(SlotPrefix, StringComparison.Ordinal)) return key;
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
