using Kavo.Content;

namespace Kavo.Host.Tests;

/// <summary>The sample content, generated once for the end-to-end runs.</summary>
public sealed class SampleContentFixture : IDisposable
{
    public SampleContentFixture()
    {
        Directory = Path.Combine(Path.GetTempPath(), "kavo-host-content-" + Guid.NewGuid().ToString("N"));
        ContentGenerator.Generate(Directory);
    }

    public string Directory { get; }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
