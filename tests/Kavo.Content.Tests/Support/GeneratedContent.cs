using System.IO.Compression;
using SharpGLTF.Schema2;

namespace Kavo.Content.Tests.Support;

/// <summary>One generation run into a temporary directory, shared by the tests of a class.</summary>
public sealed class GeneratedContent : IDisposable
{
    public GeneratedContent()
    {
        Directory = Path.Combine(Path.GetTempPath(), "kavo-content-" + Guid.NewGuid().ToString("N"));
        Summary = ContentGenerator.Generate(Directory);
    }

    public string Directory { get; }
    public ContentSummary Summary { get; }

    public string PathOf(string relative) => Path.Combine(Directory, relative);

    /// <summary>The bytes of one bundle entry.</summary>
    public byte[] Entry(string bundle, string entry)
    {
        using var zip = ZipFile.OpenRead(PathOf(bundle));
        var e = zip.GetEntry(entry) ?? throw new Xunit.Sdk.XunitException($"{bundle} has no entry {entry}");
        using var stream = e.Open();
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }

    public string EntryText(string bundle, string entry) => System.Text.Encoding.UTF8.GetString(Entry(bundle, entry));

    /// <summary>A GLB entry read back in strict validation.</summary>
    public ModelRoot Model(string bundle, string entry) => ModelRoot.ParseGLB(Entry(bundle, entry));

    public void Dispose()
    {
        try { System.IO.Directory.Delete(Directory, recursive: true); }
        catch (IOException) { }
    }
}
