/*
 * Reports the graphics level and the render settings, read afresh on each draw; it keeps no state
 * and changes no setting. The Effective values are shown where the settings offer them.
 */
using ImGuiNET;
using Kavo.Engine;
using KavoAvatar;

namespace Kavo.Host.Overlay;

internal sealed partial class ViewerPanels
{
    /// <summary>The graphics level, the preset in force and what the renderer draws with.</summary>
    private static void QualityPanel()
    {
        if (!ImGui.CollapsingHeader("Quality", ImGuiTreeNodeFlags.DefaultOpen)) return;
        var manager = GraphicLevelManager.getInstance();
        var level = manager.getLevel();
        // The applied preset is compared with the one the level maps to, because the two can
        // differ. A match prints one name, a mismatch prints the applied one with the wanted one
        // as failed, and null prints "none applied".
        var applied = manager.getUniversalRenderPipelineConfig().AppliedLevel;
        var wanted = UniversalRenderPipelineConfig.GetUrpLevel(level);
        string preset = applied is null ? "none applied" : applied == wanted ? applied.ToString()! : $"{applied} ({wanted} failed)";
        ImGui.Text($"level {level}   preset {preset}");

        var s = RenderPipeline.settings;
        ImGui.Text($"target fps {Cap(Application.targetFrameRate)}   vsync {QualitySettings.vSyncCount}   scale {s.EffectiveRenderScale:0.##}");
        // Role cameras ask for the post pass; a multisampling preset takes its place.
        ImGui.Text(s.EffectiveMsaa > 1 ? $"anti-aliasing: msaa {s.EffectiveMsaa}x" : "anti-aliasing: post pass (fxaa) on role frames");
        ImGui.Text(s.supportsMainLightShadows
            ? $"shadows {s.mainLightShadowmapResolution} px to {s.shadowDistance:0.#} m, {(s.supportsSoftShadows ? "soft" : "hard")}"
            : "shadows off");
        // Either condition alone turns additional lights off: a mode other than Off with a limit
        // of 0 lights still reads as off.
        ImGui.Text(s.EffectiveAdditionalLightsMode == AdditionalLightsMode.Off || s.EffectiveMaxAdditionalLights == 0
            ? "additional lights off"
            : $"additional lights {s.EffectiveAdditionalLightsMode}, up to {s.EffectiveMaxAdditionalLights} per object");
        // A sky box object that is no longer alive counts as none.
        ImGui.Text($"sky box {(RenderSettings.skybox is { IsAlive: true } ? "on" : "none")}   ambient {RenderSettings.ambientMode}   reflections {RenderSettings.defaultReflectionMode}");
    }

    /// <summary>
    /// Zero and negative rates mean no cap here, so -1 prints "none" and 60 prints "60".
    /// </summary>
    private static string Cap(int frameRate) => frameRate > 0 ? frameRate.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none";
}
