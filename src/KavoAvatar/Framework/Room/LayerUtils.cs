using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Hands out the render layers 5 to 29, one per role, and puts a model on its layer.</summary>
/// <remarks>Layers 0 to 4 are reserved and never handed out. The table lives for the whole process. Main thread only.</remarks>
public static class LayerUtils
{
    public const string TAG = "LayerUtils";

    private const int LayerCount = 30;
    private const int FirstRoleLayer = 5;
    private const int Reserved = -1;
    private const int Free = 0;
    private const int InUse = 1;

    private static List<int>? sLayerIDList;

    private static List<int> Layers => sLayerIDList ??= Enumerable.Range(0, LayerCount).Select(i => i < FirstRoleLayer ? Reserved : Free).ToList();

    /// <summary>The lowest free layer, now in use; -1 when all 25 are in use.</summary>
    public static int allocLayerID()
    {
        int layer = Layers.IndexOf(Free);
        if (layer >= 0) Layers[layer] = InUse;
        KLog.d(TAG, "alloc layer: " + layer);
        return layer;
    }

    /// <summary>Frees <paramref name="layerID"/>; reserved, negative and out-of-range layers stay as they are.</summary>
    public static void recycleLayerID(int layerID)
    {
        if (layerID >= 0 && layerID < LayerCount && Layers[layerID] != Reserved) Layers[layerID] = Free;
        KLog.d(TAG, "recycle layer: " + layerID);
    }

    /// <summary>Puts <paramref name="obj"/> and, depth first, all its descendants on <paramref name="layer"/>.</summary>
    public static void setLayerRecursion(Node? obj, int layer)
    {
        if (obj is null) return;
        obj.Layer = layer;
        foreach (var child in obj.Children) setLayerRecursion(child, layer);
    }

    internal static void ResetForTests() => sLayerIDList = null;
}
