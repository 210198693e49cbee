/*
 * Packs folders with AssetBundleBuilder and checks that the result is reproducible, loads back
 * through AssetBundle and refuses bad or repeated entry names. Source writes a small input tree
 * under the fixture's Folder; bundles are written beside that tree, so one pack's output cannot
 * become input to the next. The refusal tests call Add directly and need no files.
 */
using System.IO.Compression;
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class AssetBundleBuilderTests : AssetFixture
{
    private string Source()
    {
        var source = Path.Combine(Folder, "source");
        Directory.CreateDirectory(Path.Combine(source, "textures"));
        File.WriteAllBytes(Path.Combine(source, "textures", "skin.png"), Png(2, 2));
        File.WriteAllText(Path.Combine(source, "b.txt"), "bee");
        // Written after b.txt, so a packer that kept creation order could not pass the
        // sorted-entries check.
        File.WriteAllText(Path.Combine(source, "a.txt"), "ay");
        return source;
    }

    [Fact]
    public void Packing_a_folder_twice_gives_the_same_bytes_with_sorted_entries_and_fixed_times()
    {
        var source = Source();
        AssetBundleBuilder.Pack(source, Path.Combine(Folder, "one.bundle"));
        // A new file time between the two packs makes the byte comparison fail if source times
        // reach the archive.
        File.SetLastWriteTimeUtc(Path.Combine(source, "a.txt"), new DateTime(2020, 5, 5, 0, 0, 0, DateTimeKind.Utc));
        AssetBundleBuilder.Pack(source, Path.Combine(Folder, "two.bundle"));

        Assert.Equal(File.ReadAllBytes(Path.Combine(Folder, "one.bundle")), File.ReadAllBytes(Path.Combine(Folder, "two.bundle")));
        using var archive = ZipFile.OpenRead(Path.Combine(Folder, "one.bundle"));
        Assert.Equal(["a.txt", "b.txt", "textures/skin.png"], archive.Entries.Select(e => e.FullName));
        // 1980-01-01 is the earliest date that a zip entry's time field can hold.
        Assert.All(archive.Entries, e => Assert.Equal(new DateTime(1980, 1, 1), e.LastWriteTime.DateTime));
        // Equal lengths show that the PNG is stored rather than deflated.
        Assert.Equal(archive.GetEntry("textures/skin.png")!.Length, archive.GetEntry("textures/skin.png")!.CompressedLength);
    }

    [Fact]
    public void A_packed_folder_loads_as_a_bundle()
    {
        // Nothing here creates "out", so Pack has to make the target's directory.
        var path = Path.Combine(Folder, "out", "packed.bundle");
        AssetBundleBuilder.Pack(Source(), path);

        var bundle = AssetBundle.LoadFromFile(path)!;

        Assert.Equal("bee", bundle.LoadAsset<TextAsset>("b")!.Text);
        Assert.IsType<Texture2D>(bundle.LoadAsset("textures/skin"));
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("/absolute.txt")]
    [InlineData("a\\b.txt")]
    [InlineData("dir/")]
    [InlineData("")]
    public void Unsafe_entry_names_are_refused_naming_the_entry(string name)
    {
        var error = Assert.Throws<ArgumentException>(() => new AssetBundleBuilder().Add(name, [1]));
        Assert.Contains($"bundle entry '{name}' is refused", error.Message);
    }

    [Fact]
    public void An_entry_added_twice_is_refused()
    {
        var builder = new AssetBundleBuilder().Add("a.txt", [1]);
        Assert.Contains("'a.txt' is added twice", Assert.Throws<ArgumentException>(() => builder.Add("a.txt", [2])).Message);
    }
}
