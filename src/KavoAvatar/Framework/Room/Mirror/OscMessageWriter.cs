using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace KavoAvatar;

/// <summary>Writes one OSC 1.0 message into a buffer: the padded address, the type-tag string, then the arguments in
/// the order of the tags (int32 'i', float32 'f', string 's', blob 'b').</summary>
/// <remarks>
/// Numbers are big-endian; strings are UTF-8 with a terminating zero, padded with zeros to a multiple of 4 bytes;
/// a blob is its big-endian int32 length, its bytes and zero padding to a multiple of 4. Size the buffer with
/// <see cref="HeaderLength"/>, <see cref="StringLength"/> and <see cref="BlobLength"/>. Every argument is checked
/// against its tag, so a datagram always says what it carries.
/// </remarks>
public ref struct OscMessageWriter
{
    private readonly Span<byte> _buffer;
    private readonly string _typeTags;
    private int _position;
    private int _nextArgument;

    /// <param name="buffer">Room for the whole message; its bytes need not be zero.</param>
    /// <param name="address">The OSC address, starting with '/'.</param>
    /// <param name="typeTags">The argument types without the leading comma, each of "ifsb".</param>
    /// <exception cref="ArgumentException">The address or a tag is not valid, or the buffer is too small.</exception>
    public OscMessageWriter(Span<byte> buffer, string address, string typeTags)
    {
        if (string.IsNullOrEmpty(address) || address[0] != '/' || address.Contains('\0'))
            throw new ArgumentException($"an OSC address starts with '/' and has no zero character: '{address}'", nameof(address));
        foreach (char tag in typeTags)
            if (tag is not ('i' or 'f' or 's' or 'b'))
                throw new ArgumentException($"type tag '{tag}' is not one of i, f, s, b", nameof(typeTags));
        _buffer = buffer;
        _typeTags = typeTags;
        WritePaddedUtf8(address);
        _buffer[_position++] = (byte)',';
        foreach (char tag in typeTags) _buffer[_position++] = (byte)tag;
        _buffer[_position++] = 0;
        ZeroPad(typeTags.Length + 2);
    }

    /// <summary>Bytes of the address and the type-tag string of a message.</summary>
    public static int HeaderLength(string address, string typeTags) => StringLength(address) + Padded(typeTags.Length + 2);

    /// <summary>Bytes an OSC string takes: its UTF-8 bytes, the terminating zero and the padding; none counts as empty.</summary>
    public static int StringLength(string? text) => Padded(Encoding.UTF8.GetByteCount(text ?? string.Empty) + 1);

    /// <summary>Bytes a blob of <paramref name="dataLength"/> bytes takes: the length field, the data and the padding.</summary>
    public static int BlobLength(int dataLength) => 4 + Padded(dataLength);

    public void WriteInt32(int value)
    {
        Expect('i');
        BinaryPrimitives.WriteInt32BigEndian(_buffer[_position..], value);
        _position += 4;
    }

    public void WriteFloat32(float value)
    {
        Expect('f');
        BinaryPrimitives.WriteSingleBigEndian(_buffer[_position..], value);
        _position += 4;
    }

    /// <summary>Writes a string; none is written as the empty string.</summary>
    /// <exception cref="ArgumentException">The text holds a zero character, which would end it early for every reader.</exception>
    public void WriteString(string? text)
    {
        Expect('s');
        if (text is not null && text.Contains('\0')) throw new ArgumentException("an OSC string cannot hold a zero character", nameof(text));
        WritePaddedUtf8(text ?? string.Empty);
    }

    public void WriteBlob(scoped ReadOnlySpan<byte> data)
    {
        Expect('b');
        BinaryPrimitives.WriteInt32BigEndian(_buffer[_position..], data.Length);
        data.CopyTo(_buffer[(_position + 4)..]);
        _position += 4 + data.Length;
        ZeroPad(data.Length);
    }

    /// <summary>Writes a blob of the values as little-endian float32s, 4 bytes each.</summary>
    public void WriteBlob(scoped ReadOnlySpan<float> values) => WriteLittleEndianBlob(MemoryMarshal.AsBytes(values));

    /// <summary>Writes a blob of the values as little-endian int32s, 4 bytes each.</summary>
    public void WriteBlob(scoped ReadOnlySpan<int> values) => WriteLittleEndianBlob(MemoryMarshal.AsBytes(values));

    /// <summary>The length of the message written.</summary>
    /// <exception cref="InvalidOperationException">Arguments that the tags announce are missing.</exception>
    public readonly int Finish()
    {
        if (_nextArgument != _typeTags.Length)
            throw new InvalidOperationException($"the message announces {_typeTags.Length} arguments but {_nextArgument} were written");
        return _position;
    }

    private void Expect(char tag)
    {
        if (_nextArgument >= _typeTags.Length || _typeTags[_nextArgument] != tag)
            throw new InvalidOperationException($"argument {_nextArgument} is written as '{tag}' but the tags are \"{_typeTags}\"");
        _nextArgument++;
    }

    /// <summary>Writes the bytes of 4-byte numbers in native order, then turns each around on a big-endian machine.</summary>
    private void WriteLittleEndianBlob(scoped ReadOnlySpan<byte> numbers)
    {
        WriteBlob(numbers);
        if (BitConverter.IsLittleEndian) return;
        int start = _position - OscArgumentLayout.Padded(numbers.Length);
        for (int i = start; i < start + numbers.Length; i += 4) _buffer.Slice(i, 4).Reverse();
    }

    private void WritePaddedUtf8(string text)
    {
        int length = Encoding.UTF8.GetBytes(text, _buffer[_position..]);
        _position += length;
        _buffer[_position++] = 0;
        ZeroPad(length + 1);
    }

    /// <summary>Zeros after a field of <paramref name="fieldLength"/> bytes up to the next multiple of 4.</summary>
    private void ZeroPad(int fieldLength)
    {
        int padding = Padded(fieldLength) - fieldLength;
        _buffer.Slice(_position, padding).Clear();
        _position += padding;
    }

    private static int Padded(int length) => (length + 3) & ~3;
}
