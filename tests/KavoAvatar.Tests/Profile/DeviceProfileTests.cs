/*
 * Checks what NativeBridge.UpdateConfigEnvironment does with the profile the host returns. A test
 * prepares the reply with Answer(), sets up any lights, sky or frame rate it wants to see changed,
 * makes the call and then reads the engine state, the levels heard by the listener and the
 * bridge's warnings. The profile values are logged first, then the level and its preset are
 * applied, and only then the remaining settings. A refused profile, an unreadable preset and a
 * host without the entry point each end this sequence at a different stage.
 */
using Kavo.Engine;
using KavoAvatar.Tests.Support;

namespace KavoAvatar.Tests.Profile;

/// <summary>The device profile: asked from the host, logged, and applied as level, shadows, frame rate and sky box.</summary>
public sealed class DeviceProfileTests : AvatarTest
{
    private readonly InProcessHost _host;
    private readonly List<GraphicLevel> _heard = new();

    public DeviceProfileTests()
    {
        // Installed after the base class has reset the statics.
        _host = InProcessHost.Install();
        GraphicLevelManager.getInstance().registerLevelChangeListener(new Listener(_heard));
        // Drops whatever installing and registering may have logged, so the exact lists below hold
        // only lines of the test.
        _host.ClearLogs();
    }

    private static NativeBridge Bridge => NativeBridge.getInstance();

    private static UniversalRenderPipelineConfig Presets => GraphicLevelManager.getInstance().getUniversalRenderPipelineConfig();

    /// <summary>
    /// Read afresh from the host on each access. The bridge logs the profile at warning level even
    /// when nothing is wrong.
    /// </summary>
    private string[] Warnings => _host.Messages(NativeBridge.TAG, HostLevel.Warn);

    /// <summary>
    /// Only prepares the reply; nothing is applied until UpdateConfigEnvironment asks for it. The
    /// defaults keep shadows and sky box on.
    /// </summary>
    private void Answer(int level, int fps = 25, int shadow = 1, byte skybox = 1, byte showAvatar = 1)
    {
        _host.Profile = new PhoneConfig { level = level, fps = fps, shadow = shadow, skybox = skybox, showAvatar = showAvatar };
        _host.ProfileAnswer = true;
    }

    /// <summary>
    /// 0 selects HIGH and 20 LOW, while 5, 10 and 30 all end at MEDIEM.
    /// </summary>
    [Theory]
    [InlineData(0, GraphicLevel.HIGH)]
    [InlineData(5, GraphicLevel.MEDIEM)]
    [InlineData(10, GraphicLevel.MEDIEM)]
    [InlineData(20, GraphicLevel.LOW)]
    [InlineData(30, GraphicLevel.MEDIEM)]
    public void The_profile_level_selects_the_graphics_level_and_its_preset(int code, GraphicLevel level)
    {
        Answer(code);

        Bridge.UpdateConfigEnvironment();

        Assert.Equal(level, GraphicLevelManager.getInstance().getLevel());
        // One element means that the listener was told exactly once.
        Assert.Equal([level], _heard);
        Assert.Equal(UniversalRenderPipelineConfig.GetUrpLevel(level), Presets.AppliedLevel);
        Assert.Contains("set graphic level " + level, Warnings);
    }

    [Fact]
    public void The_profile_is_logged_and_its_frame_rate_wins_over_the_cap_of_the_preset()
    {
        Answer(0, fps: 24, showAvatar: 0);
        // Differs from the 24 of the profile, so the final value must have been set by the call.
        Application.targetFrameRate = 25;

        Bridge.UpdateConfigEnvironment();

        // The order is part of the check: the frame rate follows the graphics level, because
        // applying the preset sets a cap of its own that the profile must override.
        Assert.Equal(["skybox: 1", "showAvatar: 0", "level: 0", "fps: 24", "shadow: 1", "set graphic level HIGH", "setting new fps"], Warnings);
        Assert.Equal(24, Application.targetFrameRate);
        Assert.Equal(1, _host.ProfileQueries);
        Assert.Equal(24, Bridge.mPhoneConfig.fps);
    }

    [Fact]
    public void A_frame_rate_equal_to_the_cap_of_the_preset_is_not_set_again()
    {
        // The LOW preset caps at 25.
        Answer(20, fps: 25);

        Bridge.UpdateConfigEnvironment();

        Assert.DoesNotContain("setting new fps", Warnings);
        Assert.Equal(25, Application.targetFrameRate);
    }

