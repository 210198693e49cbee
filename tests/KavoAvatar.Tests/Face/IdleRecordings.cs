using System.Globalization;

namespace KavoAvatar.Tests.Face;

/// <summary>Idle recordings for tests, and built-in resource folders that carry them beside the sample camera templates.</summary>
internal static class IdleRecordings
{
    /// <summary>A recording whose frame k has coefficient 0 and head angle x equal to k, everything else 0.</summary>
    public static string Numbered(int frames) => string.Join("\n", Enumerable.Range(0, frames).SelectMany(k => new[]
    {
        string.Join(",", Enumerable.Range(0, 52).Select(i => i == 0 ? k.ToString(CultureInfo.InvariantCulture) : "0")),
        k.ToString(CultureInfo.InvariantCulture) + ",0,0",
    }));

    /// <summary>A copy of the sample content's resource folder below <paramref name="parent"/> with <paramref name="recording"/>.</summary>
    public static string Folder(string parent, string recording)
    {
        var folder = Path.Combine(parent, "resources-" + Guid.NewGuid().ToString("N")[..8]);
        foreach (var file in Directory.EnumerateFiles(SampleHead.ResourcesFolder, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(folder, Path.GetRelativePath(SampleHead.ResourcesFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.WriteAllText(Path.Combine(folder, RoleDefaultExpression.RECORDING_PATH + ".txt"), recording);
        return folder;
    }
}
