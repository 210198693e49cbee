using System.Globalization;

namespace KavoAvatar.Tests.Room.Mirror;

/// <summary>Builds OSC test datagrams from a compact description: tags "ifsb" and one value per tag.</summary>
internal static class OscEncoding
{
    /// <summary>Encodes with <see cref="OscMessageWriter"/>; blobs are byte arrays, floats and ints their values.</summary>
    public static byte[] Message(string address, string tags, params object[] args)
    {
        int length = OscMessageWriter.HeaderLength(address, tags);
        for (int i = 0; i < tags.Length; i++)
            length += tags[i] switch
            {
                's' => OscMessageWriter.StringLength((string)args[i]),
                'b' => OscMessageWriter.BlobLength(((byte[])args[i]).Length),
                _ => 4,
            };
        var buffer = new byte[length];
        var writer = new OscMessageWriter(buffer, address, tags);
        for (int i = 0; i < tags.Length; i++)
        {
            switch (tags[i])
            {
                case 'i': writer.WriteInt32(Convert.ToInt32(args[i], CultureInfo.InvariantCulture)); break;
                case 'f': writer.WriteFloat32(Convert.ToSingle(args[i], CultureInfo.InvariantCulture)); break;
                case 's': writer.WriteString((string)args[i]); break;
                default: writer.WriteBlob((byte[])args[i]); break;
            }
        }
        Assert.Equal(length, writer.Finish());
        return buffer;
    }

    /// <summary>A bundle (time tag "immediately") of the given elements, each a message or a bundle.</summary>
    public static byte[] Bundle(params byte[][] elements)
    {
        var bundle = new List<byte>("#bundle\0"u8.ToArray());
        bundle.AddRange([0, 0, 0, 0, 0, 0, 0, 1]);
        foreach (var element in elements)
        {
            bundle.AddRange(BigEndian(element.Length));
            bundle.AddRange(element);
        }
        return bundle.ToArray();
    }

    public static byte[] BigEndian(int value) => [(byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value];

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "").Replace("|", ""));
}
