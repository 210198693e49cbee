using KavoAvatar;

namespace Kavo.Host.Editor;

/// <summary>The packages of the content directory by slot: the kinds of their entries, as the front end records them.</summary>
/// <remarks>Descriptions are read directly, not through the package cache, which would keep them as another class than the
/// role reads.</remarks>
internal sealed class PackageCatalog
{
    // The slots people look for first; the others follow by name.
    private static readonly string[] LeadingSlots = ["hair", "glasses", "beard", "makeup", "skin", "eyes", "top", "bottom", "shoes"];

    private readonly SortedDictionary<string, List<string>> _bySlot;

    private PackageCatalog(SortedDictionary<string, List<string>> bySlot, List<string> problems)
    {
        _bySlot = bySlot;
        Problems = problems;
        Slots = bySlot.Keys.OrderBy(slot => Array.IndexOf(LeadingSlots, slot) is int i and >= 0 ? i : LeadingSlots.Length).ThenBy(s => s, StringComparer.Ordinal).ToArray();
    }

    /// <summary>The slots, those people look for first at the front.</summary>
    public IReadOnlyList<string> Slots { get; }

    /// <summary>The package directories that could not be read, with the reason.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>The package IDs of a slot, by name.</summary>
    public IReadOnlyList<string> PackagesIn(string slot) => _bySlot.TryGetValue(slot, out var ids) ? ids : [];

    /// <summary>Reads every package directory below <paramref name="packagesDirectory"/>.</summary>
    /// <param name="garments">Whether to list garments (packages whose entries are all "cloth_" properties).</param>
    public static PackageCatalog Scan(string packagesDirectory, bool garments)
    {
        var bySlot = new SortedDictionary<string, List<string>>(StringComparer.Ordinal);
        var problems = new List<string>();
        var directories = Directory.Exists(packagesDirectory) ? Directory.GetDirectories(packagesDirectory) : [];
        foreach (var directory in directories.Order(StringComparer.Ordinal))
        {
            var id = Path.GetFileName(directory);
            ATPackage? package;
            try
            {
                package = KavoJsonUtil.DeserializeObject<ATPackage>(File.ReadAllText(Path.Combine(directory, ATPackage.PACKAGE_CONFIG)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
                problems.Add($"{directory}: {e.Message}");
                continue;
            }
            if (package is null || package.properties.Count == 0) continue;
            if (!garments && package.properties.All(p => p.property.StartsWith(BodyClothCustom.CLOHT_RIG_KEY_PREFIX, StringComparison.Ordinal))) continue;
            foreach (var slot in package.properties.Select(p => p.type).Where(t => t.Length > 0).Distinct())
            {
                if (!bySlot.TryGetValue(slot, out var ids)) bySlot[slot] = ids = new List<string>();
                ids.Add(id);
            }
        }
        return new PackageCatalog(bySlot, problems);
    }
}
