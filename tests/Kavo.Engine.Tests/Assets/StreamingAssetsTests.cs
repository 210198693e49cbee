using System.IO.Compression;
using System.Text;
using Kavo.Engine.Tests.Assets.Support;

namespace Kavo.Engine.Tests.Assets;

public sealed class StreamingAssetsTests : AssetFixture
{
    /// <summary>
    /// Create mode refuses an existing file, so a test can call this once. The zip's directory is
    /// written when the archive is disposed on return, which means the path is usable only after
    /// the method has ended.
    /// </summary>
    private string Package(params (string Entry, byte[] Content)[] entries)
    {
        var path = Path.Combine(Folder, "base.apk");
        using var archive = ZipFile.Open(path, ZipArchiveMode.Create);
        foreach (var (entry, content) in entries)
        {
            // An archive in Create mode allows one open entry at a time, so the stream has to be
            // closed before the next turn of the loop.
            using var stream = archive.CreateEntry(entry).Open();
            stream.Write(content);
        }
        return path;
    }

    /// <summary>
    /// Polls until the download is done and fails the test after ten seconds, so a request that
    /// never finishes cannot hang the run.
    /// </summary>
    private static DownloadHandler Wait(WebRequest request)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!request.DownloadHandler.IsDone)
        {
            Assert.True(DateTime.UtcNow < deadline, "the request never completed");
            Thread.Yield();
        }
        return request.DownloadHandler;
    }

    [Fact]
    public void A_file_url_completes_with_bytes_and_utf8_text()
    {
        var path = Path.Combine(Folder, "package.json");
        // The first three bytes are the UTF-8 byte order mark. Text must come without it, while
        // Data must still equal the file byte for byte.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("""{"name": "发型"}""")]);

        var request = WebRequest.Get("file://" + path);
        request.SendWebRequest();
        var handler = Wait(request);

        Assert.Null(request.Error);
        Assert.Equal("""{"name": "发型"}""", handler.Text);
        Assert.Equal(File.ReadAllBytes(path), handler.Data);
    }

    [Fact]
    public void In_Android_mode_the_root_is_inside_the_package_and_a_jar_url_reads_the_entry()
    {
        Engine.Assets.PackagePath = Package(("assets/packages/hair/package.json", Encoding.UTF8.GetBytes("""{"id": 7}""")));
        Engine.Platform = RuntimePlatform.Android;

        // The root combines the package path with the platform, so both must be set before it is
        // read.
        Assert.Equal($"jar:file://{Engine.Assets.PackagePath}!/assets", Application.streamingAssetsPath);
        var request = WebRequest.Get(Application.streamingAssetsPath + "/packages/hair/package.json");
        request.SendWebRequest();

        Assert.Equal("""{"id": 7}""", Wait(request).Text);
        Assert.Null(request.Error);
    }

    /// <summary>
    /// {0} stands for the temporary folder, which is known only at run time; it is filled into the
    /// address and the expected message alike.
    /// </summary>
    [Theory]
    [InlineData("file://{0}/missing.json", "no file '{0}/missing.json'")]
    [InlineData("{0}/missing.json", "no file '{0}/missing.json'")]
    [InlineData("jar:file://{0}/base.apk!/assets/missing.json", "has no entry 'assets/missing.json'")]
    [InlineData("jar:file://{0}/nothere.apk!/assets/a.json", "no package file '{0}/nothere.apk'")]
    [InlineData("jar:file://{0}/base.apk!/assets/../../etc/passwd", "leaves the zip with '..'")]
    [InlineData("jar:file://{0}/base.apk", "is not a jar:file://<zip>!/<entry> address")]
    [InlineData("http://example.invalid/a.json", "only file:// and jar:file:// URLs are served")]
    public void A_missing_file_or_entry_is_an_error_at_once_and_the_request_is_done(string url, string error)
    {
        // The package exists in every case, so the rows that name base.apk fail on the entry or
        // the address and not on a missing zip.
        Package(("assets/a.json", [1]));
        var request = WebRequest.Get(string.Format(url, Folder));

        request.SendWebRequest();

        Assert.Contains(string.Format(error, Folder), request.Error);
        // There is no Wait before this check: errors have to be reported within SendWebRequest
        // itself.
        Assert.True(request.IsDone);
        Assert.Null(request.DownloadHandler.Text);
        Assert.Null(request.DownloadHandler.Data);
    }

    [Fact]
    public void A_bundle_inside_the_package_opens_from_its_jar_path()
    {
        var bundle = new MemoryStream();
        new AssetBundleBuilder().Add("notes.txt", Utf8("inside")).Write(bundle);
        var package = Package(("assets/bundles/avatar", bundle.ToArray()));

        var opened = AssetBundle.LoadFromFile($"jar:file://{package}!/assets/bundles/avatar")!;

        Assert.Equal("inside", opened.LoadAsset<TextAsset>("notes")!.Text);
        // Opening the same jar path again gives the bundle that is already open, not a second
        // copy.
        Assert.Same(opened, AssetBundle.LoadFromFile($"jar:file://{package}!/assets/bundles/avatar"));
        Assert.Null(AssetBundle.LoadFromFile($"jar:file://{package}!/assets/bundles/none"));
        Assert.Contains("has no entry 'assets/bundles/none'", Assert.Single(Warnings));
    }
}
