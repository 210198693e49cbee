/*
 * Serves shader text from the assembly's embedded resources. Read fetches an entry through
 * Embedded, walks it line by line and fetches each included file through the same method. Nothing
 * is cached, so each call reads the resources again.
 */
using System.Reflection;
using System.Text;

namespace Kavo.Content.Shaders;

/// <summary>The shader and compute shader sources shipped with the content, by entry name.</summary>
/// <remarks>A source line <c>#include "name.glsl"</c> is replaced by that embedded file when the source is read, so the
/// shipped text is complete: the engine sees no includes.</remarks>
internal static class ShaderFiles
{
    public const string Skin = "Skin.shader";
    public const string FurShell = "FurShell.shader";
    public const string CombineMask = "CombineMask.shader";
    public const string Hair = "Hair.shader";
    public const string Eye = "Eye.shader";
    public const string Cloth = "Cloth.shader";
    public const string Mouth = "Mouth.shader";
    public const string BlendShape = "BlendShape.comp";
    public const string TextureCombine = "TextureCombine.comp";

    public const string SkinShaderName = "Kavo/Skin";
    public const string FurShellShaderName = "Kavo/FurShell";
    public const string CombineMaskShaderName = "Kavo/CombineMask";
    public const string HairShaderName = "Kavo/Hair";
    public const string EyeShaderName = "Kavo/Eye";
    public const string ClothShaderName = "Kavo/Cloth";
    public const string MouthShaderName = "Kavo/Mouth";

    public static IReadOnlyList<string> All { get; } = [Skin, FurShell, CombineMask, Hair, Eye, Cloth, Mouth, BlendShape, TextureCombine];

    private const string IncludeDirective = "#include ";

    public static string Read(string entry)
    {
        var text = new StringBuilder();
        foreach (var line in Embedded(entry).Split('\n'))
        {
            // Only a directive at the very start of a line matches. The included text goes in
            // unscanned and with no newline added, so an included file must hold no includes of
            // its own and must end with a newline.
            if (line.StartsWith(IncludeDirective, StringComparison.Ordinal)) text.Append(Embedded(line[IncludeDirective.Length..].Trim().Trim('"')));
            else text.Append(line).Append('\n');
        }
        // Splitting text that ends in a newline yields an empty last piece, which adds a second
        // newline; trimming leaves exactly one.
        return text.ToString().TrimEnd('\n') + "\n";
    }

    private static string Embedded(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Kavo.Content.Shaders." + name)
            ?? throw new InvalidOperationException($"shader source '{name}' is not embedded");
        using var reader = new StreamReader(stream);
        // Read splits on the bare line feed, so carriage returns must go first.
        return reader.ReadToEnd().Replace("\r\n", "\n");
    }
}
