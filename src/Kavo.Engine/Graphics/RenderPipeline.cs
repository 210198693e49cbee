namespace Kavo.Engine;

/// <summary>The current engine's render pipeline: its settings object and its camera events.</summary>
/// <remarks>Main thread only; handlers run on the main thread during rendering (frame step 6).</remarks>
public static class RenderPipeline
{
    private static RenderSystem Graphics => (Engine.Current ?? throw new InvalidOperationException("no engine has been created")).Graphics;

    /// <summary>The active pipeline's settings object.</summary>
    public static RenderPipelineSettings settings => Graphics.PipelineSettings;

    /// <summary>Raised once per camera per frame, right after that camera's pixels are complete.</summary>
    public static event Action<RenderContext, Camera>? endCameraRendering
    {
        add => Graphics.EndCameraRendering += value;
        remove => Graphics.EndCameraRendering -= value;
    }

    /// <summary>Raised before each camera renders.</summary>
    public static event Action<RenderContext, Camera>? beginCameraRendering
    {
        add => Graphics.BeginCameraRendering += value;
        remove => Graphics.BeginCameraRendering -= value;
    }
}
