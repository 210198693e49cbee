using System.Text.RegularExpressions;

namespace Kavo.Engine;

/// <summary>A parsed <c>.shader</c> file: directives, shared code, stage code, keywords and declared uniforms.</summary>
/// <remarks>The format is described in docs/asset-formats.md. Parsing needs no graphics device.</remarks>
public sealed partial class ShaderSource
{
    private ShaderSource()
    {
    }

    public string Name { get; private set; } = "";
    public int Queue { get; private set; } = 2000;
    public BlendMode Blend { get; private set; } = BlendMode.Off;
    public bool ZWrite { get; private set; } = true;
    public DepthTest ZTest { get; private set; } = DepthTest.LessEqual;
    public CullMode Cull { get; private set; } = CullMode.Back;

    /// <summary>Keywords that select variants.</summary>
    public IReadOnlyList<string> Keywords { get; private set; } = [];

    /// <summary>Samplers that select variants by whether the material sets a texture for them (#optional): the variant of a
    /// material that sets one is compiled with KAVO_HAS followed by the sampler's name defined (KAVO_HAS_MaskTex).</summary>
    /// <remarks>An unset sampler reads the engine's opaque white texture; a shader that leaves such reads out of the other
    /// variant draws the same picture without paying for them.</remarks>
    public IReadOnlyList<string> OptionalTextures { get; private set; } = [];

    /// <summary>Code shared by both stages, with the line it starts on.</summary>
    public SourceBlock Common { get; private set; } = new("", 1);

    public SourceBlock Vertex { get; private set; } = new("", 1);

    public SourceBlock Fragment { get; private set; } = new("", 1);

    /// <summary>Uniforms the source declares, by name (samplers included).</summary>
    public IReadOnlyDictionary<string, string> Uniforms { get; private set; } = new Dictionary<string, string>();

    /// <summary>Parses shader text; <paramref name="fallbackName"/> names it when it has no #name.</summary>
    /// <exception cref="FormatException">A directive has a bad value or a stage is missing.</exception>
    public static ShaderSource Parse(string text, string fallbackName)
    {
        var result = new ShaderSource { Name = fallbackName };
        var keywords = new List<string>();
        var optional = new List<string>();
        var blocks = new Dictionary<string, (System.Text.StringBuilder Code, int Line)>
        {
            ["common"] = (new(), 1),
        };
        string current = "common";
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var trimmed = StripComment(line).Trim();
            if (trimmed is "#vertex" or "#fragment")
            {
                current = trimmed[1..];
                if (blocks.ContainsKey(current)) throw new FormatException($"shader '{result.Name}' line {i + 1}: second {trimmed} section");
                blocks[current] = (new(), i + 2);
                continue;
            }
            if (TryDirective(trimmed, out var directive, out var value))
            {
                result.Apply(directive, value, directive == "optional" ? optional : keywords, i + 1);
                blocks[current].Code.Append('\n');
                continue;
            }
            blocks[current].Code.Append(line).Append('\n');
        }
        if (!blocks.ContainsKey("vertex") || !blocks.ContainsKey("fragment"))
            throw new FormatException($"shader '{result.Name}' needs a #vertex and a #fragment section");
        result.Keywords = keywords;
        result.OptionalTextures = optional;
        result.Common = new SourceBlock(blocks["common"].Code.ToString(), 1);
        result.Vertex = new SourceBlock(blocks["vertex"].Code.ToString(), blocks["vertex"].Line);
        result.Fragment = new SourceBlock(blocks["fragment"].Code.ToString(), blocks["fragment"].Line);
        result.Uniforms = FindUniforms(text);
        return result;
    }

    /// <summary>Uniform declarations of GLSL text, name to type.</summary>
    internal static Dictionary<string, string> FindUniforms(string text)
    {
        var uniforms = new Dictionary<string, string>();
        foreach (Match match in UniformPattern().Matches(text))
        {
            var type = match.Groups["type"].Value;
            // Initialisers ("= vec4(1.0, 0.5, 0.0, 1.0)") carry commas of their own; drop bracketed parts first.
            var names = match.Groups["names"].Value;
            for (var inner = BracketedPattern().Replace(names, ""); inner != names; inner = BracketedPattern().Replace(names, "")) names = inner;
            foreach (var part in names.Split(','))
            {
                var name = part.Trim();
                int equals = name.IndexOf('=');
                if (equals >= 0) name = name[..equals].Trim();
                int bracket = name.IndexOf('[');
                if (bracket >= 0) name = name[..bracket].Trim();
                if (name.Length > 0) uniforms[name] = type;
            }
        }
        return uniforms;
    }

    private void Apply(string directive, string value, List<string> keywords, int line)
    {
        switch (directive)
        {
            case "name":
                Name = value;
                break;
            case "queue":
                Queue = int.TryParse(value, out var queue) ? queue : throw Bad(directive, value, line);
                break;
            case "blend":
                Blend = value switch
                {
                    "off" => BlendMode.Off,
                    "alpha" => BlendMode.Alpha,
                    "additive" => BlendMode.Additive,
                    "premultiplied" => BlendMode.Premultiplied,
                    _ => throw Bad(directive, value, line),
                };
                break;
            case "zwrite":
                ZWrite = value switch { "on" => true, "off" => false, _ => throw Bad(directive, value, line) };
                break;
            case "ztest":
                ZTest = value switch
                {
                    "lequal" => DepthTest.LessEqual,
                    "less" => DepthTest.Less,
                    "always" => DepthTest.Always,
                    _ => throw Bad(directive, value, line),
                };
                break;
            case "cull":
                Cull = value switch { "back" => CullMode.Back, "front" => CullMode.Front, "off" => CullMode.Off, _ => throw Bad(directive, value, line) };
                break;
            case "keywords" or "optional":
                foreach (var keyword in value.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (!keywords.Contains(keyword)) keywords.Add(keyword);
                break;
        }
    }

    private FormatException Bad(string directive, string value, int line) =>
        new($"shader '{Name}' line {line}: bad #{directive} value '{value}'");

    private static bool TryDirective(string trimmed, out string directive, out string value)
    {
        foreach (var known in KnownDirectives)
        {
            if (trimmed.StartsWith('#' + known, StringComparison.Ordinal)
                && (trimmed.Length == known.Length + 1 || char.IsWhiteSpace(trimmed[known.Length + 1])))
            {
                directive = known;
                value = trimmed[(known.Length + 1)..].Trim();
                return true;
            }
        }
        directive = value = "";
        return false;
    }

    private static readonly string[] KnownDirectives = ["name", "queue", "blend", "zwrite", "ztest", "cull", "keywords", "optional"];

    private static string StripComment(string line)
    {
        int comment = line.IndexOf("//", StringComparison.Ordinal);
        return comment < 0 ? line : line[..comment];
    }

    [GeneratedRegex(@"\buniform\s+(?:(?:lowp|mediump|highp|layout\s*\([^)]*\))\s+)*(?<type>\w+)\s+(?<names>[^;{]+);")]
    private static partial Regex UniformPattern();

    [GeneratedRegex(@"\([^()]*\)")]
    private static partial Regex BracketedPattern();
}

/// <summary>A block of GLSL and the source line it starts on.</summary>
public readonly record struct SourceBlock(string Code, int FirstLine);

public enum BlendMode
{
    Off,
    Alpha,
    Additive,
    Premultiplied,
}

public enum DepthTest
{
    LessEqual,
    Less,
    Always,
}

public enum CullMode
{
    Back,
    Front,
    Off,
}
