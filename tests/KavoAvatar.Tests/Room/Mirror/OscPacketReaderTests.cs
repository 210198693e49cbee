/*
 * Checks OscPacketReader on sound, broken and random packets. A caller loops on TryRead, which
 * hands out the messages of a packet one at a time, and reads Error afterwards to tell a clean end
 * from a fault. Validate walks a packet in one call and gives the error and the message count. The
 * packets are assembled from four small messages by OscEncoding, with bytes cut off or replaced
 * where a fault is wanted.
 */
using System.Text;
using static KavoAvatar.Tests.Room.Mirror.OscEncoding;

namespace KavoAvatar.Tests.Room.Mirror;

public sealed class OscPacketReaderTests
{
    /// <summary>
    /// Takes 36 bytes: address 4, tags 8, integer 4, float 4, string 8, blob 8. A cut at 16
    /// therefore falls right after the integer and leaves the float missing.
    /// </summary>
    private static readonly byte[] A = Message("/a", "ifsb", 7, 1.5f, "text", new byte[] { 9, 8, 7 });
    private static readonly byte[] B = Message("/b", "");
    private static readonly byte[] C = Message("/c", "s", "c");
    private static readonly byte[] D = Message("/d", "f", float.NaN);

    private static List<string> Addresses(byte[] packet, out OscDecodeError error)
    {
        // Error is read only after TryRead has returned false, because a fault may lie behind
        // messages that were read without trouble.
        var reader = new OscPacketReader(packet);
        var addresses = new List<string>();
        while (reader.TryRead(out var message)) addresses.Add(Encoding.UTF8.GetString(message.Address));
        error = reader.Error;
        return addresses;
    }

    [Fact]
    public void A_message_reads_back_with_its_arguments_in_order()
    {
        var reader = new OscPacketReader(A);
        Assert.True(reader.TryRead(out var message));
        Assert.Equal("/a"u8, message.Address);
        Assert.True(message.Has("ifsb"u8));
        var args = message.ReadArguments();
        // A read of the wrong type returns false and leaves the position alone, so the integer can
        // still be read next.
        Assert.False(args.TryReadFloat32(out _));
        Assert.True(args.TryReadInt32(out int i) && i == 7);
        Assert.True(args.TryReadFloat32(out float f) && f == 1.5f);
        Assert.True(args.TryReadString(out var s) && s.SequenceEqual("text"u8));
        Assert.True(args.TryReadBlob(out var b) && b.SequenceEqual(new byte[] { 9, 8, 7 }));
        Assert.Equal(0, args.Remaining);
        // Reading past the last argument returns false too and does not throw.
        Assert.False(args.TryReadInt32(out _));
        Assert.False(reader.TryRead(out _));
        Assert.Equal(OscDecodeError.None, reader.Error);
    }

    [Fact]
    public void Bundles_nested_in_any_order_give_their_messages_depth_first()
    {
        // The empty bundle contributes no message and does not stop the walk, so the outer bundle
        // yields A, then B, then C and D, then A again.
        var packet = Bundle(Bundle(A), B, Bundle(Bundle(), C, Bundle(D)), A);
        Assert.Equal(["/a", "/b", "/c", "/d", "/a"], Addresses(packet, out var error));
        Assert.Equal(OscDecodeError.None, error);
        Assert.Equal(OscDecodeError.None, OscPacketReader.Validate(packet, out int count));
        Assert.Equal(5, count);
    }

    [Fact]
    public void Nesting_is_read_to_its_limit_and_refused_beyond()
    {
        byte[] Nest(int depth)
        {
            // One bundle counts as depth 1, so the loop adds depth - 1 more around it.
            var packet = Bundle(B);
            for (int i = 1; i < depth; i++) packet = Bundle(packet);
            return packet;
        }
        Assert.Equal(["/b"], Addresses(Nest(OscPacketReader.MaxNesting), out var error));
        Assert.Equal(OscDecodeError.None, error);
        // The only message lies below the limit, so nothing is handed out before the error.
        Assert.Empty(Addresses(Nest(OscPacketReader.MaxNesting + 1), out error));
        Assert.Equal(OscDecodeError.NestingTooDeep, error);
    }

