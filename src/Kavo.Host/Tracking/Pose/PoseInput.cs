using System.Globalization;

namespace Kavo.Host.Tracking.Pose;

/// <summary>Where landmark frames come from: a recording replayed from a file, UDP datagrams or WebSocket messages on
/// a loopback port.</summary>
internal sealed record PoseInput(PoseInputKind Kind, string? Path, int Port)
{
    /// <summary>"udp:PORT", "ws:PORT", or the path of a recording.</summary>
    /// <exception cref="ArgumentException">A port that is not 1 to 65535.</exception>
    public static PoseInput Parse(string text)
    {
        if (text.StartsWith("udp:", StringComparison.Ordinal)) return new PoseInput(PoseInputKind.Udp, null, ParsePort(text, 4));
        if (text.StartsWith("ws:", StringComparison.Ordinal)) return new PoseInput(PoseInputKind.WebSocket, null, ParsePort(text, 3));
        return new PoseInput(PoseInputKind.File, text, 0);
    }

    private static int ParsePort(string text, int start) =>
        int.TryParse(text.AsSpan(start), NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535
            ? port
            : throw new ArgumentException($"--pose-in needs a port from 1 to 65535 in '{text}'");

    public override string ToString() => Kind switch
    {
        PoseInputKind.File => Path!,
        PoseInputKind.Udp => $"udp:127.0.0.1:{Port}",
        _ => $"ws://127.0.0.1:{Port}/",
    };
}

internal enum PoseInputKind
{
    File,
    Udp,
    WebSocket,
}
