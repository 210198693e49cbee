using System.Collections.Concurrent;
using System.Reflection;

namespace Kavo.Engine;

/// <summary>The fields of a type that make up its serialised state, base class first, in declaration order.</summary>
/// <remarks>
/// Public instance fields that are not read-only, not delegates and not marked <see cref="NonSerializedAttribute"/>,
/// plus non-public instance fields marked <see cref="SerializeFieldAttribute"/>. The engine's object bases
/// and framework types contribute none.
/// </remarks>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => s_cache.GetOrAdd(type, Collect);

    /// <summary>The serialised field of <paramref name="type"/> named <paramref name="name"/>, or none.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var field in Of(type))
            if (field.Name == name) return field;
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && Contributes(t); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var fields = new List<FieldInfo>();
        foreach (var declaring in chain)
        {
            var declared = declaring.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            Array.Sort(declared, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in declared)
                if (IsSerialised(field)) fields.Add(field);
        }
        return fields.ToArray();
    }

    private static bool Contributes(Type type) =>
        type != typeof(object) && type != typeof(ValueType) && type != typeof(EngineObject)
        && type != typeof(Component) && type != typeof(Behaviour)
        && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    private static bool IsSerialised(FieldInfo field)
    {
        if (field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute))) return false;
        if (typeof(Delegate).IsAssignableFrom(field.FieldType)) return false;
        if (field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) return false;
        return field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute));
    }
}
