/*
 * Follows a preset from level to file to engine. A test writes JSON into its own temporary
 * resource folder, changes the level through the manager, and compares the pipeline settings,
 * frame-rate cap and vertical sync with what the file said. FullPreset sets values that differ
 * from the defaults, so a field that was not copied, or was left over from an earlier preset,
 * shows up. The comparisons walk the fields of UrpConfig by reflection instead of listing them by
 * hand.
 */
using System.Reflection;
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Profile;

/// <summary>Render-pipeline presets: which file a level reads and what it writes into the engine.</summary>
public sealed class UrpPresetTests : AvatarTest
{
    // Every field away from its default, the cascade border too.
    private const string FullPreset = """
        {
          "limitFrame": true, "limitFPS": 48, "supportsCameraDepthTexture": true, "supportsCameraOpaqueTexture": true,
          "supportsTerrainHoles": true, "msaaQuality": 8, "upscalingFilterSelection": 2, "renderScale": 0.5,
          "mainLightRenderingMode": 0, "supportsMainLightShadows": false, "mainLightShadowmapResolution": 256,
          "additionalLightsRenderingMode": 2, "supportsAdditionalLightShadows": true, "additionalLightsShadowmapResolution": 128,
          "maxAdditionalLightsCount": 7, "reflectionProbeBlending": true, "reflectionProbeBoxProjection": true,
          "shadowDistance": 3.5, "shadowCascadeCount": 4, "cascadeBorder": 9, "shadowDepthBias": 0.25,
          "shadowNormalBias": 0.75, "supportsSoftShadows": true
        }
        """;

    private readonly InProcessHost _host;
    /// <summary>
    /// Starts empty, so a preset that the test has not written with With counts as missing.
    /// </summary>
    private readonly PresetFolder _folder = new();

    public UrpPresetTests()
    {
        // Installed after the base class has reset the statics.
        _host = InProcessHost.Install();
        Engine.Assets.ResourcesFolder = _folder.Root;
    }

    public override void Dispose()
    {
        // The base class is torn down while the folder still exists; the files go last.
        base.Dispose();
        _folder.Dispose();
    }

    private static GraphicLevelManager Manager => GraphicLevelManager.getInstance();

    private static UniversalRenderPipelineConfig Presets => Manager.getUniversalRenderPipelineConfig();

    /// <summary>
    /// Public instance fields only. A field added to UrpConfig is picked up by the tests that loop
    /// over this, and then needs a partner of the same name in RenderPipelineSettings.
    /// </summary>
    private static FieldInfo[] PresetFields => typeof(UrpConfig).GetFields(BindingFlags.Instance | BindingFlags.Public);

    /// <summary>
    /// The last two rows cast plain numbers to the enum, which C# allows without a member of that
    /// value; both must land on the high preset rather than throw.
    /// </summary>
    [Theory]
    [InlineData(GraphicLevel.HIGH, UrpLevel.HighConfig, "framework/PipelineSettings/HighConfig")]
    [InlineData(GraphicLevel.MEDIEM, UrpLevel.MediumUrpConfig, "framework/PipelineSettings/MediumUrpConfig")]
    [InlineData(GraphicLevel.LOW, UrpLevel.LowUrpConfig, "framework/PipelineSettings/LowUrpConfig")]
    [InlineData((GraphicLevel)3, UrpLevel.HighConfig, "framework/PipelineSettings/HighConfig")]
    [InlineData((GraphicLevel)(-1), UrpLevel.HighConfig, "framework/PipelineSettings/HighConfig")]
    public void A_level_maps_to_its_preset_and_the_preset_to_its_file(GraphicLevel level, UrpLevel preset, string path)
    {
        Assert.Equal(preset, UniversalRenderPipelineConfig.GetUrpLevel(level));
        Assert.Equal(path, UniversalRenderPipelineConfig.GetPresetPath(preset));
    }

    [Fact]
    public void The_preset_fields_are_the_pipeline_settings_fields_with_the_same_types_and_defaults()
    {
        var preset = new UrpConfig();
        var settings = new RenderPipelineSettings();
        // The check runs one way: each preset field needs its counterpart, while a settings field
        // that the preset lacks goes unnoticed.
        foreach (var field in PresetFields)
        {
            var target = typeof(RenderPipelineSettings).GetField(field.Name);
            Assert.True(target is not null, $"the pipeline settings have no field {field.Name}");
            Assert.Equal(field.FieldType, target.FieldType);
            Assert.Equal(field.GetValue(preset), target.GetValue(settings));
        }
    }