    [Fact]
    public void A_profile_refused_by_the_host_changes_nothing()
    {
        // Filled with values that would each have a visible effect, so a bridge that ignored the
        // refusal would be noticed.
        _host.Profile = new PhoneConfig { level = 20, fps = 10, shadow = 0, skybox = 0 };
        _host.ProfileAnswer = false;
        Application.targetFrameRate = 25;

        Bridge.UpdateConfigEnvironment();

        Assert.Equal(1, _host.ProfileQueries);
        // The values of a refused profile are not kept either.
        Assert.Equal(default, Bridge.mPhoneConfig);
        Assert.Empty(Warnings);
        Assert.Empty(_heard);
        Assert.Null(Presets.AppliedLevel);
        Assert.Equal(25, Application.targetFrameRate);
    }

    [Fact]
    public void Shadow_0_switches_off_the_first_light_and_skybox_0_removes_the_sky_with_flat_ambient_and_custom_reflections()
    {
        var key = new Node("key").AddComponent<Light>();
        key.shadows = LightShadows.Soft;
        // A second light with shadows shows that only the first one created is switched off.
        var fill = new Node("fill").AddComponent<Light>();
        fill.shadows = LightShadows.Hard;
        // A sky has to be present, or its removal could not be seen.
        RenderSettings.skybox = new Material(Shader.Find(BuiltinShaders.UnlitName)!, "sky");
        Answer(10, shadow: 0, skybox: 0);

        Bridge.UpdateConfigEnvironment();

        Assert.Equal(LightShadows.None, key.shadows);
        Assert.Equal(LightShadows.Hard, fill.shadows);
        Assert.Null(RenderSettings.skybox);
        Assert.Equal(AmbientMode.Flat, RenderSettings.ambientMode);
        Assert.Equal(DefaultReflectionMode.Custom, RenderSettings.defaultReflectionMode);
        Assert.Equal(["close shadow", "not use skybox"], Warnings.Where(w => w is "close shadow" or "not use skybox"));
    }

    [Fact]
    public void Shadow_0_in_a_scene_without_lights_is_logged_and_harmless()
    {
        Answer(10, shadow: 0);

        Bridge.UpdateConfigEnvironment();

        Assert.Contains("close shadow", Warnings);
        // The request is logged although there is no light to change, and it does not turn into an
        // error.
        Assert.Empty(_host.Messages(NativeBridge.TAG, HostLevel.Error));
    }

    [Fact]
    public void A_preset_that_cannot_be_read_ends_the_profile_with_an_error_naming_the_file()
    {
        using var empty = new PresetFolder();
        // An empty folder takes the place of the resources, so the preset lookup finds no file.
        Engine.Assets.ResourcesFolder = empty.Root;
        var key = new Node("key").AddComponent<Light>();
        key.shadows = LightShadows.Soft;
        Application.targetFrameRate = 25;
        // Shadow, sky box and frame rate all ask for a change, so any step still carried out after
        // the failure would show.
        Answer(20, fps: 12, shadow: 0, skybox: 0);

        Bridge.UpdateConfigEnvironment();

        var error = Assert.Single(_host.Messages(NativeBridge.TAG, HostLevel.Error));
        Assert.StartsWith("UpdateConfigEnvironment failed: render-pipeline preset 'framework/PipelineSettings/LowUrpConfig' cannot be read", error);
        Assert.Empty(_heard);
        Assert.Equal(LightShadows.Soft, key.shadows);
        Assert.Equal(25, Application.targetFrameRate);
        // The level is logged before its preset is read, so this is the last warning. Listener,
        // shadows and frame rate come later and are not reached.
        Assert.Equal("set graphic level LOW", Warnings[^1]);
    }

    [Fact]
    public void A_host_without_the_profile_entry_point_is_an_error_line_and_nothing_changes()
    {
        // Entry points stay registered: start again from an empty export table.
        InternalTestHook.ResetStatics();
        // Takes the place of _host for this test, so errors are read from the local variable;
        // Warnings would still look at the earlier host.
        var host = InProcessHost.Install(HostEntryPoints.OnAvatarConfigInfo);

        Bridge.UpdateConfigEnvironment();

        Assert.StartsWith("UpdateConfigEnvironment failed: ", Assert.Single(host.Messages(NativeBridge.TAG, HostLevel.Error)));
        Assert.Equal(GraphicLevel.HIGH, GraphicLevelManager.getInstance().getLevel());
        Assert.Null(Presets.AppliedLevel);
    }

    /// <summary>
    /// Writes into the list owned by the test, which can then check both the levels and how often
    /// they were announced.
    /// </summary>
    private sealed class Listener(List<GraphicLevel> heard) : IGraphicLevelChangeListener
    {
        public void onChange(GraphicLevel level) => heard.Add(level);
    }
}
