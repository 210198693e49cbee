/*
 * Compares the output of OscMessageWriter with datagrams written out in hex. Most cases go through
 * OscEncoding.Message, which computes the length, writes one argument per tag and checks that
 * Finish returns that length; the others drive the writer directly. A writer takes its buffer,
 * address and tags first, then the arguments in tag order, and Finish comes last.
 */
namespace KavoAvatar.Tests.Room.Mirror;

public sealed class OscMessageWriterTests
{
    // Hand-computed datagrams: "|" separates the address, the type tags and each argument.
    [Theory]
    [InlineData("/a", "", "2f610000 | 2c000000")]
    [InlineData("/ab", "", "2f616200 | 2c000000")]
    [InlineData("/abc", "", "2f616263 00000000 | 2c000000")]
    [InlineData("/abcd", "", "2f616263 64000000 | 2c000000")]
    [InlineData("/i", "i", "2f690000 | 2c690000 | 00000001", 1)]
    [InlineData("/i", "i", "2f690000 | 2c690000 | fffffffe", -2)]
    [InlineData("/i", "ii", "2f690000 | 2c696900 | 7fffffff | 80000000", int.MaxValue, int.MinValue)]
    [InlineData("/f", "fff", "2f660000 | 2c666666 00000000 | 3f800000 | c0200000 | 00000000", 1f, -2.5f, 0f)]
    [InlineData("/f", "ffff", "2f660000 | 2c666666 66000000 | ffc00000 | 7f800000 | ff800000 | 00000001", float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e-45f)]
    [InlineData("/s", "s", "2f730000 | 2c730000 | 00000000", "")]
    [InlineData("/s", "s", "2f730000 | 2c730000 | 61000000", "a")]
    [InlineData("/s", "s", "2f730000 | 2c730000 | 61620000", "ab")]
    [InlineData("/s", "s", "2f730000 | 2c730000 | 61626300", "abc")]
    [InlineData("/s", "s", "2f730000 | 2c730000 | 61626364 00000000", "abcd")]
    [InlineData("/s", "s", "2f730000 | 2c730000 | c3a90000", "é")]
    [InlineData("/onPropertyChange", "ss", "2f6f6e50 726f7065 72747943 68616e67 65000000 | 2c737300 | 6b657900 | 76000000", "key", "v")]
    public void Messages_are_encoded_byte_for_byte(string address, string tags, string expected, params object[] args)
    {
        // Hex removes the spaces and bars, so the grouping in the expected text is only for
        // reading.
        Assert.Equal(OscEncoding.Hex(expected), OscEncoding.Message(address, tags, args));
    }

    [Theory]
    [InlineData(0, "00000000")]
    [InlineData(1, "00000001 01000000")]
    [InlineData(2, "00000002 01020000")]
    [InlineData(3, "00000003 01020300")]
    [InlineData(4, "00000004 01020304")]
    [InlineData(5, "00000005 01020304 05000000")]
    public void Blobs_carry_their_length_and_are_padded_to_four_bytes(int length, string expected)
    {
        // The bytes count up from 1, so a padding zero cannot be mistaken for data. With length 5
        // the blob takes 4 + 5 + 3 = 12 bytes.
        var data = Enumerable.Range(1, length).Select(i => (byte)i).ToArray();
        // A byte array is not an object array, so data is passed as one argument and not spread
        // over the params.
        Assert.Equal(OscEncoding.Hex("2f620000 2c620000 " + expected), OscEncoding.Message("/b", "b", data));
    }

    [Fact]
    public void Number_blobs_hold_the_raw_little_endian_bytes()
    {
        // The header takes 4 + 4 bytes and each blob 4 + 8, so the buffer has exactly the 32 bytes
        // of the expected text.
        var buffer = new byte[OscMessageWriter.HeaderLength("/n", "bb") + OscMessageWriter.BlobLength(8) * 2];
        var writer = new OscMessageWriter(buffer, "/n", "bb");
        writer.WriteBlob([1f, -2f]);
        writer.WriteBlob([1, -2]);
        writer.Finish();
        // The blob lengths are big-endian as in all OSC numbers, but the contents are not: 1f
        // appears as 0000803f, where a float argument would be 3f800000.
        Assert.Equal(OscEncoding.Hex("2f6e0000 2c626200 | 00000008 0000803f 000000c0 | 00000008 01000000 feffffff"), buffer);
    }

    [Fact]
    public void Padding_is_written_as_zeros_over_a_used_buffer()
    {
        // Filled with 0xAA so that a padding byte the writer skipped would show up in the
        // comparison.
        var buffer = Enumerable.Repeat((byte)0xAA, 12).ToArray();
        var writer = new OscMessageWriter(buffer, "/a", "s");
        writer.WriteString("");
        // An empty string still takes four zero bytes, which gives 4 + 4 + 4 = 12.
        Assert.Equal(12, writer.Finish());
        Assert.Equal(OscEncoding.Hex("2f610000 2c730000 00000000"), buffer);
    }

    [Fact]
    public void Arguments_that_do_not_match_the_tags_are_refused()
    {
        var buffer = new byte[64];
        // A bad address or an unknown tag is refused by the constructor, before any argument is
        // written.
        Assert.Throws<ArgumentException>(() => new OscMessageWriter(buffer, "no-slash", ""));
        Assert.Throws<ArgumentException>(() => new OscMessageWriter(buffer, "/a", "x"));
        Assert.Throws<InvalidOperationException>(() =>
        {
            var writer = new OscMessageWriter(buffer, "/a", "i");
            writer.WriteFloat32(1);
        });
        // Finishing with tags left unfilled is refused just like writing an argument of the wrong
        // type.
        Assert.Throws<InvalidOperationException>(() => new OscMessageWriter(buffer, "/a", "ii").Finish());
        Assert.Throws<ArgumentException>(() =>
        {
            var writer = new OscMessageWriter(buffer, "/a", "s");
            // A zero inside a string would end it early for the reader, so the writer throws and
            // does not cut the text.
            writer.WriteString("a\0b");
        });
    }
}