    [Fact]
    public void setLevel_LOW_reads_the_LowUrpConfig_file_and_writes_every_field_but_the_cascade_border()
    {
        _folder.With("LowUrpConfig", FullPreset);
        // Set to 1 beforehand so that the 0 asserted below can only come from applying the preset.
        QualitySettings.vSyncCount = 1;
        // The same text parsed separately gives the expected values, so the loop below needs no
        // second list of them.
        var written = KavoJsonUtil.DeserializeObject<UrpConfig>(FullPreset)!;

        Manager.setLevel(GraphicLevel.LOW);

        var settings = RenderPipeline.settings;
        foreach (var field in PresetFields.Where(f => f.Name != nameof(UrpConfig.cascadeBorder)))
            Assert.Equal(field.GetValue(written), typeof(RenderPipelineSettings).GetField(field.Name)!.GetValue(settings));
        // The file says 9, but the engine keeps its 3; the 9 is found only in AppliedConfig, as
        // asserted below.
        Assert.Equal(3f, settings.cascadeBorder);
        Assert.Equal(0, QualitySettings.vSyncCount);
        // Comes from limitFPS, which counts here because limitFrame is true.
        Assert.Equal(48, Application.targetFrameRate);
        Assert.Equal(UrpLevel.LowUrpConfig, Presets.AppliedLevel);
        Assert.Equal(9f, Presets.AppliedConfig!.cascadeBorder);
        // The match is exact, in number, order and text. The second message lists the values that
        // are stored without affecting the drawing; msaaQuality and renderScale, for instance, are
        // not among them.
        Assert.Equal(
        [
            "SetUrpLevel applied: framework/PipelineSettings/LowUrpConfig",
            "LowUrpConfig kept as values, not drawn by this renderer: supportsCameraDepthTexture=true, supportsCameraOpaqueTexture=true, "
                + "supportsTerrainHoles=true, upscalingFilterSelection=2, supportsAdditionalLightShadows=true, additionalLightsShadowmapResolution=128, "
                + "reflectionProbeBlending=true, reflectionProbeBoxProjection=true, shadowCascadeCount=4; cascadeBorder=9 carried only",
        ], _host.Messages(UniversalRenderPipelineConfig.TAG, HostLevel.Info));
    }

    [Fact]
    public void Fields_a_preset_lacks_take_their_defaults_and_without_a_cap_the_frame_rate_is_unlimited()
    {
        // The high preset moves the settings away from their defaults first; the medium one then
        // names just two fields, so the others show whether defaults or leftovers are used.
        _folder.With("HighConfig", FullPreset).With("MediumUrpConfig", """{"limitFrame": false, "msaaQuality": 2}""");
        Manager.setLevel(GraphicLevel.HIGH);

        // Though updateLevel tells no listener, it applies the preset as setLevel does.
        Manager.updateLevel(GraphicLevel.MEDIEM);

        var settings = RenderPipeline.settings;
        // With limitFrame false, the cap of 48 set by the high preset is replaced by -1, which
        // means no limit.
        Assert.Equal(-1, Application.targetFrameRate);
        Assert.Equal(2, settings.msaaQuality);
        // This and the next two values were 0.5, false and 7 under the high preset; they return to
        // the defaults of UrpConfig instead of carrying over.
        Assert.Equal(1f, settings.renderScale);
        Assert.True(settings.supportsMainLightShadows);
        Assert.Equal(4, settings.maxAdditionalLightsCount);
        Assert.Equal(UrpLevel.MediumUrpConfig, Presets.AppliedLevel);
    }

    /// <summary>
    /// A null argument means that no file is written at all, whereas the text "null" is a file
    /// whose JSON parses but yields no object. The rows between them cover broken syntax, a word
    /// for a number, a number for a boolean, and an array for an object.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot be read: no text asset 'framework/PipelineSettings/LowUrpConfig'")]
    [InlineData("{\"msaaQuality\": 2", "is not a valid preset")]
    [InlineData("{\"msaaQuality\": \"four\"}", "is not a valid preset")]
    [InlineData("{\"supportsMainLightShadows\": 1}", "is not a valid preset")]
    [InlineData("[1, 2]", "is not a valid preset")]
    [InlineData("null", "holds no preset")]
    [InlineData("", "holds no preset")]
    public void A_preset_that_is_missing_malformed_or_of_the_wrong_types_fails_the_change_and_keeps_the_settings(string? lowPreset, string reason)
    {
        _folder.With("HighConfig", FullPreset);
        if (lowPreset is not null) _folder.With("LowUrpConfig", lowPreset);
        // Leaves recognisable values behind (8 samples, no main light shadows, 48 frames), which
        // the assertions below look for after the failure.
        Manager.setLevel(GraphicLevel.HIGH);
        var heard = new List<GraphicLevel>();
        // Registered only after the high level is set, so anything heard would come from the
        // failing change.
        Manager.registerLevelChangeListener(new Listener(heard));

        var failure = Assert.Throws<InvalidDataException>(() => Manager.setLevel(GraphicLevel.LOW));

        Assert.StartsWith("render-pipeline preset 'framework/PipelineSettings/LowUrpConfig' " + reason, failure.Message);
        // The exception leaves setLevel before listeners are told. Keep the order of reading and
        // checking the preset first, then writing settings, then notifying; otherwise a bad file
        // would leave a half-made change.
        Assert.Empty(heard);
        Assert.Equal(8, RenderPipeline.settings.msaaQuality);
        Assert.False(RenderPipeline.settings.supportsMainLightShadows);
        Assert.Equal(48, Application.targetFrameRate);
        Assert.Equal(UrpLevel.HighConfig, Presets.AppliedLevel);
    }

    private sealed class Listener(List<GraphicLevel> heard) : IGraphicLevelChangeListener
    {
        public void onChange(GraphicLevel level) => heard.Add(level);
    }
}
