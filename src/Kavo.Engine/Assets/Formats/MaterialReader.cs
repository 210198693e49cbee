/*
 * Builds a material from JSON text, or lays the same JSON members over a material that already
 * exists. Read parses the text, settles the shader first because a Material cannot be constructed
 * without one, and then hands the remaining members to Apply. Apply takes the members in document
 * order and turns a format error into a warning, at the level of a whole member or, through
 * ForEach, of one named entry inside it. References to shaders and textures are looked up through
 * the IAssetReferences the caller passes in.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Kavo.Engine.Assets;

/// <summary>Reads the <c>.mat</c> JSON format, and applies its members on top of a material made from glTF.</summary>
/// <remarks>A member with a value of the wrong kind is reported and skipped; the rest of the material loads.</remarks>
internal static class MaterialReader
{
    public const string DefaultShader = "Kavo/Lit";

    private static readonly HashSet<string> s_members = ["name", "shader", "renderQueue", "keywords", "floats", "ints", "colors", "vectors", "textures"];

    /// <summary>Makes a material from <c>.mat</c> text.</summary>
    /// <exception cref="AssetFormatException">Not a JSON object, or no shader at all (neither the named one nor "Kavo/Lit").</exception>
    public static Material Read(string json, string fallbackName, IAssetReferences references, Action<string> warn)
    {
        var root = JsonValues.ParseObject(json, "a material");
        // A null from ResolveShader covers both an absent member and one that was looked up
        // without success, so the default shader is tried in either case.
        var shader = ResolveShader(root["shader"], references, warn)
            ?? references.FindShader(DefaultShader)
            ?? throw new AssetFormatException($"no shader: neither the material's nor '{DefaultShader}' exists");
        var material = new Material(shader, fallbackName);
        // Only Read warns of unknown members. Apply passes over them silently, because it also
        // receives glTF extras, where other keys may be present.
        foreach (var (key, _) in root)
            if (!s_members.Contains(key)) warn($"material has no member '{key}'; ignored");
        // The shader was resolved above; shaderDone keeps Apply from looking it up again and
        // repeating its warning.
        Apply(material, root, references, warn, shaderDone: true);
        return material;
    }

    /// <summary>Applies the <c>.mat</c> members present in <paramref name="json"/>; other members are left alone.</summary>
    public static void Apply(Material material, JsonObject json, IAssetReferences references, Action<string> warn, bool shaderDone = false)
    {
        // The name is read when a warning is issued, so warnings that follow an applied "name"
        // member carry the new name.
        void Skip(AssetFormatException e) => warn($"material '{material.Name}': {e.Message}; skipped");
        foreach (var (key, value) in json)
        {
            try
            {
                switch (key)
                {
                    case "name":
                        material.Name = JsonValues.String(value, key);
                        break;
                    case "shader" when !shaderDone:
                        // When the lookup gives null the material keeps the shader it already has.
                        if (ResolveShader(value, references, warn) is { } shader) material.Shader = shader;
                        break;
                    case "renderQueue":
                        material.RenderQueue = JsonValues.Integer(value, key);
                        break;
                    case "keywords":
                        var keywords = JsonValues.Array(value, key);
                        // A wrong entry ends the list through the outer catch: in ["A", 1, "B"], A
                        // stays enabled and B is not reached.
                        for (int i = 0; i < keywords.Count; i++) material.EnableKeyword(JsonValues.String(keywords[i], $"keywords[{i}]"));
                        break;
                    case "floats":
                        ForEach(value, key, Skip, (name, v, where) => material.SetFloat(name, (float)JsonValues.Number(v, where)));
                        break;
                    case "ints":
                        ForEach(value, key, Skip, (name, v, where) => material.SetInt(name, JsonValues.Integer(v, where)));
                        break;
                    case "colors":
                        ForEach(value, key, Skip, (name, v, where) =>
                        {
                            var c = JsonValues.Floats(v, 3, 4, where);
                            // Three components mean an opaque colour: [1, 0.5, 0] becomes (1, 0.5,
                            // 0, 1).
                            material.SetColor(name, new Color(c[0], c[1], c[2], c.Length > 3 ? c[3] : 1f));
                        });
                        break;
                    case "vectors":
                        ForEach(value, key, Skip, (name, v, where) =>
                        {
                            var f = JsonValues.Floats(v, 1, 4, where);
                            // Missing components are zero, so [2] becomes (2, 0, 0, 0).
                            material.SetVector(name, new Vector4(f[0], At(f, 1), At(f, 2), At(f, 3)));
                        });
                        break;
                    case "textures":
                        // A JSON null sets the texture to null. A reference that fails to resolve
                        // throws before SetTexture runs, so the texture set earlier stays.
                        ForEach(value, key, Skip, (name, v, where) => material.SetTexture(name, ResolveTexture(v, references, where)));
                        break;
                }
            }
            catch (AssetFormatException e)
            {
                Skip(e);
            }
        }
    }

    /// <summary>
    /// Accepts an asset or resource reference, or else a shader name. Null leaves the choice to the
    /// caller: Read falls back on the default shader, Apply changes nothing. A value that is
    /// neither form throws from JsonValues.String.
    /// </summary>
    private static Shader? ResolveShader(JsonNode? value, IAssetReferences references, Action<string> warn)
    {
        if (value is null) return null;
        if (JsonReference.TryParse(value, out var reference) && reference.Kind != JsonReferenceKind.Node)
        {
            // Node references were excluded by the condition above, so what is not an asset is
            // looked up as a resource.
            var obj = reference.Kind == JsonReferenceKind.Asset ? references.Asset(reference.Target) : references.Resource(reference.Target);
            if (obj is Shader direct) return direct;
            warn($"shader {reference} is {(obj is null ? "missing" : "not a shader")}; using '{DefaultShader}'");
            return null;
        }
        var name = JsonValues.String(value, "shader");
        var shader = references.FindShader(name);
        if (shader is null) warn($"shader '{name}' not found; using '{DefaultShader}'");
        return shader;
    }

    private static Texture? ResolveTexture(JsonNode? value, IAssetReferences references, string where)
    {
        if (value is null) return null;
        // A node cannot stand for a texture, so a node reference is refused like a value that does
        // not parse.
        if (!JsonReference.TryParse(value, out var reference) || reference.Kind == JsonReferenceKind.Node)
            throw new AssetFormatException($"{where}: expected {{\"asset\": name}}, {{\"resource\": path}} or null");
        var obj = reference.Kind == JsonReferenceKind.Asset ? references.Asset(reference.Target) : references.Resource(reference.Target);
        return obj switch
        {
            Texture texture => texture,
            null => throw new AssetFormatException($"{where}: {reference} not found"),
            _ => throw new AssetFormatException($"{where}: {reference} is a {obj.GetType().Name}, not a texture"),
        };
    }

    /// <summary>
    /// Applies each entry of an object member under its own try, so one bad entry costs only
    /// itself. If the member is not an object at all, JsonValues.Object throws before the loop and
    /// the catch in Apply skips the whole member.
    /// </summary>
    private static void ForEach(JsonNode? value, string member, Action<AssetFormatException> skip, Action<string, JsonNode?, string> apply)
    {
        foreach (var (name, v) in JsonValues.Object(value, member))
        {
            try
            {
                apply(name, v, $"{member}.{name}");
            }
            catch (AssetFormatException e)
            {
                skip(e);
            }
        }
    }

    private static float At(float[] values, int index) => index < values.Length ? values[index] : 0f;
}
