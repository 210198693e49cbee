/*
 * Collects the settings of one material and turns them into a JSON document, used both as .mat
 * text and as glTF material extras. Callers fill it through initialisers and the chainable
 * setters, then call ToMatJson, which leaves the spec unchanged and can be repeated. GltfBuilder
 * reads the base colour, blending and sidedness directly.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Kavo.Content.Gltf;

/// <summary>A material: its glTF base colour and alpha mode plus the engine fields of the .mat schema.</summary>
internal sealed class MaterialSpec(string name)
{
    public string Name { get; } = name;

    /// <summary>Shader name; none keeps the importer's "Kavo/Lit".</summary>
    public string? Shader { get; init; }

    public Vector4 BaseColor { get; init; } = Vector4.One;
    public bool Blend { get; init; }
    public bool DoubleSided { get; init; }
    /// <summary>
    /// The value -1 means unset and is left out of the document.
    /// </summary>
    public int RenderQueue { get; init; } = -1;
    public List<string> Keywords { get; } = new();
    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, int> Ints { get; } = new();
    public Dictionary<string, Vector4> Colors { get; } = new();

    /// <summary>Texture slots: property name to an asset or resource reference.</summary>
    public Dictionary<string, JsonObject> Textures { get; } = new();

    /// <summary>
    /// Like the other setters, it overwrites an earlier value of the same property.
    /// </summary>
    public MaterialSpec Texture(string property, JsonObject reference)
    {
        Textures[property] = reference;
        return this;
    }

    public MaterialSpec Color(string property, Vector4 value)
    {
        Colors[property] = value;
        return this;
    }

    public MaterialSpec Float(string property, float value)
    {
        Floats[property] = value;
        return this;
    }

    public MaterialSpec Int(string property, int value)
    {
        Ints[property] = value;
        return this;
    }

    /// <summary>The .mat document (also used as glTF material extras).</summary>
    public JsonObject ToMatJson(bool includeName = true)
    {
        var obj = new JsonObject();
        if (includeName) obj["name"] = Name;
        if (Shader is not null) obj["shader"] = Shader;
        if (RenderQueue != -1) obj["renderQueue"] = RenderQueue;
        if (Keywords.Count > 0) obj["keywords"] = Json.Strings(Keywords);
        if (Floats.Count > 0) obj["floats"] = Section(Floats, v => JsonValue.Create(Json.Round(v)));
        if (Ints.Count > 0) obj["ints"] = Section(Ints, v => JsonValue.Create(v));
        // The copy keeps Colors untouched. An explicit "_Color" wins over BaseColor, so this
        // section is always written; a spec with no colours set yields "_Color" as [1,1,1,1].
        var colors = new Dictionary<string, Vector4>(Colors) { ["_Color"] = Colors.GetValueOrDefault("_Color", BaseColor) };
        obj["colors"] = Section(colors, v => Json.Color(v.X, v.Y, v.Z, v.W));
        // Cloned because a JsonNode can have only one parent, and the spec keeps its own
        // references.
        if (Textures.Count > 0) obj["textures"] = Section(Textures, v => v.DeepClone());
        return obj;
    }

    /// <summary>
    /// Keys are sorted ordinally, so the output does not depend on the order of the setter calls.
    /// </summary>
    private static JsonObject Section<T>(Dictionary<string, T> values, Func<T, JsonNode?> convert)
    {
        var obj = new JsonObject();
        foreach (var key in values.Keys.OrderBy(k => k, StringComparer.Ordinal)) obj[key] = convert(values[key]);
        return obj;
    }
}
