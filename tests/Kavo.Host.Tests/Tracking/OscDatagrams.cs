/*
 * Builds the bytes of OSC messages and bundles for the tracking tests. Message writes one message
 * from an address, type tags and text values; BlendValue, Apply and Bone use it for particular VMC
 * messages, and Bundle packs finished elements into one datagram.
 */
using System.Globalization;
using KavoAvatar;

namespace Kavo.Host.Tests.Tracking;

/// <summary>Test datagrams written with our OSC writer, values given in text as oscsend takes them.</summary>
internal static class OscDatagrams
{
    /// <summary>
    /// Needs one value for each type tag, in the same order.
    /// </summary>
    public static byte[] Message(string address, string types, params string[] values)
    {
        // The buffer is sized exactly beforehand: the header, 4 bytes for each number and the
        // encoded length of each string.
        int length = OscMessageWriter.HeaderLength(address, types);
        for (int i = 0; i < types.Length; i++) length += types[i] == 's' ? OscMessageWriter.StringLength(values[i]) : 4;
        var buffer = new byte[length];
        var writer = new OscMessageWriter(buffer, address, types);
        for (int i = 0; i < types.Length; i++)
        {
            switch (types[i])
            {
                case 'i': writer.WriteInt32(int.Parse(values[i], CultureInfo.InvariantCulture)); break;
                case 'f': writer.WriteFloat32(float.Parse(values[i], CultureInfo.InvariantCulture)); break;
                default: writer.WriteString(values[i]); break;
            }
        }
        writer.Finish();
        return buffer;
    }

    /// <summary>
    /// The "R" format survives the trip through text, so the float written equals the one given.
    /// </summary>
    public static byte[] BlendValue(string name, float value) =>
        Message("/VMC/Ext/Blend/Val", "sf", name, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// Built once and shared, so callers must not change the array.
    /// </summary>
    public static byte[] Apply { get; } = Message("/VMC/Ext/Blend/Apply", "");

    /// <summary>
    /// Seven floats are expected: position x, y, z, then the rotation quaternion x, y, z, w.
    /// </summary>
    public static byte[] Bone(string name, params float[] positionAndRotation) =>
        Message("/VMC/Ext/Bone/Pos", "sfffffff", [name, .. positionAndRotation.Select(v => v.ToString("R", CultureInfo.InvariantCulture))]);

    /// <summary>A bundle (time tag "immediately") of messages and bundles.</summary>
    public static byte[] Bundle(params byte[][] elements)
    {
        var bundle = new List<byte>("#bundle\0"u8.ToArray());
        bundle.AddRange([0, 0, 0, 0, 0, 0, 0, 1]);
        foreach (var element in elements)
        {
            int n = element.Length;
            // Each element is preceded by its size, highest byte first: 300 bytes gives 0, 0, 1,
            // 44.
            bundle.AddRange([(byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n]);
            bundle.AddRange(element);
        }
        return bundle.ToArray();
    }
}
