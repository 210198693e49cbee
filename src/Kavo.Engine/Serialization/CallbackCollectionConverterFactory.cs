/*
 * Makes JSON treat a collection with serialisation callbacks as an object with one member per
 * serialised field, instead of as a sequence of elements. CanConvert selects such types and
 * CreateConverter closes RecordConverter over the type. The serialiser does not run the callbacks
 * for a type with a custom converter, so Write and Read call them.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kavo.Engine;

/// <summary>Writes collection types that ask for serialisation callbacks as records of their serialised fields.</summary>
/// <remarks>A map that presents itself as parallel key and value lists is the typical case.</remarks>
internal sealed class CallbackCollectionConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeof(IEnumerable).IsAssignableFrom(typeToConvert) && typeToConvert != typeof(string) && !typeToConvert.IsArray
        && (typeof(IJsonOnSerializing).IsAssignableFrom(typeToConvert) || typeof(IJsonOnDeserialized).IsAssignableFrom(typeToConvert));

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(RecordConverter<>).MakeGenericType(typeToConvert))!;

    private sealed class RecordConverter<T> : JsonConverter<T> where T : class
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartObject)
                throw new JsonException($"expected an object for {typeToConvert.Name}, found {reader.TokenType}");
            var record = (T)Activator.CreateInstance(typeToConvert, nonPublic: true)!;
            // Each turn starts on a member name and ends on the last token of its value, so the
            // next Read finds another name or the closing brace.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                var name = reader.GetString()!;
                reader.Read();
                var field = SerializedFields.Find(typeToConvert, name);
                if (field is null)
                {
                    // Passes over the whole value, nested objects and arrays included; otherwise
                    // their inner tokens would be taken for members of this record.
                    reader.Skip();
                    continue;
                }
                field.SetValue(record, JsonSerializer.Deserialize(ref reader, field.FieldType, options));
            }
            // Nulls are filled before the callback, so it can go through its lists without meeting
            // a null one.
            RecordDefaults.FillNulls(record);
            (record as IJsonOnDeserialized)?.OnDeserialized();
            return record;
        }

        /// <summary>
        /// The callback comes before any field is read, as it may fill the very fields to be
        /// written. A null list is then written as [].
        /// </summary>
        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
        {
            (value as IJsonOnSerializing)?.OnSerializing();
            writer.WriteStartObject();
            foreach (var field in SerializedFields.Of(value.GetType()))
            {
                writer.WritePropertyName(field.Name);
                var fieldValue = field.GetValue(value) ?? RecordDefaults.EmptyValue(field.FieldType);
                JsonSerializer.Serialize(writer, fieldValue, field.FieldType, options);
            }
            writer.WriteEndObject();
        }
    }
}
