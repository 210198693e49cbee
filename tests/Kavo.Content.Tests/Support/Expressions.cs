using Kavo.Engine;

namespace Kavo.Content.Tests.Support;

/// <summary>Sets expression blend shapes by name on every skinned renderer of a model that has them.</summary>
public static class Expressions
{
    /// <summary>Sets each named shape to its weight (0..1); answers how many renderers took at least one.</summary>
    public static int Set(Node model, params (string Shape, float Weight)[] weights)
    {
        int renderers = 0;
        foreach (var renderer in model.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            bool took = false;
            foreach (var (shape, weight) in weights)
            {
                int index = renderer.SharedMesh?.GetBlendShapeIndex(shape) ?? -1;
                if (index < 0) continue;
                renderer.SetBlendShapeWeight(index, weight * 100f);
                took = true;
            }
            if (took) renderers++;
        }
        return renderers;
    }
}
