using ImGuiNET;

namespace Kavo.Host.Overlay;

/// <summary>The overlay's font: the default one, with the Chinese glyphs of an installed font merged in, so that the
/// room manager's Chinese log lines read in the host-log panel.</summary>
internal static unsafe class OverlayFonts
{
    /// <summary>The font package the set-up installs (README, CI); any font fontconfig knows for Chinese serves.</summary>
    public const string FontPackage = "fonts-droid-fallback";

    private const float Size = 13f;

    /// <summary>Every Chinese character of the system's own log lines (the room manager's); the font must have them all.</summary>
    public const string LoggedChinese = "不支持房间类型已禁用当前激活经处于";

    /// <summary>Adds the font to the atlas; without a Chinese font the default alone, with one line to <paramref name="notice"/>.</summary>
    /// <returns>The file whose glyphs were merged in, or none.</returns>
    public static string? Add(ImFontAtlasPtr atlas, Action<string> notice)
    {
        atlas.AddFontDefault();
        string? file = FindChineseFont(out string? problem);
        if (file is null)
        {
            notice($"no font with Chinese glyphs ({problem}); Chinese log lines show as '?'. Install {FontPackage} to read them.");
            return null;
        }
        var config = new ImFontConfigPtr(ImGuiNative.ImFontConfig_ImFontConfig());
        try
        {
            config.MergeMode = true;
            config.PixelSnapH = true;
            atlas.AddFontFromFileTTF(file, Size, config, atlas.GetGlyphRangesChineseSimplifiedCommon());
        }
        finally
        {
            config.Destroy();
        }
        return file;
    }

    private static string? FindChineseFont(out string? problem)
    {
        problem = null;
        try
        {
            // TrueType and OpenType files only: the atlas cannot read the other formats fontconfig may list.
            var file = FontConfig.FilesWith(LoggedChinese).FirstOrDefault(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
                || f.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
            if (file is null) problem = "fontconfig knows none";
            return file;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "fontconfig is not installed";
            return null;
        }
    }
}
