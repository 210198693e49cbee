using System.Net;
using System.Net.Sockets;

namespace Kavo.Host.Tracking;

/// <summary>The senders a receiver on a network address accepts, by IP address (any port).</summary>
/// <remarks>Checked against each datagram's sender without allocating; read from any thread once built.</remarks>
internal sealed class SenderAllowList
{
    private readonly byte[][] _ipv4;
    private readonly byte[][] _ipv6;

    public SenderAllowList(IReadOnlyList<IPAddress> addresses)
    {
        if (addresses.Count == 0) throw new ArgumentException("an allow-list needs at least one address", nameof(addresses));
        Addresses = addresses;
        _ipv4 = addresses.Where(a => a.AddressFamily == AddressFamily.InterNetwork).Select(a => a.GetAddressBytes()).ToArray();
        _ipv6 = addresses.Where(a => a.AddressFamily == AddressFamily.InterNetworkV6).Select(a => a.GetAddressBytes()).ToArray();
    }

    public IReadOnlyList<IPAddress> Addresses { get; }

    /// <summary>Reads "ADDR[,ADDR...]" of IPv4 or IPv6 addresses; a mistake is an <see cref="ArgumentException"/> naming the entry.</summary>
    public static SenderAllowList Parse(string text)
    {
        var addresses = new List<IPAddress>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!IPAddress.TryParse(part, out var address))
                throw new ArgumentException($"--vmc-allow needs IP addresses separated by commas, got '{part}'");
            addresses.Add(address);
        }
        return new SenderAllowList(addresses);
    }

    /// <summary>True when the datagram from <paramref name="sender"/> (as a socket receive filled it in) may be read.</summary>
    public bool Allows(SocketAddress sender)
    {
        // The socket address layouts: IPv4 from byte 4 (4 bytes), IPv6 from byte 8 (16 bytes), after family and port.
        var bytes = sender.Buffer.Span;
        return sender.Family switch
        {
            AddressFamily.InterNetwork when sender.Size >= 8 => Contains(_ipv4, bytes.Slice(4, 4)),
            AddressFamily.InterNetworkV6 when sender.Size >= 24 => Contains(_ipv6, bytes.Slice(8, 16)),
            _ => false,
        };
    }

    public override string ToString() => string.Join(",", Addresses);

    private static bool Contains(byte[][] list, ReadOnlySpan<byte> address)
    {
        foreach (var entry in list)
            if (address.SequenceEqual(entry)) return true;
        return false;
    }
}
