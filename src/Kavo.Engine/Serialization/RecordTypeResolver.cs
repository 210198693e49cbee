/*
 * Replaces the members that the default resolver finds on an object type with its serialised
 * fields, and adds null filling to the step after reading.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Kavo.Engine;

/// <summary>Restricts object contracts to serialised fields in declaration order and fills nulls after reading.</summary>
internal sealed class RecordTypeResolver : DefaultJsonTypeInfoResolver
{
    public override JsonTypeInfo GetTypeInfo(Type type, JsonSerializerOptions options)
    {
        var info = base.GetTypeInfo(type, options);
        // Primitives, collections and types with their own converter keep the default contract.
        if (info.Kind != JsonTypeInfoKind.Object) return info;

        info.Properties.Clear();
        int order = 0;
        foreach (var field in SerializedFields.Of(type))
        {
            var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            var captured = field;
            // A null field is written as its empty value, without changing the object.
            property.Get = obj => captured.GetValue(obj) ?? RecordDefaults.EmptyValue(captured.FieldType);
            property.Set = (obj, value) => captured.SetValue(obj, value);
            property.Order = order++;
            info.Properties.Add(property);
        }

        if (!type.IsValueType)
        {
            // Keeps the callback already set and runs it after the filling, so it sees the filled
            // fields.
            var callback = info.OnDeserialized;
            info.OnDeserialized = obj =>
            {
                RecordDefaults.FillNulls(obj);
                callback?.Invoke(obj);
            };
        }
        return info;
    }
}
