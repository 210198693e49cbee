using System.Buffers.Binary;

namespace KavoAvatar;

/// <summary>How many bytes each OSC argument takes, for reading and for checking messages.</summary>
/// <remarks>Knows the OSC 1.0 types (i f s b) and the common extensions (h t d S c r m, and T F N I [ ] without data),
/// so that messages carrying them can still be read past.</remarks>
internal static class OscArgumentLayout
{
    /// <summary>The length of the argument of type <paramref name="tag"/> at the start of <paramref name="data"/>.</summary>
    public static OscDecodeError Measure(byte tag, ReadOnlySpan<byte> data, out int length)
    {
        length = 0;
        switch (tag)
        {
            case (byte)'i' or (byte)'f' or (byte)'c' or (byte)'r' or (byte)'m':
                length = 4;
                break;
            case (byte)'h' or (byte)'t' or (byte)'d':
                length = 8;
                break;
            case (byte)'T' or (byte)'F' or (byte)'N' or (byte)'I' or (byte)'[' or (byte)']':
                return OscDecodeError.None;
            case (byte)'s' or (byte)'S':
                return MeasureString(data, out length);
            case (byte)'b':
                if (data.Length < 4) return OscDecodeError.ArgumentsPastEnd;
                int size = BinaryPrimitives.ReadInt32BigEndian(data);
                // A negative length is as impossible as one past the end.
                if (size < 0 || size > data.Length - 4) return OscDecodeError.BlobPastEnd;
                length = 4 + Padded(size);
                if (length > data.Length) return OscDecodeError.BlobPastEnd;
                return OscDecodeError.None;
            default:
                return OscDecodeError.UnknownTypeTag;
        }
        return length <= data.Length ? OscDecodeError.None : OscDecodeError.ArgumentsPastEnd;
    }

    /// <summary>The padded length of the string at the start of <paramref name="data"/>, terminator included.</summary>
    public static OscDecodeError MeasureString(ReadOnlySpan<byte> data, out int length) => MeasureString(data, out length, out _);

    /// <summary>As <see cref="MeasureString(ReadOnlySpan{byte}, out int)"/>, with the length of the text itself.</summary>
    public static OscDecodeError MeasureString(ReadOnlySpan<byte> data, out int length, out int textLength)
    {
        textLength = data.IndexOf((byte)0);
        length = textLength < 0 ? 0 : Padded(textLength + 1);
        if (textLength < 0 || length > data.Length) return OscDecodeError.UnterminatedString;
        return OscDecodeError.None;
    }

    public static int Padded(int length) => (length + 3) & ~3;
}
