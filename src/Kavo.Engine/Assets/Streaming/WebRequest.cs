using Kavo.Engine.Assets;

namespace Kavo.Engine;

/// <summary>A GET request for a <c>file://</c> or <c>jar:file://&lt;zip&gt;!/&lt;entry&gt;</c> URL (or a plain path).</summary>
/// <remarks>
/// <see cref="SendWebRequest"/> reports a missing file, zip or entry at once in <see cref="Error"/>; otherwise
/// the read runs on a worker thread and <see cref="DownloadHandler"/> completes with the bytes. The handler
/// completes on failure as well, so a caller polling <see cref="DownloadHandler.IsDone"/> never waits forever.
/// Any thread may use a request.
/// </remarks>
public sealed class WebRequest
{
    private const string FileScheme = "file://";
    private volatile string? _error;
    private int _sent;

    private WebRequest(string url)
    {
        Url = url;
    }

    /// <summary>A request that reads <paramref name="url"/> when sent.</summary>
    public static WebRequest Get(string url) => new(url ?? throw new ArgumentNullException(nameof(url)));

    public string Url { get; }

    public DownloadHandler DownloadHandler { get; } = new();

    /// <summary>What went wrong, or none.</summary>
    public string? Error => _error;

    /// <summary>True once the request finished.</summary>
    public bool IsDone => DownloadHandler.IsDone;

    /// <summary>Starts the read; a missing file or entry sets <see cref="Error"/> before this returns.</summary>
    /// <exception cref="InvalidOperationException">The request was sent before.</exception>
    public void SendWebRequest()
    {
        if (Interlocked.Exchange(ref _sent, 1) != 0) throw new InvalidOperationException($"request for '{Url}' was already sent");
        Func<byte[]> read;
        try
        {
            read = Prepare();
        }
        catch (AssetFormatException e)
        {
            Fail(e.Message);
            return;
        }
        Task.Run(() =>
        {
            try
            {
                DownloadHandler.Complete(read());
            }
            catch (Exception e) when (e is AssetFormatException or IOException or UnauthorizedAccessException)
            {
                Fail(e.Message);
            }
        });
    }

    // Checks that the target exists and answers the read that fetches it.
    private Func<byte[]> Prepare()
    {
        if (JarUrl.IsJar(Url))
        {
            var jar = JarUrl.Parse(Url);
            PackageZip.Open(jar).Archive.Dispose();
            return () => PackageZip.Read(jar);
        }
        string path;
        if (Url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase)) path = Url[FileScheme.Length..];
        else if (Url.Contains("://", StringComparison.Ordinal)) throw new AssetFormatException($"'{Url}': only file:// and jar:file:// URLs are served");
        else path = Url;
        if (path.StartsWith("localhost/", StringComparison.Ordinal)) path = path["localhost".Length..];
        if (!File.Exists(path)) throw new AssetFormatException($"no file '{path}'");
        return () => File.ReadAllBytes(path);
    }

    private void Fail(string error)
    {
        _error = error;
        DownloadHandler.Complete(null);
    }
}
