using System.Buffers.Binary;
using Kavo.Engine;
using Kavo.Host.Tracking;
using KavoAvatar;

namespace Kavo.Host.Tests.Tracking;

/// <summary>A datagram as face and body trackers send it every frame: one bundle with the root pose, 55 bone poses,
/// 52 blend-shape values in the property spelling and the apply.</summary>
internal static class TrackerBundle
{
    public static byte[] Typical()
    {
        var elements = new List<byte[]> { Message("/VMC/Ext/Root/Pos", "sfffffff", "root", 0, 0, 0, 0, 0, 0, 1) };
        foreach (var bone in VmcBones.Names)
        {
            var rotation = Quat.Euler(bone.Length, 2 * bone.Length, 0);
            elements.Add(Message("/VMC/Ext/Bone/Pos", "sfffffff", bone, 0.01f, 0.1f, 0, rotation.X, rotation.Y, rotation.Z, rotation.W));
        }
        for (int i = 0; i < VmcBlendShapeNames.Coefficients.Count; i++)
        {
            string name = VmcBlendShapeNames.Coefficients[i];
            string property = name.EndsWith("_L") ? name[..^2] + "Left" : name.EndsWith("_R") ? name[..^2] + "Right" : name;
            elements.Add(Message("/VMC/Ext/Blend/Val", "sf", char.ToUpperInvariant(property[0]) + property[1..], i / 52f));
        }
        elements.Add(Message("/VMC/Ext/Blend/Apply", ""));
        var bundle = new List<byte>([.. "#bundle\0"u8, 0, 0, 0, 0, 0, 0, 0, 1]);
        foreach (var element in elements)
        {
            var size = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(size, element.Length);
            bundle.AddRange(size);
            bundle.AddRange(element);
        }
        return bundle.ToArray();
    }

    private static byte[] Message(string address, string tags, string name = "", params float[] values)
    {
        var buffer = new byte[OscMessageWriter.HeaderLength(address, tags) + (tags.Length > 0 ? OscMessageWriter.StringLength(name) + 4 * values.Length : 0)];
        var writer = new OscMessageWriter(buffer, address, tags);
        if (tags.Length > 0) writer.WriteString(name);
        foreach (float value in values) writer.WriteFloat32(value);
        writer.Finish();
        return buffer;
    }
}
