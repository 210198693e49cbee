using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kavo.Host.Tests.Osc;

/// <summary>Real OSC peers for tests: liblo's command-line tools and a second implementation, Perl's Protocol::OSC.</summary>
/// <remarks>All are Debian packages that <c>./kavo test</c> installs (liblo-tools, libprotocol-osc-perl); tests skip
/// with <see cref="MissingLiblo"/> or <see cref="MissingPerlOsc"/> when they are not there.</remarks>
internal static class OscTools
{
    public const string MissingLiblo = "liblo's oscdump and oscsend are not installed (Debian package liblo-tools, installed by ./kavo test)";

    public const string MissingPerlOsc = "Perl's Protocol::OSC is not installed (Debian package libprotocol-osc-perl, installed by ./kavo test)";

    private static readonly TimeSpan s_timeout = TimeSpan.FromSeconds(20);

    public static bool HasLiblo { get; } = OnPath("oscdump") && OnPath("oscsend");

    public static bool HasPerlOsc { get; } = OnPath("perl") && Run("perl", ["-MProtocol::OSC", "-e", "1"]).ExitCode == 0;

    /// <summary>Sends one message with <c>oscsend</c> to 127.0.0.1:<paramref name="port"/>; values in oscsend's notation.</summary>
    public static void Send(int port, string address, string types, params string[] values)
    {
        var (exit, _, error) = Run("oscsend", ["127.0.0.1", port.ToString(), address, types, .. values]);
        Assert.True(exit == 0, $"oscsend {address} {types} failed: {error}");
    }

    /// <summary>The datagram <c>oscsend</c> makes of one message (written to its standard output).</summary>
    public static byte[] Encode(string address, string types, params string[] values)
    {
        var (exit, output, error) = RunBinary("oscsend", ["-", address, types, .. values]);
        Assert.True(exit == 0, $"oscsend - {address} {types} failed: {error}");
        return output;
    }

    /// <summary>The packet Protocol::OSC makes of a Perl expression over <c>$osc</c>, such as
    /// <c>$osc->bundle(undef, ['/a', 'f', 1.5])</c>.</summary>
    public static byte[] PerlPacket(string expression)
    {
        var (exit, output, error) = RunBinary("perl", ["-MProtocol::OSC", "-e", $"binmode STDOUT; my $osc = Protocol::OSC->new; print {expression};"]);
        Assert.True(exit == 0, $"perl failed: {error}");
        return output;
    }

    /// <summary>Sends a datagram to 127.0.0.1:<paramref name="port"/>.</summary>
    public static void SendDatagram(int port, byte[] datagram)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.SendTo(datagram, new IPEndPoint(IPAddress.Loopback, port));
    }

    /// <summary>A UDP port on the loopback address that was free a moment ago.</summary>
    public static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));

    private static (int ExitCode, string Output, string Error) Run(string tool, string[] args)
    {
        var (exit, output, error) = RunBinary(tool, args);
        return (exit, System.Text.Encoding.UTF8.GetString(output), error);
    }

    private static (int ExitCode, byte[] Output, string Error) RunBinary(string tool, string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        process.StandardOutput.BaseStream.CopyTo(output);
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill();
            throw new TimeoutException($"{tool} did not finish within {s_timeout}");
        }
        return (process.ExitCode, output.ToArray(), error.Result);
    }
}
