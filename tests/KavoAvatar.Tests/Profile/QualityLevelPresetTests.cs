/*
 * Drives the preset change from the host's side: a test sends the configuration value through the
 * bridge, lets a frame run, and reads back the applied preset and the engine's pipeline settings.
 * The value 10 gives the medium preset, 20 the low one, and 5 applies none.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Profile;

/// <summary>The host's "qualityLevel" configuration change applies the preset of the level it selects.</summary>
public sealed class QualityLevelPresetTests : BridgeTest
{
    private static UniversalRenderPipelineConfig Presets => GraphicLevelManager.getInstance().getUniversalRenderPipelineConfig();

    [Theory]
    [InlineData("10", UrpLevel.MediumUrpConfig, 2)]
    [InlineData("20", UrpLevel.LowUrpConfig, 1)]
    public void A_quality_level_applies_its_preset(string value, UrpLevel preset, int msaa)
    {
        HostCallsThenFrame(t => t.ConfigChange("qualityLevel", value));

        Assert.Equal(preset, Presets.AppliedLevel);
        Assert.Equal(msaa, RenderPipeline.settings.msaaQuality);
    }

    [Fact]
    public void Quality_level_5_applies_no_preset()
    {
        HostCallsThenFrame(t => t.ConfigChange("qualityLevel", "5"));

        // HIGH is also the starting level, so the null here is what shows that no preset was
        // applied.
        Assert.Null(Presets.AppliedLevel);
        Assert.Equal(GraphicLevel.HIGH, GraphicLevelManager.getInstance().getLevel());
    }

    [Fact]
    public void A_missing_preset_fails_only_its_own_action_with_an_error_naming_the_file()
    {
        // Applied while the preset files can still be found, so that there is a known state
        // (medium, 2 samples) for the failed change to leave alone.
        HostCallsThenFrame(t => t.ConfigChange("qualityLevel", "10"));
        using var folder = new PresetFolder();
        Engine.Assets.ResourcesFolder = folder.Root;
        var errors = new List<string>();
        Debug.LogMessageReceived += (condition, _, type) =>
        {
            if (type == LogType.Exception) errors.Add(condition);
        };

        // Both calls go in ahead of the same frame, the failing one first; the command behind it
        // must still reach the listener.
        HostCallsThenFrame(t =>
        {
            t.ConfigChange("qualityLevel", "20");
            t.InvokeCommand(1, "cmd_after", "");
        });
        Step();

        Assert.StartsWith("InvalidDataException: render-pipeline preset 'framework/PipelineSettings/LowUrpConfig' cannot be read", Assert.Single(errors));
        Assert.Equal(UrpLevel.MediumUrpConfig, Presets.AppliedLevel);
        Assert.Equal(2, RenderPipeline.settings.msaaQuality);
        Assert.Equal(["L.onInvokeCommand(1, cmd_after, )"], Listener.Messages);
    }
}
