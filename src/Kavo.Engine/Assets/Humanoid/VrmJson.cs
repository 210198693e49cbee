using System.Text.Json;

namespace Kavo.Engine.Assets;

/// <summary>Reading the VRM extensions of a glTF document: where they are and their small value rules.</summary>
internal static class VrmJson
{
    /// <summary>The VRM 1.0 extension object.</summary>
    public const string Vrm1 = "VRMC_vrm";

    /// <summary>The VRM 0.x extension object.</summary>
    public const string Vrm0 = "VRM";

    /// <summary>The root's extension <paramref name="name"/>, when it is an object.</summary>
    public static JsonElement? Extension(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("extensions", out var extensions) && extensions.ValueKind == JsonValueKind.Object
        && extensions.TryGetProperty(name, out var extension) && extension.ValueKind == JsonValueKind.Object
            ? extension
            : null;

    /// <summary>The member <paramref name="name"/> of an object, when it has that kind.</summary>
    public static JsonElement? Member(JsonElement obj, string name, JsonValueKind kind) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var value) && value.ValueKind == kind ? value : null;

    /// <summary>A whole number member in [0, <paramref name="count"/>), or none.</summary>
    public static int? Index(JsonElement obj, string name, int count) =>
        Member(obj, name, JsonValueKind.Number) is { } value && value.TryGetInt32(out int index) && index >= 0 && index < count ? index : null;

    /// <summary>A number member, or <paramref name="fallback"/>.</summary>
    public static float Number(JsonElement obj, string name, float fallback) =>
        Member(obj, name, JsonValueKind.Number) is { } value && value.TryGetDouble(out double number) && double.IsFinite(number) ? (float)number : fallback;

    /// <summary>A string member, or none.</summary>
    public static string? String(JsonElement obj, string name) => Member(obj, name, JsonValueKind.String)?.GetString();

    /// <summary>A boolean member, or <paramref name="fallback"/>.</summary>
    public static bool Boolean(JsonElement obj, string name, bool fallback) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var value) && value.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? value.GetBoolean()
            : fallback;

    /// <summary>The numbers of an array member (each finite), or none when it is not such an array of at least <paramref name="minimum"/> numbers.</summary>
    public static float[]? Numbers(JsonElement obj, string name, int minimum)
    {
        if (Member(obj, name, JsonValueKind.Array) is not { } array || array.GetArrayLength() < minimum) return null;
        var numbers = new float[array.GetArrayLength()];
        for (int i = 0; i < numbers.Length; i++)
        {
            if (array[i].ValueKind != JsonValueKind.Number || !array[i].TryGetDouble(out double v) || !double.IsFinite(v)) return null;
            numbers[i] = (float)v;
        }
        return numbers;
    }
}