    /// <summary>
    /// Each case gives a label, a packet and the error expected for it. Bundle(B)[..16] keeps the
    /// 8-byte bundle name and the 8-byte time tag, so that a wrong element size can be put right
    /// behind them.
    /// </summary>
    public static TheoryData<string, byte[], OscDecodeError> Malformed => new()
    {
        { "nothing", [], OscDecodeError.Empty },
        { "size not a multiple of 4", "/a\0"u8.ToArray(), OscDecodeError.NotMultipleOfFour },
        { "neither message nor bundle", "abcd"u8.ToArray(), OscDecodeError.NotOsc },
        { "address without terminator", "/abc"u8.ToArray(), OscDecodeError.UnterminatedString },
        { "type tags without terminator", "/a\0\0,iii"u8.ToArray(), OscDecodeError.UnterminatedString },
        { "data without type tags", [.. "/a\0\0"u8, 0, 0, 0, 1], OscDecodeError.MissingTypeTags },
        { "unknown type tag", Hex("2f610000 2c780000 00000001"), OscDecodeError.UnknownTypeTag },
        { "truncated: argument missing", A[..16], OscDecodeError.ArgumentsPastEnd },
        { "more data than the tags say", [.. Message("/a", "i", 1), 0, 0, 0, 2], OscDecodeError.TrailingBytes },
        { "fewer tags than arguments", Hex("2f610000 2c000000 3f800000"), OscDecodeError.TrailingBytes },
        { "string argument without terminator", Hex("2f610000 2c730000 61626364"), OscDecodeError.UnterminatedString },
        { "blob past the end", Hex("2f610000 2c620000 00000064 01020304"), OscDecodeError.BlobPastEnd },
        { "blob with a negative length", Hex("2f610000 2c620000 ffffffff 01020304"), OscDecodeError.BlobPastEnd },
        { "blob without its padding", Hex("2f610000 2c620000 00000005 01020304"), OscDecodeError.BlobPastEnd },
        { "unbalanced array", Hex("2f610000 2c5b6900 00000001"), OscDecodeError.UnbalancedArray },
        { "bundle without time tag", [.. "#bundle\0"u8, 0, 0, 0, 0], OscDecodeError.TruncatedBundle },
        { "element size past the bundle", [.. Bundle(B)[..16], .. BigEndian(64), .. B], OscDecodeError.BadElementSize },
        { "element size not a multiple of 4", [.. Bundle(B)[..16], .. BigEndian(6), .. B], OscDecodeError.BadElementSize },
        { "element size zero", [.. Bundle(B)[..16], .. BigEndian(0), .. B], OscDecodeError.BadElementSize },
        { "element size negative", [.. Bundle(B)[..16], .. BigEndian(-8), .. B], OscDecodeError.BadElementSize },
        { "nested bundle too short", Bundle("#bundle\0"u8.ToArray()), OscDecodeError.TruncatedBundle },
        { "bad message inside a bundle", Bundle(B, A[..16]), OscDecodeError.ArgumentsPastEnd },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_packets_end_with_their_error_and_never_throw(string name, byte[] packet, OscDecodeError expected)
    {
        Assert.Equal(expected, OscPacketReader.Validate(packet, out _));
        // The name only labels the case in the test results.
        Assert.NotNull(name);
    }

    [Fact]
    public void Messages_before_a_fault_are_handed_out_and_the_fault_ends_the_packet()
    {
        var packet = Bundle(A, B, A[..16], C);
        // The cut message ends the packet, so C is not handed out although it is intact.
        Assert.Equal(["/a", "/b"], Addresses(packet, out var error));
        Assert.Equal(OscDecodeError.ArgumentsPastEnd, error);
    }

    [Fact]
    public void Random_and_mutated_bytes_never_throw()
    {
        // The fixed seed repeats the same packets in each run, so a failure can be reproduced.
        var random = new Random(20);
        var valid = Bundle(A, Bundle(C, D), B);
        for (int round = 0; round < 20_000; round++)
        {
            byte[] packet;
            if (round % 2 == 0)
            {
                // Even rounds use 0 to 63 random bytes, as the upper bound is exclusive; few of
                // these get past the first checks.
                packet = new byte[random.Next(0, 64)];
                random.NextBytes(packet);
            }
            else
            {
                // Odd rounds overwrite one to three bytes of a sound packet and then cut it
                // anywhere from empty to full length, which reaches the deeper checks. The clone
                // keeps the sound packet whole for later rounds.
                packet = (byte[])valid.Clone();
                for (int flips = random.Next(1, 4); flips > 0; flips--) packet[random.Next(packet.Length)] = (byte)random.Next(256);
                packet = packet[..random.Next(packet.Length + 1)];
            }
            var reader = new OscPacketReader(packet);
            while (reader.TryRead(out var message))
            {
                var args = message.ReadArguments();
                // Tries each type in turn until one fits. If none does, the loop ends although
                // arguments remain, so it cannot spin on one that these reads do not take.
                while (args.Remaining > 0 && (args.TryReadInt32(out _) || args.TryReadFloat32(out _) || args.TryReadString(out _) || args.TryReadBlob(out _)))
                {
                }
            }
        }
    }

    [Fact]
    public void Reading_allocates_nothing()
    {
        var packet = Bundle(A, Bundle(C, D), B);
        int Read()
        {
            int strings = 0;
            var reader = new OscPacketReader(packet);
            while (reader.TryRead(out var message))
            {
                var args = message.ReadArguments();
                args.TryReadInt32(out _);
                args.TryReadFloat32(out _);
                // Only A and C have a string where this read finds one, so a pass over the packet
                // returns 2.
                if (args.TryReadString(out _)) strings++;
            }
            return strings;
        }
        // A first pass outside the measurement keeps one-time costs of the first call out of the
        // count.
        Read();
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Read();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
