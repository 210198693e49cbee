/*
 * Turns loosely typed JSON nodes into checked C# values and reports a mismatch as an
 * AssetFormatException. Integer and Floats go through Number, which goes through TryNumber, so the
 * test for what counts as a number sits in one place. System.Text.Json represents both a missing
 * member and a JSON null as a null node, so the throwing readers reject the two alike.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kavo.Engine.Assets;

/// <summary>Typed reads of JSON values that fail with an <see cref="AssetFormatException"/> naming where.</summary>
internal static class JsonValues
{
    private static readonly JsonDocumentOptions s_options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Parses a JSON object.</summary>
    /// <exception cref="AssetFormatException">The text is not JSON or not an object.</exception>
    public static JsonObject ParseObject(string json, string what)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(json, documentOptions: s_options);
        }
        catch (JsonException e)
        {
            throw new AssetFormatException($"not valid JSON ({e.Message})", e);
        }
        return node as JsonObject ?? throw new AssetFormatException($"{what} must be a JSON object");
    }

    /// <summary>
    /// The kind is tested before the conversion, so a quoted "1" is not a number here. On false,
    /// value is 0.
    /// </summary>
    public static bool TryNumber(JsonNode? node, out double value)
    {
        value = 0;
        return node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out value);
    }

    public static double Number(JsonNode? node, string where) =>
        TryNumber(node, out var value) ? value : throw new AssetFormatException($"{where}: expected a number");

    public static string String(JsonNode? node, string where) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw new AssetFormatException($"{where}: expected a string");

    public static int Integer(JsonNode? node, string where)
    {
        var number = Number(node, where);
        // Comparing with the floor rejects fractions, and the range test must precede the cast,
        // which would not report overflow: 3.0 gives 3, while 2.5 and 2147483648 throw.
        if (number != Math.Floor(number) || number < int.MinValue || number > int.MaxValue)
            throw new AssetFormatException($"{where}: expected an integer");
        return (int)number;
    }

    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> numbers.</summary>
    public static float[] Floats(JsonNode? node, int min, int max, string where)
    {
        if (node is not JsonArray array || array.Count < min || array.Count > max)
            throw new AssetFormatException(min == max ? $"{where}: expected an array of {min} numbers" : $"{where}: expected an array of {min} to {max} numbers");
        var values = new float[array.Count];
        // The index joins the path, so a bad third element of "colors._Color" is reported at
        // "colors._Color[2]".
        for (int i = 0; i < values.Length; i++) values[i] = (float)Number(array[i], $"{where}[{i}]");
        return values;
    }

    public static JsonArray Array(JsonNode? node, string where) =>
        node as JsonArray ?? throw new AssetFormatException($"{where}: expected an array");

    public static JsonObject Object(JsonNode? node, string where) =>
        node as JsonObject ?? throw new AssetFormatException($"{where}: expected an object");
}
