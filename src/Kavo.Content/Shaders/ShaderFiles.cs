using System.Reflection;

namespace Kavo.Content.Shaders;

/// <summary>The shader and compute shader sources shipped with the content, by entry name.</summary>
internal static class ShaderFiles
{
    public const string Skin = "Skin.shader";
    public const string FurShell = "FurShell.shader";
    public const string CombineMask = "CombineMask.shader";
    public const string Hair = "Hair.shader";
    public const string BlendShape = "BlendShape.comp";
    public const string TextureCombine = "TextureCombine.comp";

    public const string SkinShaderName = "Kavo/Skin";
    public const string FurShellShaderName = "Kavo/FurShell";
    public const string CombineMaskShaderName = "Kavo/CombineMask";
    public const string HairShaderName = "Kavo/Hair";

    public static IReadOnlyList<string> All { get; } = [Skin, FurShell, CombineMask, Hair, BlendShape, TextureCombine];

    public static string Read(string entry)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Kavo.Content.Shaders." + entry)
            ?? throw new InvalidOperationException($"shader source '{entry}' is not embedded");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Replace("\r\n", "\n");
    }
}
