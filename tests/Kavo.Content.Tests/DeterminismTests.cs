/*
 * Generates the content twice into two new temporary folders, compares the file lists and then the
 * bytes of each file, and deletes both folders even when a comparison fails.
 */
namespace Kavo.Content.Tests;

public sealed class DeterminismTests
{
    [Fact]
    public void TwoRunsWriteTheSameBytes()
    {
        var a = Path.Combine(Path.GetTempPath(), "kavo-det-a-" + Guid.NewGuid().ToString("N"));
        var b = Path.Combine(Path.GetTempPath(), "kavo-det-b-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = ContentGenerator.Generate(a);
            var second = ContentGenerator.Generate(b);
            // Equal lists, order included, let the loop over the first one cover both runs.
            Assert.Equal(first.Files, second.Files);
            foreach (var file in first.Files)
                Assert.True(File.ReadAllBytes(Path.Combine(a, file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, file))), file);
        }
        finally
        {
            foreach (var dir in new[] { a, b })
                if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
