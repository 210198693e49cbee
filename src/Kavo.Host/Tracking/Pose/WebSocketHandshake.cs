using System.Security.Cryptography;
using System.Text;

namespace Kavo.Host.Tracking.Pose;

/// <summary>The server side of the WebSocket opening handshake: reads the client's HTTP upgrade request and answers it.</summary>
/// <remarks>
/// A browser lets any page open a WebSocket to 127.0.0.1, so a request that names the page's origin is accepted only
/// from a page on this machine (http or https on localhost, 127.0.0.1 or [::1], or a local file, whose origin is
/// "null"); a request without an origin comes from a program, not a page, and is accepted.
/// </remarks>
internal static class WebSocketHandshake
{
    /// <summary>Longest request accepted.</summary>
    public const int MaxRequestBytes = 8192;

    private const string AcceptGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11";

    public enum Outcome
    {
        Accepted,
        NotAnUpgrade,
        ForeignOrigin,
    }

    /// <summary>Reads the request from <paramref name="stream"/> and writes the answer: 101 on success, 400 or 403 otherwise.</summary>
    /// <exception cref="IOException">The connection failed or the request is longer than <see cref="MaxRequestBytes"/>.</exception>
    public static Outcome Run(Stream stream)
    {
        string request = ReadRequest(stream);
        var outcome = Check(request, out string? key);
        string answer = outcome switch
        {
            Outcome.Accepted => "HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
                + $"Sec-WebSocket-Accept: {AcceptKey(key!)}\r\n\r\n",
            Outcome.ForeignOrigin => "HTTP/1.1 403 Forbidden\r\nContent-Length: 0\r\nConnection: close\r\n\r\n",
            _ => "HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\nConnection: close\r\n\r\n",
        };
        stream.Write(Encoding.ASCII.GetBytes(answer));
        stream.Flush();
        return outcome;
    }

    /// <summary>Whether <paramref name="request"/> (the head up to its blank line) is an upgrade we accept.</summary>
    public static Outcome Check(string request, out string? key)
    {
        key = null;
        var lines = request.Split("\r\n");
        if (lines.Length == 0 || !lines[0].StartsWith("GET ", StringComparison.Ordinal)) return Outcome.NotAnUpgrade;
        string? upgrade = null, connection = null, version = null, origin = null;
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0) continue;
            string name = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            if (name.Equals("Upgrade", StringComparison.OrdinalIgnoreCase)) upgrade = value;
            else if (name.Equals("Connection", StringComparison.OrdinalIgnoreCase)) connection = value;
            else if (name.Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase)) key = value;
            else if (name.Equals("Sec-WebSocket-Version", StringComparison.OrdinalIgnoreCase)) version = value;
            else if (name.Equals("Origin", StringComparison.OrdinalIgnoreCase)) origin = value;
        }
        bool isUpgrade = upgrade?.Equals("websocket", StringComparison.OrdinalIgnoreCase) == true
            && connection?.Split(',').Any(t => t.Trim().Equals("Upgrade", StringComparison.OrdinalIgnoreCase)) == true
            && version == "13" && !string.IsNullOrEmpty(key);
        if (!isUpgrade) return Outcome.NotAnUpgrade;
        return origin is null || IsLocalOrigin(origin) ? Outcome.Accepted : Outcome.ForeignOrigin;
    }

    public static bool IsLocalOrigin(string origin)
    {
        if (origin == "null") return true;
        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "file")) return false;
        return uri.Scheme == "file" || uri.IsLoopback;
    }

    public static string AcceptKey(string key) =>
        Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + AcceptGuid)));

    private static string ReadRequest(Stream stream)
    {
        var buffer = new byte[MaxRequestBytes];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length) throw new IOException($"a WebSocket request longer than {MaxRequestBytes} bytes");
            int n = stream.Read(buffer, length, buffer.Length - length);
            if (n == 0) throw new IOException("the connection closed during the WebSocket handshake");
            length += n;
            int end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            // A client sends nothing before our answer, so the request ends the bytes read.
            if (end >= 0) return Encoding.Latin1.GetString(buffer, 0, end);
        }
    }
}
