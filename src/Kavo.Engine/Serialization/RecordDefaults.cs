/*
 * Builds empty values by type and puts them into a record's null fields. FillNulls asks EmptyValue
 * for each such field, and EmptyValue calls FillNulls on a new nested record one level deeper,
 * until the depth limit stops them.
 */
using System.Reflection;

namespace Kavo.Engine;

/// <summary>Empty values that stand in for null strings, lists, arrays and nested records.</summary>
internal static class RecordDefaults
{
    // Self-referencing records would otherwise build an endless chain of defaults.
    private const int MaxDepth = 10;

    public static object? EmptyValue(Type type, int depth = 0)
    {
        if (type == typeof(string)) return string.Empty;
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 0);
        if (type.IsValueType || type.IsAbstract || type.IsInterface || depth >= MaxDepth) return null;
        if (typeof(Delegate).IsAssignableFrom(type) || typeof(EngineObject).IsAssignableFrom(type)) return null;
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) return null;
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true && !IsCollection(type)) return null;
        var value = Activator.CreateInstance(type, nonPublic: true);
        if (value is not null && !IsCollection(type)) FillNulls(value, depth + 1);
        return value;
    }

    public static void FillNulls(object record, int depth = 0)
    {
        foreach (var field in SerializedFields.Of(record.GetType()))
        {
            if (field.FieldType.IsValueType || field.GetValue(record) is not null) continue;
            var empty = EmptyValue(field.FieldType, depth);
            if (empty is not null) field.SetValue(record, empty);
        }
    }

    private static bool IsCollection(Type type) => typeof(System.Collections.IEnumerable).IsAssignableFrom(type) && type != typeof(string);
}
