using System.Diagnostics;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Reads a file by URL, typically one inside the application package, and waits for it.</summary>
public static class KavoWWWResource
{
    public const string TAG = "KavoWWWResource";

    /// <summary>How long <see cref="GetHandlerForStreamingAssets"/> waits by default.</summary>
    public static readonly TimeSpan DefaultReadTimeout = TimeSpan.FromSeconds(30);

    /// <summary>How long <see cref="GetHandlerForStreamingAssets"/> waits for a read before it gives up;
    /// <see cref="Timeout.InfiniteTimeSpan"/> waits without a limit.</summary>
    public static TimeSpan ReadTimeout { get; set; } = DefaultReadTimeout;

    /// <summary>Reads <paramref name="path"/> (a <c>jar:file://</c> or <c>file://</c> URL, or a plain path) and
    /// answers the finished download handler, whose text the caller takes.</summary>
    /// <returns>None, after a warning, when the read fails or does not finish within <see cref="ReadTimeout"/>.</returns>
    /// <remarks>Blocks the calling thread, the main thread, for the duration of the read.</remarks>
    public static DownloadHandler? GetHandlerForStreamingAssets(string path)
    {
        KLog.d(TAG, "GetHandlerForStreamingAssets: path:" + HostText.Cut(path));
        var request = WebRequest.Get(path);
        request.SendWebRequest();
        // A missing file or entry has finished the request already; the wait ends at once for it.
        var timeout = ReadTimeout;
        var waited = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (!request.DownloadHandler.IsDone)
        {
            if (timeout != Timeout.InfiniteTimeSpan && waited.Elapsed >= timeout)
            {
                KLog.w(TAG, "GetHandlerForStreamingAssets: request not done after " + (long)timeout.TotalMilliseconds + " ms, path:" + HostText.Cut(path));
                return null;
            }
            spin.SpinOnce();
        }
        if (request.Error is { } error)
        {
            KLog.w(TAG, "GetHandlerForStreamingAssets: request.error:" + error);
            return null;
        }
        KLog.d(TAG, "request.downloadHandler.isDone");
        return request.DownloadHandler;
    }

    internal static void ResetForTests() => ReadTimeout = DefaultReadTimeout;
}
