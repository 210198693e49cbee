/*
 * Builds field values from JSON for the reflection calls that assign them. Read picks a branch by
 * the declared type, and the branches for arrays, lists, dictionaries and records call Read again
 * for their parts, so the type steers the recursion. The where text grows on the way down and
 * starts the mismatch message. A mismatch climbs as an AssetFormatException to the nearest record
 * member, or else to ExtrasComponentBuilder, which warns and leaves the field untouched. Node
 * references look up components on the template, so the builder constructs those before it reads.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kavo.Engine.Assets;

/// <summary>Converts JSON values of node extras into field values of their declared types.</summary>
/// <remarks>
/// A value that does not fit its type is an <see cref="AssetFormatException"/> for that value. Inside nested
/// records a member that does not fit is reported through <c>report</c> and skipped, so the rest of the
/// record is kept. References: <c>{"node": path}</c> from the template root (a component type takes the
/// first such component on that node), <c>{"asset": name}</c>, <c>{"resource": path}</c>.
/// </remarks>
internal sealed class ExtrasValueReader(Node root, IAssetReferences references, Action<string> report)
{
    /// <summary>
    /// The order of the tests matters: enums and engine objects could also pass IsRecord, so they
    /// are handled before it. A path such as "BodyComponent.items[2].name" in where tells which
    /// part failed.
    /// </summary>
    public object? Read(JsonNode? json, Type type, string where)
    {
        if (json is null)
        {
            // Null is a value here, not a missing member: it clears a class, interface or nullable
            // field, so int? becomes null while int is a mismatch.
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return null;
            throw Mismatch(where, $"null does not fit {Describe(type)}");
        }
        // The later branches see the underlying type; reflection accepts a boxed int for an int?
        // field.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (IsReferenceType(type))
            return JsonReference.TryParse(json, out var reference)
                ? Resolve(reference, type, where)
                : throw Mismatch(where, $"expected {{\"node\": path}}, {{\"asset\": name}} or {{\"resource\": path}} for {Describe(type)}");
        if (type == typeof(string)) return JsonValues.String(json, where);
        if (type == typeof(bool))
            return json is JsonValue b && b.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? b.GetValue<bool>() : throw Mismatch(where, "expected true or false");
        if (type.IsEnum) return ReadEnum(json, type, where);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(json, type, where);
        if (type == typeof(Vector2)) { var f = JsonValues.Floats(json, 2, 2, where); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = JsonValues.Floats(json, 3, 3, where); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = JsonValues.Floats(json, 4, 4, where); return new Vector4(f[0], f[1], f[2], f[3]); }
        if (type == typeof(Quaternion)) { var f = JsonValues.Floats(json, 4, 4, where); return new Quaternion(f[0], f[1], f[2], f[3]); }
        // Alpha may be left out and is then 1: [1, 0.5, 0] gives (1, 0.5, 0, 1).
        if (type == typeof(Color)) { var f = JsonValues.Floats(json, 3, 4, where); return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f); }
        if (type.IsArray) return ReadArray(json, type.GetElementType()!, where);
        if (GenericArguments(type, typeof(List<>)) is [var item]) return ReadList(json, type, item, where);
        if (GenericArguments(type, typeof(Dictionary<,>)) is [var key, var value]) return ReadDictionary(json, type, key, value, where);
        if (IsRecord(type)) return ReadRecord(json, type, where);
        throw Mismatch(where, $"{Describe(type)} cannot be set from JSON");
    }

    /// <summary>
    /// An interface cannot be constructed, so it is filled by reference; a field declared as
    /// IList&lt;int&gt; therefore expects a reference object and refuses a JSON array.
    /// </summary>
    private static bool IsReferenceType(Type type) => typeof(EngineObject).IsAssignableFrom(type) || type.IsInterface;

    private object Resolve(JsonReference reference, Type type, string where)
    {
        EngineObject? target;
        if (reference.Kind == JsonReferenceKind.Node)
        {
            // An empty path means the template root itself.
            var node = reference.Target.Length == 0 ? root : root.Find(reference.Target)
                ?? throw Mismatch(where, $"the template has no node '{reference.Target}'");
            // The node is tried before its components, so a field declared as EngineObject
            // receives the node, while a component type or interface receives the first match in
            // Components.
            if (type.IsInstanceOfType(node)) return node;
            target = node.Components.FirstOrDefault(type.IsInstanceOfType);
            return target ?? throw Mismatch(where, $"node '{reference.Target}' has no {Describe(type)}");
        }
        target = reference.Kind == JsonReferenceKind.Asset ? references.Asset(reference.Target) : references.Resource(reference.Target);
        if (target is null) throw Mismatch(where, $"{reference} not found");
        // The type is checked here because assigning a wrong one by reflection throws
        // ArgumentException, which the catch blocks around SetValue do not handle.
        return type.IsInstanceOfType(target) ? target : throw Mismatch(where, $"{reference} is a {target.GetType().Name}, not {Describe(type)}");
    }

    private static object ReadEnum(JsonNode json, Type type, string where)
    {
        // A combination of flags has no member of its own, so flags enums skip the IsDefined test:
        // with A = 1 and B = 2, the number 3 passes on a flags enum and fails on a plain one
        // without a member 3.
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (json is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            var text = v.GetValue<string>();
            // Enum.TryParse also accepts numeric text, so text starting with a digit or minus is
            // turned away: "2" is refused, while the JSON number 2 goes to the branch below. Empty
            // text yields a null character here and then fails to parse.
            if (!char.IsAsciiDigit(text.FirstOrDefault()) && text.FirstOrDefault() != '-'
                && Enum.TryParse(type, text, ignoreCase: false, out var named) && (flags || Enum.IsDefined(type, named!)))
                return named!;
            throw Mismatch(where, $"'{text}' is not a {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }
        var number = JsonValues.Number(json, where);
        if (number == Math.Floor(number) && number >= long.MinValue && number <= long.MaxValue)
        {
            var value = Enum.ToObject(type, (long)number);
            if (flags || Enum.IsDefined(type, value)) return value;
        }
        throw Mismatch(where, $"{number} is not a {type.Name} value");
    }

    private static object ReadNumber(JsonNode json, Type type, string where)
    {
        var number = JsonValues.Number(json, where);
        if (type == typeof(float)) return (float)number;
        if (type == typeof(double)) return number;
        // These types are primitive too, but Convert.ChangeType would throw InvalidCastException
        // for them, which is not caught below.
        if (type == typeof(char) || type == typeof(IntPtr) || type == typeof(UIntPtr)) throw Mismatch(where, $"{type.Name} cannot be set from JSON");
        // The test is on the value, not its spelling: 2.0 fits an int, 2.5 does not.
        if (number != Math.Floor(number)) throw Mismatch(where, $"{number} is not a whole number for {type.Name}");
        try
        {
            // Both the cast to decimal and the conversion throw OverflowException when the number
            // is too large: 300 for a byte ends as "300 is outside the range of Byte".
            return Convert.ChangeType((decimal)number, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Mismatch(where, $"{number} is outside the range of {type.Name}");
        }
    }

    /// <summary>
    /// One element that does not fit fails the whole array, since nothing is caught here; ReadList
    /// and ReadDictionary behave the same way.
    /// </summary>
    private Array ReadArray(JsonNode json, Type element, string where)
    {
        var items = JsonValues.Array(json, where);
        var array = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++) array.SetValue(Read(items[i], element, $"{where}[{i}]"), i);
        return array;
    }

    private IList ReadList(JsonNode json, Type type, Type element, string where)
    {
        var items = JsonValues.Array(json, where);
        // The element type is known only at run time, so the list is filled through the
        // non-generic IList; Read has already given the items the type that Add demands.
        var list = (IList)Activator.CreateInstance(type)!;
        for (int i = 0; i < items.Count; i++) list.Add(Read(items[i], element, $"{where}[{i}]"));
        return list;
    }

    private IDictionary ReadDictionary(JsonNode json, Type type, Type keyType, Type valueType, string where)
    {
        var members = JsonValues.Object(json, where);
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        // The indexer replaces where Add would throw: for int keys, "1" and "01" are the same key
        // and the later member wins.
        foreach (var (name, value) in members)
            dictionary[ReadKey(name, keyType, where)] = Read(value, valueType, $"{where}.{name}");
        return dictionary;
    }

    private static object ReadKey(string name, Type keyType, string where)
    {
        if (keyType == typeof(string)) return name;
        // Unlike ReadEnum, this takes numeric text when a member has that value, but refuses
        // undefined combinations even for flags enums.
        if (keyType.IsEnum && Enum.TryParse(keyType, name, ignoreCase: false, out var key) && Enum.IsDefined(keyType, key!)) return key!;
        if (keyType == typeof(int) && int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)) return index;
        throw Mismatch(where, $"key '{name}' is not a {keyType.Name}");
    }

    private object ReadRecord(JsonNode json, Type type, string where)
    {
        var members = JsonValues.Object(json, where);
        // Held as object so that a struct stays in one box; SetValue on an unboxed struct would
        // change a copy and lose the value.
        object record;
        try
        {
            // Private parameterless constructors are accepted as well.
            record = Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw Mismatch(where, $"{Describe(type)} has no parameterless constructor");
        }
        foreach (var (name, value) in members)
        {
            var field = SerializedFields.Find(type, name);
            if (field is null)
            {
                report($"{where}: {type.Name} has no serialised field '{name}'; skipped");
                continue;
            }
            try
            {
                // A member that fails keeps what the constructor gave it, and the loop goes on
                // with the next one.
                field.SetValue(record, Read(value, field.FieldType, $"{where}.{name}"));
            }
            catch (AssetFormatException e)
            {
                report($"{e.Message}; skipped");
            }
        }
        return record;
    }

    /// <summary>
    /// System types are kept out so that unsupported ones end in a mismatch instead of being filled
    /// field by field; a type without a namespace passes.
    /// </summary>
    private static bool IsRecord(Type type) =>
        (type.IsClass || type.IsValueType) && !type.IsAbstract && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && !typeof(Delegate).IsAssignableFrom(type);

    /// <summary>
    /// Matches the exact generic type: a class derived from List&lt;T&gt; gives null here and goes
    /// on to the IsRecord test.
    /// </summary>
    private static Type[]? GenericArguments(Type type, Type definition) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == definition ? type.GetGenericArguments() : null;

    private static string Describe(Type type) => type.Name;

    private static AssetFormatException Mismatch(string where, string problem) => new($"{where}: {problem}");
}
