using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kavo.Engine.Assets;

/// <summary>A reference written as <c>{"node": path}</c>, <c>{"asset": name}</c> or <c>{"resource": path}</c>.</summary>
internal readonly record struct JsonReference(JsonReferenceKind Kind, string Target)
{
    /// <summary>Reads a one-member object whose member is one of the three reference kinds with a string value.</summary>
    public static bool TryParse(JsonNode? node, out JsonReference reference)
    {
        reference = default;
        if (node is not JsonObject obj || obj.Count != 1) return false;
        var (key, value) = obj.First();
        if (value is not JsonValue v || v.GetValueKind() != JsonValueKind.String) return false;
        JsonReferenceKind? kind = key switch
        {
            "node" => JsonReferenceKind.Node,
            "asset" => JsonReferenceKind.Asset,
            "resource" => JsonReferenceKind.Resource,
            _ => null,
        };
        if (kind is null) return false;
        reference = new JsonReference(kind.Value, v.GetValue<string>());
        return true;
    }

    public override string ToString() => $"{{\"{Kind.ToString().ToLowerInvariant()}\": \"{Target}\"}}";
}

internal enum JsonReferenceKind
{
    Node,
    Asset,
    Resource,
}
