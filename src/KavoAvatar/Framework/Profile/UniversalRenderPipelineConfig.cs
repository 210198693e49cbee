using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Reads a render-pipeline preset from the built-in resource folder and writes it into the engine's settings.</summary>
/// <remarks>Main thread only. A preset that cannot be read leaves every setting as it was.</remarks>
public sealed class UniversalRenderPipelineConfig
{
    public const string TAG = "UniversalRenderPipelineConfig";

    /// <summary>Folder of the preset files below "framework/".</summary>
    public const string PIPELINE_SETTINGS_FOLDER = "PipelineSettings";

    /// <summary>Path of a preset file: {0} the folder, {1} the preset's name.</summary>
    public const string PRESET_PATH_FORMAT = "framework/{0}/{1}";

    // Every preset field reaches the pipeline settings except the cascade border, which only travels with the preset.
    private static readonly FieldInfo[] s_writtenFields = typeof(UrpConfig).GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(field => field.Name != nameof(UrpConfig.cascadeBorder)).ToArray();

    /// <summary>The preset last applied; none until one is.</summary>
    public UrpLevel? AppliedLevel { get; private set; }

    /// <summary>The values of the preset last applied; none until one is.</summary>
    public UrpConfig? AppliedConfig { get; private set; }

    /// <summary>The preset of a graphics level: HIGH to HighConfig, MEDIEM to MediumUrpConfig, LOW to LowUrpConfig; anything else to HighConfig.</summary>
    public static UrpLevel GetUrpLevel(GraphicLevel level) =>
        (int)level is >= 0 and <= 2 ? (UrpLevel)(21 - 10 * (int)level) : UrpLevel.HighConfig;

    /// <summary>Path of a preset's file in the built-in resource folder ("framework/PipelineSettings/LowUrpConfig").</summary>
    public static string GetPresetPath(UrpLevel urpLevel) =>
        string.Format(CultureInfo.InvariantCulture, PRESET_PATH_FORMAT, PIPELINE_SETTINGS_FOLDER, urpLevel);

    /// <summary>Reads the preset file of <paramref name="urpLevel"/> and applies it.</summary>
    /// <exception cref="InvalidDataException">The file is missing, unreadable, not JSON or holds values of the wrong type; nothing was changed.</exception>
    public void SetUrpLevel(UrpLevel urpLevel)
    {
        var path = GetPresetPath(urpLevel);
        var config = Read(path);
        SetUrpProperties(config);
        AppliedLevel = urpLevel;
        AppliedConfig = config;
        KLog.i(TAG, "SetUrpLevel applied: " + path);
        ReportValueOnlyFields(urpLevel, config);
    }

    /// <summary>Applies a preset: vertical sync off, its frame-rate cap, and every field except the cascade border into the pipeline settings.</summary>
    public static void SetUrpProperties(UrpConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Taken first: without a pipeline nothing of the preset may be applied.
        var settings = RenderPipeline.settings;
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = config.limitFrame ? config.limitFPS : -1;
        foreach (var field in s_writtenFields) ReflectionUtil.SetPrivateField(settings, field.Name, field.GetValue(config));
    }

    private static UrpConfig Read(string path)
    {
        string text;
        try
        {
            text = KavoFileUtil.ReadText(path);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"render-pipeline preset '{path}' cannot be read: {e.Message}", e);
        }
        try
        {
            return KavoJsonUtil.DeserializeObject<UrpConfig>(text)
                ?? throw new InvalidDataException($"render-pipeline preset '{path}' holds no preset");
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            throw new InvalidDataException($"render-pipeline preset '{path}' is not a valid preset: {e.Message}", e);
        }
    }

    // What the renderer only keeps is said once per applied preset, so that nobody mistakes it for drawn.
    private static void ReportValueOnlyFields(UrpLevel urpLevel, UrpConfig config)
    {
        var kept = s_writtenFields.Where(field => RenderPipelineSettings.ValueOnlyFields.Contains(field.Name))
            .Select(field => field.Name + "=" + Text(field.GetValue(config)));
        KLog.i(TAG, urpLevel + " kept as values, not drawn by this renderer: " + string.Join(", ", kept)
            + "; cascadeBorder=" + Text(config.cascadeBorder) + " carried only");
    }

    private static string Text(object? value) => value switch
    {
        bool flag => flag ? "true" : "false",
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "null",
    };
}
