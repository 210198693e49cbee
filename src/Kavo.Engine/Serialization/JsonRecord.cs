using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kavo.Engine;

/// <summary>The engine's plain-record JSON serialiser.</summary>
/// <remarks>
/// One JSON member per serialised field (<see cref="SerializedFields"/>), named exactly like the field, in
/// declaration order, base class first; properties are not serialised. Output is compact. On reading,
/// members the record lacks are ignored, absent members keep the record's defaults, and strings, lists,
/// arrays and nested records that end up null are filled with empty values (nested records with their
/// defaults), so a record read from JSON never holds null there. Types implementing
/// <see cref="System.Text.Json.Serialization.IJsonOnSerializing"/> or
/// <see cref="System.Text.Json.Serialization.IJsonOnDeserialized"/> get those callbacks before writing and
/// after reading, also when they derive from a collection (they are then written as records, not as collections).
/// </remarks>
public static class JsonRecord
{
    /// <summary>Shared options; thread-safe once built.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    public static string ToJson(object? value) =>
        value is null ? "null" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>Parses <paramref name="json"/> into a new <typeparamref name="T"/>.</summary>
    /// <exception cref="JsonException">The text is not JSON or does not fit the record.</exception>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);

    /// <summary>Parses <paramref name="json"/> into a new object of <paramref name="type"/>.</summary>
    public static object? FromJson(string json, Type type) => JsonSerializer.Deserialize(json, type, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            WriteIndented = false,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            // Texts (Chinese messages, names) stay readable in the files.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new RecordTypeResolver(),
        };
        options.Converters.Add(new CallbackCollectionConverterFactory());
        options.MakeReadOnly(populateMissingResolver: false);
        return options;
    }
}
