using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace KavoAvatar;

/// <summary>Reads the messages of one OSC packet (a datagram): a message, or a bundle of messages and bundles nested
/// in any order, depth first.</summary>
/// <remarks>
/// Made for input from the network: any bytes at all give messages or an <see cref="Error"/>, never an exception,
/// and nothing is allocated. Each message is checked whole (address, type tags, every argument, no bytes left over)
/// before it is handed out. Time tags are skipped: bundles are read at once, in order.
/// </remarks>
public ref struct OscPacketReader
{
    /// <summary>Bundles inside bundles beyond this depth make the packet unreadable.</summary>
    public const int MaxNesting = 16;

    /// <summary>"#bundle", its terminator and the 8-byte time tag.</summary>
    private const int BundleHeaderLength = 16;

    private static readonly ulong s_bundleTag = BinaryPrimitives.ReadUInt64LittleEndian("#bundle\0"u8);

    private readonly ReadOnlySpan<byte> _packet;
    private BundleEnds _bundleEnds;
    private int _depth;
    private int _position;
    private bool _started;
    private bool _finished;

    public OscPacketReader(ReadOnlySpan<byte> packet) => _packet = packet;

    /// <summary>Why reading stopped early; <see cref="OscDecodeError.None"/> while the packet reads well.</summary>
    public OscDecodeError Error { get; private set; }

    /// <summary>Checks a whole packet; <paramref name="messageCount"/> counts its messages.</summary>
    public static OscDecodeError Validate(ReadOnlySpan<byte> packet, out int messageCount)
    {
        var reader = new OscPacketReader(packet);
        messageCount = 0;
        while (reader.TryRead(out _)) messageCount++;
        return reader.Error;
    }

    /// <summary>The next message; false at the end of the packet or at the first error.</summary>
    public bool TryRead(out OscMessage message)
    {
        message = default;
        if (_finished) return false;
        if (!_started)
        {
            _started = true;
            if (!CheckElement(_packet)) return false;
            if (!IsBundle(_packet)) return Finish(TryParseMessage(_packet, out message));
            if (!EnterBundle(0, _packet.Length)) return false;
        }
        while (_depth > 0)
        {
            int end = _bundleEnds[_depth - 1];
            if (_position == end)
            {
                _depth--;
                continue;
            }
            if (end - _position < 4) return Fail(OscDecodeError.BadElementSize);
            int size = BinaryPrimitives.ReadInt32BigEndian(_packet[_position..]);
            int start = _position + 4;
            if (size <= 0 || (size & 3) != 0 || size > end - start) return Fail(OscDecodeError.BadElementSize);
            _position = start + size;
            var element = _packet.Slice(start, size);
            if (IsBundle(element))
            {
                if (!EnterBundle(start, size)) return false;
                continue;
            }
            if (TryParseMessage(element, out message)) return true;
            return false;
        }
        _finished = true;
        return false;
    }

    private bool EnterBundle(int start, int length)
    {
        if (length < BundleHeaderLength) return Fail(OscDecodeError.TruncatedBundle);
        if (_depth == MaxNesting) return Fail(OscDecodeError.NestingTooDeep);
        _bundleEnds[_depth++] = start + length;
        _position = start + BundleHeaderLength;
        return true;
    }

    private bool CheckElement(ReadOnlySpan<byte> element)
    {
        if (element.IsEmpty) return Fail(OscDecodeError.Empty);
        if ((element.Length & 3) != 0) return Fail(OscDecodeError.NotMultipleOfFour);
        return true;
    }

    private static bool IsBundle(ReadOnlySpan<byte> element) =>
        element.Length >= 8 && BinaryPrimitives.ReadUInt64LittleEndian(element) == s_bundleTag;

    private bool TryParseMessage(ReadOnlySpan<byte> data, out OscMessage message)
    {
        message = default;
        if (data[0] != (byte)'/') return Fail(OscDecodeError.NotOsc);
        var error = OscArgumentLayout.MeasureString(data, out int addressLength, out int addressText);
        if (error != OscDecodeError.None) return Fail(error);
        var address = data[..addressText];
        var rest = data[addressLength..];
        if (rest.IsEmpty)
        {
            // Early senders left out the type tags of a message without arguments.
            message = new OscMessage(address, default, default);
            return true;
        }
        if (rest[0] != (byte)',') return Fail(OscDecodeError.MissingTypeTags);
        error = OscArgumentLayout.MeasureString(rest, out int tagsLength, out int tagsText);
        if (error != OscDecodeError.None) return Fail(error);
        var tags = rest[1..tagsText];
        var arguments = rest[tagsLength..];
        error = CheckArguments(tags, arguments);
        if (error != OscDecodeError.None) return Fail(error);
        message = new OscMessage(address, tags, arguments);
        return true;
    }

    private static OscDecodeError CheckArguments(ReadOnlySpan<byte> tags, ReadOnlySpan<byte> arguments)
    {
        int position = 0, openArrays = 0;
        foreach (byte tag in tags)
        {
            // The common numbers first, without the general measure.
            if (tag is (byte)'f' or (byte)'i')
            {
                position += 4;
                if (position > arguments.Length) return OscDecodeError.ArgumentsPastEnd;
                continue;
            }
            if (tag == (byte)'[') openArrays++;
            else if (tag == (byte)']' && --openArrays < 0) return OscDecodeError.UnbalancedArray;
            var error = OscArgumentLayout.Measure(tag, arguments[position..], out int length);
            if (error != OscDecodeError.None) return error;
            position += length;
        }
        if (openArrays != 0) return OscDecodeError.UnbalancedArray;
        return position == arguments.Length ? OscDecodeError.None : OscDecodeError.TrailingBytes;
    }

    private bool Finish(bool read)
    {
        _finished = true;
        return read;
    }

    private bool Fail(OscDecodeError error)
    {
        Error = error;
        _finished = true;
        return false;
    }

    [InlineArray(MaxNesting)]
    private struct BundleEnds
    {
        private int _first;
    }
}
