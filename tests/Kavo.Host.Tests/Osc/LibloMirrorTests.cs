/*
 * Checks OSC output against liblo's command-line tools. One test makes five calls on
 * OscMirrorClient, which sends to a listening oscdump, and compares the printed lines; the other
 * compares the bytes of OscDatagrams.Message with those oscsend writes for the same arguments.
 * Both skip when the tools are not installed.
 */
using KavoAvatar;

namespace Kavo.Host.Tests.Osc;

/// <summary>The message mirror and the OSC writer checked against liblo, an OSC implementation that is not ours.</summary>
public sealed class LibloMirrorTests
{
    [SkippableFact]
    public void Oscdump_prints_the_five_mirrored_messages_with_their_arguments()
    {
        Skip.IfNot(OscTools.HasLiblo, OscTools.MissingLiblo);
        using var dump = OscDump.Start();
        using var client = new OscMirrorClient(dump.Port);
        var values = new float[52];
        // The 52 floats take 4 bytes each, hence the 208 byte blob expected below.
        values[24] = 1f;
        var record = new LandmarkInfo { count = 39, countPerPoint = 4 };
        record.hasHand[0] = 1;

        client.Start();
        client.SetExpression(values, 10f, -5f, 2.5f);
        client.OnPropertyChange("faceshape_eye_size", "0.5");
        client.SetPackage("/data/packages/hair");
        client.OnInvokeCommand("cmd_setViewport", "1");
        client.SetLandmarkInfo(record);

        // On a timeout this returns the lines there are, so the count is asserted before any line
        // is indexed.
        var lines = dump.WaitForLines(5, TimeSpan.FromSeconds(10));
        Assert.Equal(5, lines.Length);
        // oscdump shows the length of blobs this large, not their bytes.
        Assert.Equal("/SetExpression bfff [208 byte blob] 10.000000 -5.000000 2.500000", lines[0]);
        Assert.Equal("/onPropertyChange ss \"faceshape_eye_size\" \"0.5\"", lines[1]);
        Assert.Equal("/setPackage s \"/data/packages/hair\"", lines[2]);
        Assert.Equal("/onInvokeCommand ss \"cmd_setViewport\" \"1\"", lines[3]);
        // The blob sizes follow from 4-byte numbers: 39 points of 4 floats are 624 bytes, and 252
        // bytes are 63 floats. The 8-byte blob starts with hasHand[0] as 01 00 00 00, so its
        // integers are little-endian.
        Assert.Equal("/SetLandmarkInfo iiibbbb 100 39 4 [624 byte blob] [8b 0x1 00 00 00 00 00 00 00] [252 byte blob] [252 byte blob]", lines[4]);
    }

    [SkippableTheory]
    [InlineData("/a", "")]
    [InlineData("/abcd", "i", "-7")]
    [InlineData("/VMC/Ext/Blend/Val", "sf", "jawOpen", "0.75")]
    [InlineData("/s", "sssss", "", "a", "ab", "abc", "abcd")]
    [InlineData("/m", "ifsf", "2147483647", "-1.5e-3", "eyeBlink_L", "100")]
    public void The_writer_makes_the_same_bytes_as_oscsend(string address, string types, params string[] values)
    {
        Skip.IfNot(OscTools.HasLiblo, OscTools.MissingLiblo);
        var ours = Tests.Tracking.OscDatagrams.Message(address, types, values);
        Assert.Equal(OscTools.Encode(address, types, values), ours);
    }
}
