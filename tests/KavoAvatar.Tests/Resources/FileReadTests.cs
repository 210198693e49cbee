/*
 * Covers the two ways of reading a file: by URL or path through KavoWWWResource, which waits for
 * the request and answers null with a warning on a timeout, and as a built-in text asset through
 * KavoFileUtil, which throws when the asset is missing. Named pipes stand in for slow storage,
 * because a reader gets no data until a writer appears.
 */
using System.Diagnostics;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Resources;

public sealed class FileReadTests : ResourceTest
{
    [Fact]
    public void A_plain_file_is_read_by_url()
    {
        File.WriteAllText(PathOf("a.json"), "{}");

        Assert.Equal("{}", KavoWWWResource.GetHandlerForStreamingAssets("file://" + PathOf("a.json"))?.Text);
    }

    [SkippableFact]
    public void A_read_that_never_completes_gives_up_after_the_time_limit()
    {
        Skip.If(OperatingSystem.IsWindows(), "needs a named pipe (mkfifo)");
        var fifo = PathOf("never-written");
        using (var mkfifo = Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        // Shortened so that the test ends quickly; the warning below repeats the limit in
        // milliseconds.
        KavoWWWResource.ReadTimeout = TimeSpan.FromMilliseconds(200);

        var handler = KavoWWWResource.GetHandlerForStreamingAssets(fifo);

        Assert.Null(handler);
        Assert.Equal(
            ["GetHandlerForStreamingAssets: request not done after 200 ms, path:" + fifo],
            Host.Messages(KavoWWWResource.TAG, HostLevel.Warn));
        // A writer that opens and closes ends the engine's pending read; it shares the pipe, as the reader holds a shared lock.
        using (OpenPipeForWriting(fifo)) { }
    }

    [SkippableFact]
    public void A_slow_read_is_waited_for_under_the_default_time_limit()
    {
        Skip.If(OperatingSystem.IsWindows(), "needs a named pipe (mkfifo)");
        var fifo = PathOf("slow");
        using (var mkfifo = Process.Start("mkfifo", fifo)) mkfifo.WaitForExit();
        // A device or a busy disk may take seconds; the default limit must not give up on such a read.
        var writer = new Thread(() =>
        {
            // Ten times the limit set in the timeout test, so the read succeeds only if the
            // default limit is well above that.
            Thread.Sleep(TimeSpan.FromSeconds(2));
            using var pipe = OpenPipeForWriting(fifo);
            pipe.Write("late"u8);
        });
        writer.Start();

        var handler = KavoWWWResource.GetHandlerForStreamingAssets(fifo);
        // Waits until the writer has closed its end, so that no thread outlives the test.
        writer.Join();

        Assert.Equal("late", handler?.Text);
        Assert.Empty(Host.Messages(KavoWWWResource.TAG, HostLevel.Warn));
    }

    [Fact]
    public void A_text_asset_is_read_from_the_built_in_resource_folder()
    {
        Directory.CreateDirectory(PathOf("Resources/framework/PipelineSettings"));
        File.WriteAllText(PathOf("Resources/framework/PipelineSettings/HighConfig.json"), "{\"msaa\": 4}");
        Engine.Assets.ResourcesFolder = PathOf("Resources");

        // The path is relative to the resource folder and has no extension; the .json file is
        // found all the same.
        Assert.Equal("{\"msaa\": 4}", KavoFileUtil.ReadText("framework/PipelineSettings/HighConfig"));
    }

    [Fact]
    public void A_missing_text_asset_fails_to_the_caller()
    {
        // The folder exists but holds no such asset, so the failure concerns the file and not the
        // folder.
        Engine.Assets.ResourcesFolder = Folder;

        var failure = Assert.Throws<FileNotFoundException>(() => KavoFileUtil.ReadText("framework/PipelineSettings/Missing"));
        Assert.Contains("framework/PipelineSettings/Missing", failure.Message);
    }

    /// <summary>
    /// Open never creates a file, so the pipe must exist already; on a named pipe the call also
    /// waits until a reader is there.
    /// </summary>
    private static FileStream OpenPipeForWriting(string fifo) => new(fifo, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
}
