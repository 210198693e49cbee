namespace KavoAvatar.Tests.Profile;

/// <summary>A built-in resource folder of a test's own, with preset files written by hand.</summary>
public sealed class PresetFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("kavo-preset-test-").FullName;

    /// <summary>Writes the file of preset <paramref name="name"/> with <paramref name="text"/> as it is.</summary>
    public PresetFolder With(string name, string text)
    {
        var path = Path.Combine(Root, "framework", "PipelineSettings", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public PresetFolder Without(string name)
    {
        File.Delete(Path.Combine(Root, "framework", "PipelineSettings", name + ".json"));
        return this;
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
