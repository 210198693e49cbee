/*
 * Generates the sample content once for the class through a fixture and reads it with the package
 * provider and loader. One test walks the package folders and loads the assets that their
 * properties name inside the package; the other loads a head model and then a text that sits
 * beside it. The base class gives each test a fresh engine and loader tables, but the generated
 * folder is shared, so a test must not change it.
 */
using System.Text.RegularExpressions;
using Kavo.Content;
using Kavo.Engine;

namespace KavoAvatar.Tests.Resources;

/// <summary>The generated sample content, read the way roles read it.</summary>
public sealed partial class SampleContentTests(SampleContentTests.Sample sample) : ResourceTest, IClassFixture<SampleContentTests.Sample>
{
    [Fact]
    public void Every_sample_package_reads_and_its_package_relative_assets_load()
    {
        var packages = Directory.GetDirectories(Path.Combine(sample.Root, "packages")).Order(StringComparer.Ordinal).ToArray();
        Assert.NotEmpty(packages);

        foreach (var dir in packages)
        {
            var package = ATPackageProvider.GetPackage<KavoAvatarPackage>(dir + ATPackage.SEPERATOR + ATPackage.PACKAGE_CONFIG);
            Assert.True(package is { properties.Count: > 0 }, dir);
            foreach (var entry in package.properties.Where(p => PackageAsset().IsMatch(p.value)))
            {
                var path = entry.value.Replace(ATPackage.BUILT_IN_VALUE_PATH, dir);
                Assert.True(Loader.LoadFromFile<EngineObject>(path) is not null, path);
            }
        }
        Assert.Empty(LoaderWarnings);
    }

    [Fact]
    public void A_sample_model_loads_and_its_sibling_text_resolves_in_its_own_bundle()
    {
        var model = Path.Combine(sample.Root, "avatars/head/kavo_head.bundle/Head.glb");

        Assert.NotNull(Loader.LoadFromFile<Node>(model));
        Assert.NotNull(Loader.LoadFromFile<TextAsset>(Loader.GetFilePath(model, "HeadBoyShape.txt")));
        // Two loads with a single open bundle show that the text was found in the model's bundle.
        Assert.Single(Engine.Assets.LoadedBundles);
    }

    /// <summary>The content, generated once for these tests.</summary>
    public sealed class Sample : IDisposable
    {
        public string Root { get; } = ContentGenerator.Generate(Directory.CreateTempSubdirectory("kavo-sample-").FullName).OutputDirectory;

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    // The placeholder, a separator, a bundle file and an object: an asset of the package's own bundle.
    [GeneratedRegex(@"^\{@builtin_abpath\}/[^/{}]+/[^/{}]+$")]
    private static partial Regex PackageAsset();
}
