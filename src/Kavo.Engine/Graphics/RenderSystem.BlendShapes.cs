namespace Kavo.Engine;

public sealed partial class RenderSystem
{
    private readonly List<SkinnedMeshRenderer> _staleBlendShapes = new();
    private readonly BlendShapeBatch _blendShapes = new();

    /// <summary>Applies the changed blend-shape weights of every renderer the frame's cameras may draw, side by side on the CPU.</summary>
    /// <remarks>
    /// Each renderer blends into its own copy of its vertices, so renderers go in parallel; what the cameras then prepare
    /// finds the vertices up to date. Renderers a camera enables during the frame are blended when they are drawn.
    /// </remarks>
    private void ApplyBlendShapes()
    {
        int layers = 0;
        foreach (var camera in _frameCameras)
            if (camera.IsAlive && camera.IsActiveAndEnabled) layers |= camera.cullingMask;
        _staleBlendShapes.Clear();
        foreach (var renderer in _renderers)
            if (renderer is SkinnedMeshRenderer { IsActiveAndEnabled: true, BlendShapesStale: true } skinned && (layers & (1 << renderer.Node.Layer)) != 0)
                _staleBlendShapes.Add(skinned);
        try
        {
            _blendShapes.Run(_staleBlendShapes);
        }
        finally
        {
            _staleBlendShapes.Clear();
        }
    }
}
