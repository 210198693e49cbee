/*
 * Checks that SenderAllowList.Parse turns a comma-separated list into addresses, that Allows
 * compares a serialized socket address with them regardless of port, and that an unusable entry
 * raises an error.
 */
using System.Net;
using Kavo.Host.Tracking;

namespace Kavo.Host.Tests.Tracking;

public sealed class SenderAllowListTests
{
    [Theory]
    [InlineData("192.168.1.20", "192.168.1.20", true)]
    [InlineData("192.168.1.20,192.168.1.21", "192.168.1.21", true)]
    [InlineData("192.168.1.20", "192.168.1.2", false)]
    [InlineData("192.168.1.20", "127.0.0.1", false)]
    [InlineData("fe80::1, 10.0.0.5", "fe80::1", true)]
    [InlineData("fe80::1", "fe80::2", false)]
    [InlineData("::ffff:10.0.0.5", "10.0.0.5", false)]
    public void A_sender_is_accepted_by_its_address_whatever_its_port(string list, string sender, bool allowed)
    {
        var allow = SenderAllowList.Parse(list);
        foreach (int port in new[] { 1, 39539, 65535 })
            Assert.Equal(allowed, allow.Allows(new IPEndPoint(IPAddress.Parse(sender), port).Serialize()));
    }

    /// <summary>
    /// A trailing comma leaves an empty entry, which is refused like a host name.
    /// </summary>
    [Theory]
    [InlineData("phone.local")]
    [InlineData("192.168.1.20,")]
    [InlineData("")]
    public void An_entry_that_is_no_address_is_refused_by_name(string list)
    {
        var error = Assert.Throws<ArgumentException>(() => SenderAllowList.Parse(list));
        Assert.StartsWith("--vmc-allow needs IP addresses separated by commas, got '", error.Message);
    }
}
