using System.Buffers.Binary;

namespace KavoAvatar;

/// <summary>Reads the arguments of an <see cref="OscMessage"/> in tag order.</summary>
/// <remarks>A read whose type does not match the next tag returns false and reads nothing, so a caller can check a
/// message against the arguments it expects without exceptions.</remarks>
public ref struct OscArgumentReader
{
    private readonly ReadOnlySpan<byte> _tags;
    private readonly ReadOnlySpan<byte> _data;
    private int _tag;
    private int _position;

    internal OscArgumentReader(ReadOnlySpan<byte> tags, ReadOnlySpan<byte> data)
    {
        _tags = tags;
        _data = data;
    }

    /// <summary>Tags not read yet.</summary>
    public readonly int Remaining => _tags.Length - _tag;

    public bool TryReadInt32(out int value)
    {
        value = 0;
        if (!Take((byte)'i', out var bytes)) return false;
        value = BinaryPrimitives.ReadInt32BigEndian(bytes);
        return true;
    }

    public bool TryReadFloat32(out float value)
    {
        value = 0;
        if (!Take((byte)'f', out var bytes)) return false;
        value = BinaryPrimitives.ReadSingleBigEndian(bytes);
        return true;
    }

    /// <summary>Reads a string ('s') as UTF-8 bytes without its terminator.</summary>
    public bool TryReadString(out ReadOnlySpan<byte> utf8)
    {
        utf8 = default;
        if (!Take((byte)'s', out var bytes)) return false;
        utf8 = bytes[..bytes.IndexOf((byte)0)];
        return true;
    }

    /// <summary>Reads a blob's data.</summary>
    public bool TryReadBlob(out ReadOnlySpan<byte> data)
    {
        data = default;
        if (!Take((byte)'b', out var bytes)) return false;
        data = bytes.Slice(4, BinaryPrimitives.ReadInt32BigEndian(bytes));
        return true;
    }

    private bool Take(byte tag, out ReadOnlySpan<byte> bytes)
    {
        bytes = default;
        if (_tag >= _tags.Length || _tags[_tag] != tag) return false;
        var rest = _data[_position..];
        int length = 4;
        if (tag is not ((byte)'f' or (byte)'i') && OscArgumentLayout.Measure(tag, rest, out length) != OscDecodeError.None) return false;
        if (length > rest.Length) return false;
        bytes = rest[..length];
        _tag++;
        _position += length;
        return true;
    }
}
