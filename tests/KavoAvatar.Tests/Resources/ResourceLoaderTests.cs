/*
 * Exercises the loader that takes one path, splits it into directory, bundle and object name,
 * opens the bundle if needed and caches the object under its full path. Tests tell a cache hit
 * from a load by unloading the bundle or deleting its file between two requests, then look at the
 * open bundles and at the warnings of loader and engine. A failed request answers null instead of
 * throwing. The last tests cover path splitting, sibling paths and the single loader instance on
 * their own.
 */
using Kavo.Engine;

namespace KavoAvatar.Tests.Resources;

public sealed class ResourceLoaderTests : ResourceTest
{
    [Fact]
    public void A_second_request_for_a_path_answers_the_cached_object_without_touching_the_bundle()
    {
        // "base/b" is the bundle file and "o.txt" an entry in it, so the object is requested as
        // base/b/o.txt.
        var bundlePath = WriteBundle("base/b", ("o.txt", "hello"));
        var first = Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt"));
        Assert.Equal("hello", first?.Text);

        // With the bundle closed and its file gone, only the cache can answer.
        Engine.Assets.LoadedBundles.Single().Unload(unloadAllLoadedObjects: false);
        File.Delete(bundlePath);

        Assert.Same(first, Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt")));
        Assert.Empty(LoaderWarnings);
    }

    [Fact]
    public void A_request_off_the_main_thread_is_refused_with_the_main_thread_warning_hit_or_miss()
    {
        WriteBundle("base/b", ("o.txt", "hello"), ("p.txt", "other"));
        var cached = Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt"));
        // Both start with an object, so each null below must have been returned by the worker's
        // call.
        TextAsset? hit = cached, miss = cached;

        var worker = new Thread(() =>
        {
            hit = Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt"));
            // p.txt was not requested before, so this is the miss, while o.txt above is the hit.
            // Both must be refused alike.
            miss = Loader.LoadFromFile<TextAsset>(PathOf("base/b/p.txt"));
        });
        worker.Start();
        worker.Join();

        Assert.Null(hit);
        Assert.Null(miss);
        // The warnings arrive in the order of the calls. The (?s:.*) part lets the match run over
        // line breaks, because the exception text includes a stack trace.
        Assert.Collection(LoaderWarnings,
            w => Assert.Matches(@"^LoadFromFile error: System.InvalidOperationException: LoadFromFile must be called on the engine's main thread(?s:.*), path: .*o\.txt$", w),
            w => Assert.Matches(@"^LoadFromFile error: System.InvalidOperationException: LoadFromFile must be called on the engine's main thread(?s:.*), path: .*p\.txt$", w));
        // The refused calls leave the cache as it was, so the main thread still gets the same
        // object.
        Assert.Same(cached, Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt")));
    }

    [Fact]
    public void A_request_of_another_type_for_a_cached_path_answers_none_without_loading()
    {
        var bundlePath = WriteBundle("base/b", ("o.txt", "hello"));
        var text = Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt"));
        Engine.Assets.LoadedBundles.Single().Unload(unloadAllLoadedObjects: false);
        File.Delete(bundlePath);

        // The cached text is not a texture, so the answer is null. Going back to the bundle would
        // have logged a warning, since its file no longer exists.
        Assert.Null(Loader.LoadFromFile<Texture2D>(PathOf("base/b/o.txt")));

        // A request for the base type fits the cached object, so the check is for compatibility
        // and not for the exact type.
        Assert.Same(text, Loader.LoadFromFile<EngineObject>(PathOf("base/b/o.txt")));
        Assert.Empty(LoaderWarnings);
        Assert.Empty(EngineWarnings);
    }

    [Fact]
    public void An_object_of_another_type_is_cached_too_and_answers_the_right_type_later()
    {
        WriteBundle("base/b", ("o.txt", "hello"));

        // The object is loaded and cached as what it is, and only the answer is null because it is
        // not a texture.
        Assert.Null(Loader.LoadFromFile<Texture2D>(PathOf("base/b/o.txt")));
        Engine.Assets.LoadedBundles.Single().Unload(unloadAllLoadedObjects: false);

        Assert.NotNull(Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt")));
        // The list is still empty, so the text came from the cache and the bundle was not opened
        // again.
        Assert.Empty(Engine.Assets.LoadedBundles);
    }

    [Fact]
    public void A_destroyed_object_is_loaded_again_and_replaces_the_cache_entry()
    {
        WriteBundle("base/b", ("o.txt", "hello"));
        var first = Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt"))!;

        // The cache still holds a reference to the destroyed object, so a lookup has to check that
        // it is alive before answering with it.
        EngineObject.DestroyImmediate(first);
        var second = Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt"));

        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
        Assert.Same(second, Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt")));
    }

    [Fact]
    public void Objects_of_one_bundle_open_it_once_and_a_bundle_of_the_same_name_elsewhere_resolves_to_the_first()
    {
        WriteBundle("one/b", ("o.txt", "one"), ("x.txt", "only in one"));
        WriteBundle("two/b", ("o.txt", "two"), ("y.txt", "only in two"));

        Assert.Equal("one", Loader.LoadFromFile<TextAsset>(PathOf("one/b/o.txt"))?.Text);
        Assert.Equal("only in one", Loader.LoadFromFile<TextAsset>(PathOf("one/b/x.txt"))?.Text);
        // The object cache tells the two full paths apart, but open bundles are looked up by name
        // alone. The second "b" therefore resolves to the first, and the text is "one" instead of
        // "two".
        Assert.Equal("one", Loader.LoadFromFile<TextAsset>(PathOf("two/b/o.txt"))?.Text);
        // y.txt exists only in the second bundle, which is not opened, so it is merely missing and
        // gives no warning.
        Assert.Null(Loader.LoadFromFile<TextAsset>(PathOf("two/b/y.txt")));

        Assert.Equal([PathOf("one/b")], Engine.Assets.LoadedBundles.Select(b => b.Path));
        Assert.Empty(LoaderWarnings);
    }

    [Fact]
    public void An_unloaded_bundle_counts_as_gone_and_is_opened_again()
    {
        WriteBundle("base/b", ("o.txt", "hello"), ("p.txt", "world"));
        Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt"));
        // Passing true destroys the loaded objects along with the bundle, so o.txt has to be
        // loaded again too, and its dead cache entry must not be returned.
        Engine.Assets.LoadedBundles.Single().Unload(unloadAllLoadedObjects: true);

        Assert.Equal("world", Loader.LoadFromFile<TextAsset>(PathOf("base/b/p.txt"))?.Text);
        Assert.Equal("hello", Loader.LoadFromFile<TextAsset>(PathOf("base/b/o.txt"))?.Text);
        Assert.Empty(LoaderWarnings);
    }

    [Fact]
    public void The_101st_object_evicts_the_least_used_entry_which_stays_usable()
    {
        var entries = Enumerable.Range(0, 101).Select(i => ($"e{i}.txt", $"text {i}")).ToArray();
        WriteBundle("base/b", entries);
        // A hundred objects fill the cache without evicting any, each with one use.
        var loaded = Enumerable.Range(0, 100).Select(i => Loader.LoadFromFile<TextAsset>(PathOf($"base/b/e{i}.txt"))!).ToArray();
        Loader.LoadFromFile<TextAsset>(PathOf("base/b/e0.txt"));

        // e0 has two uses; among the others, all at one use, e1 was touched longest ago.
        Loader.LoadFromFile<TextAsset>(PathOf("base/b/e100.txt"));
        // With the bundle closed, e0 and e2 can only come back as the same objects if they are
        // still cached.
        Engine.Assets.LoadedBundles.Single().Unload(unloadAllLoadedObjects: false);

        Assert.Same(loaded[0], Loader.LoadFromFile<TextAsset>(PathOf("base/b/e0.txt")));
        Assert.Same(loaded[2], Loader.LoadFromFile<TextAsset>(PathOf("base/b/e2.txt")));
        // This must come after the checks of e0 and e2. Loading e1 into the full cache evicts
        // another entry, and had it come first, e2 would have been the one at one use untouched
        // for longest.
        var reloaded = Loader.LoadFromFile<TextAsset>(PathOf("base/b/e1.txt"));
        Assert.NotSame(loaded[1], reloaded);
        Assert.Equal("text 1", reloaded?.Text);
        // Eviction drops only the cache's reference. The object is not destroyed, so code that
        // still holds it can go on using it.
        Assert.True(loaded[1].IsAlive);
        Assert.Equal("text 1", loaded[1].Text);
    }

    [Fact]
    public void A_missing_object_answers_none_without_a_warning()
    {
        WriteBundle("base/b", ("o.txt", "hello"));

        Assert.Null(Loader.LoadFromFile<TextAsset>(PathOf("base/b/missing.txt")));

        Assert.Empty(LoaderWarnings);
    }

    /// <summary>
    /// The first two have no bundle part, "/o.txt" has an empty bundle name and "base/b/" an empty
    /// object name.
    /// </summary>
    public static TheoryData<string> PathsThatDoNotSplit => new() { "o.txt", "", "/o.txt", "base/b/" };

    [Theory]
    [MemberData(nameof(PathsThatDoNotSplit))]
    public void A_path_that_does_not_split_answers_none_with_the_loader_warning(string path)
    {
        Assert.Null(Loader.LoadFromFile<TextAsset>(path));

        var warning = Assert.Single(LoaderWarnings);
        Assert.StartsWith("LoadFromFile error: ", warning);
        Assert.EndsWith(", path: " + path, warning);
    }

    [Fact]
    public void An_absent_path_answers_none_with_the_loader_warning()
    {
        Assert.Null(Loader.LoadFromFile<TextAsset>(null!));

        Assert.StartsWith("LoadFromFile error: ", Assert.Single(LoaderWarnings));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a bundle")]
    public void A_bundle_that_does_not_open_gives_the_engine_and_loader_warnings_and_is_not_remembered(string kind)
    {
        // The "missing" row leaves no file at the path, so the open fails for want of a file. The
        // other row fails because the content is not an archive.
        if (kind == "not a bundle") File.WriteAllText(PathOf("b"), "plain text, not a zip");

        Assert.Null(Loader.LoadFromFile<TextAsset>(PathOf("b/o.txt")));

        // Two layers report the failure: the engine says why the bundle did not open, and the
        // loader adds the requested object path.
        Assert.Contains(EngineWarnings, w => w.StartsWith("AssetBundle.LoadFromFile", StringComparison.Ordinal));
        var warning = Assert.Single(LoaderWarnings);
        Assert.StartsWith("LoadFromFile error: ", warning);
        Assert.EndsWith(", path: " + PathOf("b/o.txt"), warning);

        // Once the file is a bundle, the same path loads: nothing of the failure was kept.
        WriteBundle("b", ("o.txt", "now"));
        Assert.Equal("now", Loader.LoadFromFile<TextAsset>(PathOf("b/o.txt"))?.Text);
    }

    [SkippableFact]
    public void A_bundle_path_that_is_a_pipe_or_a_device_is_refused_at_once_with_the_engine_and_loader_warnings()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "needs a named pipe (mkfifo) and /dev/zero");
        var fifo = PathOf("pipe.bundle");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        // Should the pipe be opened after all, a writer comes after a while, so the test fails instead of hanging.
        using var rescue = new Timer(_ => new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite).Dispose(), null, 5000, Timeout.Infinite);

        // The pipe takes the place of the bundle and Head.glb that of the object, so the check
        // falls on the file to be opened and not on the whole path.
        Assert.Null(Loader.LoadFromFile<Node>(Path.Combine(fifo, "Head.glb")));
        Assert.Null(Loader.LoadFromFile<Node>("/dev/zero/Head.glb"));

        Assert.Equal(
            [$"AssetBundle.LoadFromFile: cannot read '{fifo}': not a regular file", "AssetBundle.LoadFromFile: cannot read '/dev/zero': not a regular file"],
            EngineWarnings);
        Assert.Equal(2, LoaderWarnings.Length);
    }

    /// <summary>
    /// The last segment is the object, the one before it the bundle, and the rest is the base path
    /// without a closing slash. For "b/Head.glb" nothing is left, so the base path is empty and not
    /// null.
    /// </summary>
    [Theory]
    [InlineData("a/b/c", "a", "b", "c")]
    [InlineData("/root/x/b/o.png", "/root/x", "b", "o.png")]
    [InlineData("b/Head.glb", "", "b", "Head.glb")]
    public void A_plain_path_splits_into_base_path_resource_name_and_object_name(string path, string basePath, string resName, string objName)
    {
        var parts = KavoResources.parsePath(path);

        Assert.Equal(new[] { basePath, resName, objName }, parts);
        // The index constants have to agree with the order of the array, because callers may pick
        // the parts through them.
        Assert.Equal(basePath, parts[KavoResources.ABBasePathIndex]);
        Assert.Equal(resName, parts[KavoResources.ABResNameIndex]);
        Assert.Equal(objName, parts[KavoResources.ABObjIndex]);
    }

    /// <summary>
    /// The configuration path is cut at its last slash: "a/b/m" and "a/b/" both give "a/b", and "m"
    /// gives no directory, so the name stands alone without a leading slash. A null name yields the
    /// directory itself, again without a closing slash.
    /// </summary>
    [Theory]
    [InlineData("a/b/m", "HeadGirlShape.txt", "a/b/HeadGirlShape.txt")]
    [InlineData("a/b/", "x.txt", "a/b/x.txt")]
    [InlineData("m", "x.txt", "x.txt")]
    [InlineData("a/b/m", null, "a/b")]
    public void A_sibling_path_is_the_directory_of_the_configuration_joined_with_the_name(string configPath, string? name, string expected) =>
        Assert.Equal(expected, KavoResourcesProvider.getResources().GetFilePath(configPath, name!));

    /// <summary>
    /// Compared by reference, so a provider that built a new loader for each call would fail here.
    /// </summary>
    [Fact]
    public void The_provider_answers_one_loader_for_the_process() =>
        Assert.Same(KavoResourcesProvider.getResources(), KavoResourcesProvider.getResources());
}
