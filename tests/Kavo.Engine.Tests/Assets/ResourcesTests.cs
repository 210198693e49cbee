/*
 * Checks how a path without an extension is resolved to a file in the resource folder. The tests
 * write real files through the fixture, load them by path and compare object identity, type and
 * warnings. A path without a match gives null silently, whereas an ambiguous or escaping path
 * gives null with a warning.
 */
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class ResourcesTests : AssetFixture
{
    [Fact]
    public void A_path_without_extension_finds_the_one_file_of_any_kind()
    {
        // The component in the extras names its texture with an extension, yet it must resolve to
        // the same object as the load of "framework/basic/white" below.
        WriteResource("framework/room/Room.glb", GlbFactory.WithExtras("""{"components": [{"type": "TestRig", "texture": {"asset": "framework/basic/white.png"}}]}""", "Room"));
        WriteResource("framework/basic/white.png", Png(1, 1, 255, 255, 255));
        WriteResource("framework/PipelineSettings/High.json", Utf8("""{"msaa": 4}"""));

        var room = Resources.Load<Node>("framework/room/Room")!;

        Assert.True(room.IsTemplate);
        Assert.Same(Resources.Load("framework/basic/white"), room.GetComponent<TestRig>()!.texture);
        Assert.Equal("""{"msaa": 4}""", Resources.Load<TextAsset>("framework/PipelineSettings/High")!.Text);
        Assert.Same(room, Resources.Load("framework/room/Room"));
        // The file exists but holds a node, so asking for text gives null, and the empty warning
        // list at the end shows that this is silent.
        Assert.Null(Resources.Load<TextAsset>("framework/room/Room"));
        Assert.Null(Resources.Load("framework/room/Missing"));
        Assert.Null(Resources.Load("nowhere/at/all"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Several_files_with_the_path_are_ambiguous_and_escaping_paths_are_refused()
    {
        WriteResource("a/table.txt", Utf8("t"));
        WriteResource("a/table.json", Utf8("j"));

        Assert.Null(Resources.Load("a/table"));
        Assert.Null(Resources.Load("../secret"));

        // The candidates are listed with .json before .txt although the .txt file was written
        // first.
        Assert.Collection(Warnings,
            w => Assert.Contains("'a/table' matches several entries (a/table.json, a/table.txt); none loaded", w),
            w => Assert.Contains("cannot load '../secret': name '../secret' is absolute or leaves the container", w));
    }

    [Fact]
    public void The_folder_is_next_to_the_application_unless_the_engine_is_told_otherwise()
    {
        // The fixture redirects the resource folder of its own engine, so the defaults can be seen
        // only on a second one.
        using var fresh = Engine.Create(new EngineOptions(ConsoleLogMinimum: null));

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Resources"), fresh.Assets.ResourcesFolder);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), fresh.Assets.StreamingAssetsPath);
    }
}
