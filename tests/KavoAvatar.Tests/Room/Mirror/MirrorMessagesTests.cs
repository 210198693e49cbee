/*
 * Encodes each mirrored message with MirrorMessages and decodes it again with OscPacketReader, so
 * that the layout is checked from the receiver's side. The Read helper checks the address and type
 * tags and hands back a reader for the arguments. The tests must then read those in tag order,
 * since the reader moves forward through them.
 */
using System.Runtime.InteropServices;

namespace KavoAvatar.Tests.Room.Mirror;

public sealed class MirrorMessagesTests
{
    private static OscArgumentReader Read(byte[] datagram, string address, string tags)
    {
        // A packet that cannot be read fails here with the reader's error as the message.
        var reader = new OscPacketReader(datagram);
        Assert.True(reader.TryRead(out var message), reader.Error.ToString());
        Assert.Equal(address, System.Text.Encoding.UTF8.GetString(message.Address));
        Assert.Equal(tags, System.Text.Encoding.ASCII.GetString(message.TypeTags));
        return message.ReadArguments();
    }

    [Fact]
    public void An_expression_frame_is_a_208_byte_blob_of_little_endian_floats_and_three_angles()
    {
        var values = Enumerable.Range(0, 52).Select(i => i / 100f).ToArray();

        var datagram = MirrorMessages.SetExpression(values, 1f, -2f, 3.5f);

        // The address takes 14 characters and a zero, padded to 16; the tags ",bfff" with their
        // zero are padded from 6 to 8. Then come the blob's 4-byte length, 52 floats of 4 bytes,
        // and three angles of 4 bytes: 248 in all.
        Assert.Equal(16 + 8 + 4 + 208 + 12, datagram.Length);
        var args = Read(datagram, "/SetExpression", "bfff");
        Assert.True(args.TryReadBlob(out var blob));
        // The expected bytes are the array as it lies in memory, which is little-endian only on a
        // little-endian machine.
        Assert.Equal(MemoryMarshal.AsBytes(values.AsSpan()), blob);
        // The single & runs all three reads even if one fails, so x, y and z are assigned for the
        // next line.
        Assert.True(args.TryReadFloat32(out float x) & args.TryReadFloat32(out float y) & args.TryReadFloat32(out float z));
        Assert.Equal((1f, -2f, 3.5f), (x, y, z));
    }

    [Fact]
    public void A_short_expression_array_is_padded_with_zeros()
    {
        var args = Read(MirrorMessages.SetExpression([0.5f], 0, 0, 0), "/SetExpression", "bfff");
        Assert.True(args.TryReadBlob(out var blob));
        Assert.Equal(208, blob.Length);
        Assert.Equal(0.5f, BitConverter.ToSingle(blob[..4]));
        // IndexOfAnyExcept gives -1 when it finds nothing but zeros, so the 51 missing values must
        // all be zero bytes.
        Assert.True(blob[4..].IndexOfAnyExcept((byte)0) < 0);
    }

    [Fact]
    public void A_landmark_record_is_three_int32s_and_four_blobs_of_its_arrays()
    {
        var record = new LandmarkInfo { subType = 7, count = 39, countPerPoint = 4 };
        record.landmarks[0] = 0.25f;
        // 39 points of 4 floats make 156 values, so index 155 is the last one in use.
        record.landmarks[155] = -1f;
        record.hasHand[1] = 1;
        record.leftHandLanmarks[62] = 2f;
        record.rightHandLanmarks[0] = 3f;

        var args = Read(MirrorMessages.SetLandmarkInfo(record), "/SetLandmarkInfo", "iiibbbb");

        Assert.True(args.TryReadInt32(out int type) & args.TryReadInt32(out int count) & args.TryReadInt32(out int perPoint));
        // The first integer reads 100 although subType was set to 7, so it is not taken from
        // subType.
        Assert.Equal((100, 39, 4), (type, count, perPoint));
        Assert.True(args.TryReadBlob(out var body));
        Assert.Equal(MemoryMarshal.AsBytes((ReadOnlySpan<float>)record.landmarks), body);
        Assert.True(args.TryReadBlob(out var hands));
        // Two 4-byte little-endian numbers: hasHand[0] is 0 and hasHand[1] is 1.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 1, 0, 0, 0 }, hands);
        Assert.True(args.TryReadBlob(out var left));
        Assert.Equal(MemoryMarshal.AsBytes((ReadOnlySpan<float>)record.leftHandLanmarks), left);
        Assert.True(args.TryReadBlob(out var right));
        Assert.Equal(MemoryMarshal.AsBytes((ReadOnlySpan<float>)record.rightHandLanmarks), right);
    }

    [Theory]
    [InlineData("faceshape_eye_size", "0.5")]
    [InlineData("化妆", "")]
    [InlineData(null, null)]
    public void A_property_change_is_two_strings_and_absent_ones_are_empty(string? key, string? value)
    {
        var args = Read(MirrorMessages.OnPropertyChange(key, value), "/onPropertyChange", "ss");
        Assert.True(args.TryReadString(out var k) & args.TryReadString(out var v));
        // Nothing may follow the two strings; a null is still sent as an empty string, so the tags
        // stay "ss".
        Assert.Equal(0, args.Remaining);
        Assert.Equal(key ?? "", System.Text.Encoding.UTF8.GetString(k));
        Assert.Equal(value ?? "", System.Text.Encoding.UTF8.GetString(v));
    }

    [Fact]
    public void Packages_and_commands_carry_their_strings_in_order_cut_at_a_zero_character()
    {
        var package = Read(MirrorMessages.SetPackage("/sdcard/pkg/hair"), "/setPackage", "s");
        Assert.True(package.TryReadString(out var path) && path.SequenceEqual("/sdcard/pkg/hair"u8));
        var command = Read(MirrorMessages.OnInvokeCommand("cmd_setViewport", "1\0hidden"), "/onInvokeCommand", "ss");
        Assert.True(command.TryReadString(out var cmd) & command.TryReadString(out var param));
        Assert.Equal("cmd_setViewport"u8, cmd);
        // The text after the zero character is left out, because a zero ends a string in OSC.
        Assert.Equal("1"u8, param);
    }
}
