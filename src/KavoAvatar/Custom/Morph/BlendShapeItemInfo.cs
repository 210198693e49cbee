using Kavo.Engine;

namespace KavoAvatar;

/// <summary>One blend shape copied out of a mesh: its frames in mesh order.</summary>
public sealed class BlendShapeItemInfo
{
    public const string INVALID_NAME = "invalid";

    public List<BlendShapeFrameInfo> frameInfos = new();

    /// <summary>The name of the first frame, or "invalid" for a blend shape without frames.</summary>
    public string name => frameInfos.Count > 0 ? frameInfos[0].blendShapeName : INVALID_NAME;

    /// <summary>Every blend shape of <paramref name="mesh"/> with all its frames, in mesh order.</summary>
    public static List<BlendShapeItemInfo> ReadAll(Mesh mesh)
    {
        var items = new List<BlendShapeItemInfo>(mesh.BlendShapeCount);
        for (int s = 0; s < mesh.BlendShapeCount; s++)
        {
            var item = new BlendShapeItemInfo();
            for (int f = 0; f < mesh.GetBlendShapeFrameCount(s); f++) item.frameInfos.Add(BlendShapeFrameInfo.Construct(mesh, s, f)!);
            items.Add(item);
        }
        return items;
    }

    /// <summary>Frames with as many offsets as <paramref name="vertexCount"/>: only those fit a mesh of that many vertices.</summary>
    public bool fits(int vertexCount) => frameInfos.TrueForAll(f => f.vertexCount == vertexCount);

    public BlendShapeItemInfo Clone() => new() { frameInfos = frameInfos.ConvertAll(f => f.Clone()) };
}
