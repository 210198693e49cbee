using Kavo.Engine;
using Kavo.Host.Tracking;

namespace Kavo.Host.Tests.Tracking;

/// <summary>A datagram as face and body trackers send it every frame: one bundle with the root pose, 55 bone poses,
/// 52 blend-shape values in the property spelling and the apply.</summary>
internal static class TrackerBundle
{
    public static byte[] Typical()
    {
        var elements = new List<byte[]> { OscDatagrams.Message("/VMC/Ext/Root/Pos", "sfffffff", "root", "0", "0", "0", "0", "0", "0", "1") };
        foreach (var bone in VmcBones.Names)
        {
            var rotation = Quat.Euler(bone.Length, 2 * bone.Length, 0);
            elements.Add(OscDatagrams.Bone(bone, 0.01f, 0.1f, 0, rotation.X, rotation.Y, rotation.Z, rotation.W));
        }
        for (int i = 0; i < VmcBlendShapeNames.Coefficients.Count; i++)
        {
            string name = VmcBlendShapeNames.Coefficients[i];
            string property = name.EndsWith("_L") ? name[..^2] + "Left" : name.EndsWith("_R") ? name[..^2] + "Right" : name;
            elements.Add(OscDatagrams.BlendValue(char.ToUpperInvariant(property[0]) + property[1..], i / 52f));
        }
        elements.Add(OscDatagrams.Apply);
        return OscDatagrams.Bundle([.. elements]);
    }
}
