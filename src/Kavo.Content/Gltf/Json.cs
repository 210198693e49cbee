using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kavo.Content.Gltf;

/// <summary>Small builders for the JSON written into node extras, materials and configuration files.</summary>
internal static class Json
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A component entry of node extras: its type and serialised fields in the given order.</summary>
    public static JsonObject Component(string type, params (string Field, JsonNode? Value)[] fields)
    {
        var obj = new JsonObject { ["type"] = type };
        foreach (var (field, value) in fields)
        {
            if (field == "type") throw new ArgumentException($"component {type}: a field named 'type' cannot be written in node extras");
            obj[field] = value;
        }
        return obj;
    }

    /// <summary>A reference to a node of the same template, by path from the template root.</summary>
    public static JsonObject NodeRef(string path) => new() { ["node"] = path };

    /// <summary>A reference to an object of the same bundle.</summary>
    public static JsonObject AssetRef(string entry) => new() { ["asset"] = entry };

    /// <summary>A reference to an object of the built-in resource folder.</summary>
    public static JsonObject ResourceRef(string path) => new() { ["resource"] = path };

    public static JsonArray Array(params JsonNode?[] items) => new(items);

    public static JsonArray Strings(IEnumerable<string> items) => new(items.Select(s => (JsonNode?)JsonValue.Create(s)).ToArray());

    public static JsonArray Floats(params float[] values) => new(values.Select(v => (JsonNode?)JsonValue.Create(Round(v))).ToArray());

    public static JsonArray Vec(Vector3 v) => Floats(v.X, v.Y, v.Z);

    public static JsonArray Color(float r, float g, float b, float a = 1f) => Floats(r, g, b, a);

    /// <summary>Rounds to six decimals so that files stay readable and identical across runs.</summary>
    public static float Round(float v) => MathF.Round(v, 6) + 0f;

    public static string ToIndentedText(JsonNode node) => node.ToJsonString(Indented);

    public static string ToCompactText(JsonNode node) => node.ToJsonString(Compact);
}
