namespace Kavo.Engine;

public sealed partial class RenderSystem
{
    private readonly List<SkinnedMeshRenderer> _staleBlendShapes = new();
    private readonly BlendShapeBatch _blendShapes = new();

    /// <summary>Deforms, before the first camera, every renderer the frame's cameras may draw: blend shapes side by side on the
    /// CPU, then skinning, so no deformation falls between two cameras' passes.</summary>
    private void DeformFrame(int frame)
    {
        int layers = FrameLayers();
        ApplyBlendShapes(layers);
        foreach (var renderer in _renderers)
            if (renderer is SkinnedMeshRenderer { IsActiveAndEnabled: true } && (layers & (1 << renderer.Node.Layer)) != 0) PrepareDraw(renderer, frame, out _);
    }

    private int FrameLayers()
    {
        int layers = 0;
        foreach (var camera in _frameCameras)
            if (camera.IsAlive && camera.IsActiveAndEnabled) layers |= camera.cullingMask;
        return layers;
    }

    /// <summary>Applies the changed blend-shape weights of every renderer the frame's cameras may draw, side by side on the CPU.</summary>
    /// <remarks>
    /// Each renderer blends into its own copy of its vertices, so renderers go in parallel; what the cameras then prepare
    /// finds the vertices up to date. Renderers a camera enables during the frame are blended when they are drawn.
    /// </remarks>
    private void ApplyBlendShapes(int layers)
    {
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
