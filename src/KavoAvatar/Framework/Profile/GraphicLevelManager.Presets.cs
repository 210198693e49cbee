namespace KavoAvatar;

public sealed partial class GraphicLevelManager
{
    private UniversalRenderPipelineConfig? _universalRenderPipelineConfig;

    /// <summary>The render-pipeline presets and the one in force; created on first use.</summary>
    public UniversalRenderPipelineConfig getUniversalRenderPipelineConfig() => _universalRenderPipelineConfig ??= new UniversalRenderPipelineConfig();

    partial void applyUrpPreset(GraphicLevel level) =>
        getUniversalRenderPipelineConfig().SetUrpLevel(UniversalRenderPipelineConfig.GetUrpLevel(level));
}
