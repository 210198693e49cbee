/*
 * Builds a small package with bundle or plain entries, then loads from it through paths that start
 * at the streaming assets root. An entry "assets/x/b" in the package is addressed as the root plus
 * "/x/b". Bundle paths are split by parsePath into directory, bundle and object and go through the
 * loader, while plain files are read by URL through KavoWWWResource. Failures answer null and are
 * recognised by the warnings they log.
 */
using System.Text;
using Kavo.Engine;

namespace KavoAvatar.Tests.Resources;

/// <summary>Asset paths inside the application package, in the engine's Android mode.</summary>
public sealed class AndroidPathTests : ResourceTest
{
    private string Root => Application.streamingAssetsPath;

    [Fact]
    public void An_asset_path_below_the_streaming_assets_root_loads_from_a_bundle_inside_the_package()
    {
        UseAndroidPackage(("assets/x/b", BundleBytes(("o.txt", "inside the package"))));
        var path = Root + "/x/b/o.txt";

        Assert.Equal(new[] { Root + "/x", "b", "o.txt" }, KavoResources.parsePath(path));
        var text = Loader.LoadFromFile<TextAsset>(path);

        Assert.Equal("inside the package", text?.Text);
        // The directory and bundle name are joined again to open the bundle, and it is the only
        // one loaded.
        Assert.Equal([Root + "/x/b"], Engine.Assets.LoadedBundles.Select(b => b.Path));
        // A second load of the same path answers the same object, not an equal copy.
        Assert.Same(text, Loader.LoadFromFile<TextAsset>(path));
        Assert.Empty(LoaderWarnings);
    }

    [Fact]
    public void A_bundle_directly_below_the_root_opens_from_the_root()
    {
        // No folder lies between the root and the bundle, so the directory part is the root
        // itself.
        UseAndroidPackage(("assets/b", BundleBytes(("o.txt", "at the root"))));

        Assert.Equal("at the root", Loader.LoadFromFile<TextAsset>(Root + "/b/o.txt")?.Text);
    }

    [Fact]
    public void Only_the_last_two_components_are_cut_off_even_when_they_occur_again_further_up()
    {
        UseAndroidPackage(("assets/b/o.txt/b", BundleBytes(("o.txt", "deep"))));
        // "b/o.txt" occurs twice in this path. Cutting it off by searching for the text could
        // remove the first occurrence too and leave just the root; the split has to work from the
        // end.
        var path = Root + "/b/o.txt/b/o.txt";

        Assert.Equal(new[] { Root + "/b/o.txt", "b", "o.txt" }, KavoResources.parsePath(path));
        Assert.Equal("deep", Loader.LoadFromFile<TextAsset>(path)?.Text);
    }

    [Fact]
    public void A_package_path_without_a_separator_warns_twice_and_answers_none()
    {
        UseAndroidPackage();

        Assert.Null(Loader.LoadFromFile<TextAsset>("jar:file://nothing"));

        // The first warning is about the form of the path, the second about the load that failed
        // with it.
        Assert.Equal(2, LoaderWarnings.Length);
        Assert.Equal("check to the path is legal or not,filePath:jar:file://nothing", LoaderWarnings[0]);
        Assert.StartsWith("LoadFromFile error: ", LoaderWarnings[1]);
        Assert.EndsWith(", path: jar:file://nothing", LoaderWarnings[1]);
    }

    [Theory]
    [InlineData("missing entry")]
    [InlineData("outside the root")]
    public void A_package_bundle_that_cannot_be_opened_answers_none_with_the_loader_warning(string kind)
    {
        var zip = UseAndroidPackage(("assets/x/b", BundleBytes(("o.txt", "hello"))));
        // The first path is well formed but names an entry the package lacks; the second points
        // into the package at a place outside its assets folder.
        var path = kind == "missing entry" ? Root + "/y/b/o.txt" : "jar:file://" + zip + "!/other/b/o.txt";

        Assert.Null(Loader.LoadFromFile<TextAsset>(path));

        Assert.StartsWith("LoadFromFile error: ", Assert.Single(LoaderWarnings));
    }

    [Fact]
    public void Outside_Android_mode_a_package_path_is_split_as_a_plain_path()
    {
        UseAndroidPackage();
        // Has to follow UseAndroidPackage, which puts the engine in Android mode; the platform set
        // last decides how the path is split.
        Engine.Platform = RuntimePlatform.LinuxPlayer;

        // Split at its slashes, the path has "nothing" as its last component, so that becomes the
        // object name and no warning is logged.
        Assert.Equal("nothing", KavoResources.parsePath("jar:file://nothing")[KavoResources.ABObjIndex]);
        Assert.Empty(LoaderWarnings);
    }

    [Fact]
    public void A_sibling_of_a_package_path_replaces_the_text_after_the_last_separator()
    {
        UseAndroidPackage();

        Assert.Equal(Root + "/x/b/HeadBoyShape.txt", Loader.GetFilePath(Root + "/x/b/Head.glb", "HeadBoyShape.txt"));
    }

    [Fact]
    public void A_file_inside_the_package_is_read_by_url()
    {
        UseAndroidPackage(("assets/config/a.json", Encoding.UTF8.GetBytes("{\"a\": 1}")));

        // The entry is a plain JSON file and not a bundle, so its whole text comes back.
        var handler = KavoWWWResource.GetHandlerForStreamingAssets(Root + "/config/a.json");

        Assert.Equal("{\"a\": 1}", handler?.Text);
        Assert.Equal(
            ["GetHandlerForStreamingAssets: path:" + Root + "/config/a.json", "request.downloadHandler.isDone"],
            Host.Messages(KavoWWWResource.TAG, Support.HostLevel.Debug));
    }

    [Fact]
    public void A_missing_entry_answers_none_with_the_request_error()
    {
        UseAndroidPackage();

        Assert.Null(KavoWWWResource.GetHandlerForStreamingAssets(Root + "/config/missing.json"));

        var warning = Assert.Single(Host.Messages(KavoWWWResource.TAG, Support.HostLevel.Warn));
        // Only the start and the file name are checked, since the text between them is the
        // request's own error.
        Assert.StartsWith("GetHandlerForStreamingAssets: request.error:", warning);
        Assert.Contains("config/missing.json", warning);
    }
}
