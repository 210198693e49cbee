/*
 * Copies a node tree in two passes. CopyStructure first builds the nodes and components and
 * records each source object with its copy in a map; the Remapper then copies field values and
 * looks engine references up in that map. CloneTree runs both passes, renames the root and only
 * then places it under a parent or in a scene, so the components already hold their field values
 * when the copy arrives there.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kavo.Engine;

/// <summary>Deep copy of node trees for <see cref="EngineObject.Instantiate{T}(T)"/>.</summary>
/// <remarks>
/// Nodes are copied with name, tag, layer, activity, hide flags and local transform; components are
/// constructed anew and receive their serialised fields (<see cref="SerializedFields"/>). A reference to a
/// node or component inside the copied tree is remapped to its copy; references to anything else
/// (assets, other scene nodes) are shared. Lists, arrays, dictionaries and plain data objects are copied
/// so that the copy never shares mutable state with the original. Fields that are not serialised keep
/// the values the constructor gave them.
/// </remarks>
internal static class ObjectCloner
{
    /// <summary>
    /// At this nesting depth Copy hands back the source value itself, which bounds the recursion
    /// through arrays, collections and data objects.
    /// </summary>
    private const int MaxDepth = 16;
    private const string CloneSuffix = "(Clone)";

    /// <summary>
    /// The parent wins over any scene. Without one the copy enters the scene of originalRoot, or
    /// the current engine's scene when originalRoot is a template; with neither it stays a
    /// template.
    /// </summary>
    public static Node CloneTree(Node source, Node? parent, Node originalRoot)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var copy = CopyStructure(source, null, map, pairs);
        // The map must be complete before this point: a component on the first node may refer to
        // one on the last child, and an unmapped reference would keep pointing into the source
        // tree.
        var remapper = new Remapper(map);
        foreach (var (from, to) in pairs) remapper.CopyFields(from, to);
        copy.Name = source.Name + CloneSuffix;

        if (parent is not null) copy.SetParent(parent, keepWorld: false);
        else if ((originalRoot.Scene ?? Engine.Current?.Scene) is { } scene) copy.EnterScene(scene);
        return copy;
    }

    /// <summary>
    /// Copies the component's node with all its descendants, and passes that node as originalRoot
    /// so that its scene is used when no parent is given.
    /// </summary>
    public static Component CloneComponentTree(Component component, Node? parent)
    {
        var source = component.Node;
        var copyRoot = CloneTree(source, parent, source);
        int index = IndexOf(source.Components, component);
        return copyRoot.Components[index];
    }

    private static int IndexOf(IReadOnlyList<Component> components, Component component)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] == component) return i;
        throw new InvalidOperationException("component is not on its node");
    }

    private static Node CopyStructure(Node source, Node? copyParent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        // The root starts as a template even if the source is in a scene, and children inherit
        // that from their parent. The constructor appends, so walking the source's children in
        // order keeps sibling order.
        var copy = copyParent is null ? Node.CreateTemplate(source.Name) : new Node(source.Name, copyParent);
        copy.CopyNodeStateFrom(source);
        map[source] = copy;
        foreach (var component in source.Components)
        {
            if (!component.IsAlive) continue;
            var type = component.GetType();
            // The runtime type is constructed, and nonPublic lets a private parameterless
            // constructor serve; a type without a parameterless one throws here.
            var clone = (Component)(Activator.CreateInstance(type, nonPublic: true)
                ?? throw new InvalidOperationException($"could not construct {type.FullName}"));
            copy.Attach(clone, runLifecycle: false);
            // SerializedFields stops at Behaviour, so the field pass would not carry the enabled
            // state over.
            if (component is Behaviour behaviour) ((Behaviour)clone).SetEnabledSilently(behaviour.Enabled);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        foreach (var child in source.Children) CopyStructure(child, copy, map, pairs);
        return copy;
    }

    private sealed class Remapper(Dictionary<EngineObject, EngineObject> map)
    {
        /// <summary>
        /// Keyed by identity and shared by the whole clone: a list held by two components is copied
        /// once, and both copies hold that one new list.
        /// </summary>
        private readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);

        public void CopyFields(object from, object to, int depth = 0)
        {
            foreach (var field in SerializedFields.Of(from.GetType()))
                field.SetValue(to, Copy(field.GetValue(from), depth));
        }

        /// <summary>
        /// Picks the treatment by the value's runtime type, not the field's declared type. Engine
        /// objects are remapped or shared, and the types in the last case are returned as they are.
        /// </summary>
        private object? Copy(object? value, int depth)
        {
            switch (value)
            {
                case null:
                    return null;
                case EngineObject engineObject:
                    return map.TryGetValue(engineObject, out var mapped) ? mapped : engineObject;
                case string or Delegate or Type or MemberInfo:
                    return value;
            }
            var type = value.GetType();
            // A struct of three floats leaves here, while a struct holding a string or a list goes
            // on to be copied field by field.
            if (type.IsPrimitive || type.IsEnum || !ContainsReferences(type) && type.IsValueType) return value;
            if (depth >= MaxDepth) return value;
            if (!type.IsValueType && _copies.TryGetValue(value, out var existing)) return existing;

            // Collections are tested before IsPlainData, which rejects framework types and would
            // leave a List shared.
            if (value is Array array) return CopyArray(array, depth);
            if (IsGeneric(type, typeof(List<>))) return CopyList((IList)value, type, depth);
            if (IsGeneric(type, typeof(Dictionary<,>))) return CopyDictionary((IDictionary)value, type, depth);
            if (!IsPlainData(type)) return value;

            // Allocating without running a constructor gives an instance that can be registered
            // first, and also works for types that have no parameterless constructor.
            var clone = type.IsValueType ? value : RuntimeHelpers.GetUninitializedObject(type);
            if (!type.IsValueType)
            {
                // Registered before its fields are copied, so cycles end: with a.Next = b and
                // b.Next = a, the second visit to a finds this copy.
                _copies[value] = clone;
                // Fields that are not serialised start from the type's own constructor when it has one.
                if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
                    ctor.Invoke(clone, null);
            }
            CopyFields(value, clone, depth + 1);
            return clone;
        }

        private Array CopyArray(Array array, int depth)
        {
            var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
            _copies[array] = copy;
            for (int i = 0; i < array.Length; i++) copy.SetValue(Copy(array.GetValue(i), depth + 1), i);
            return copy;
        }

        private IList CopyList(IList list, Type type, int depth)
        {
            var copy = (IList)Activator.CreateInstance(type, nonPublic: true)!;
            _copies[list] = copy;
            foreach (var item in list) copy.Add(Copy(item, depth + 1));
            return copy;
        }

        private IDictionary CopyDictionary(IDictionary dictionary, Type type, int depth)
        {
            var copy = (IDictionary)Activator.CreateInstance(type, nonPublic: true)!;
            _copies[dictionary] = copy;
            // Keys are copied too, so a node of the tree used as a key becomes its copy.
            foreach (DictionaryEntry entry in dictionary) copy[Copy(entry.Key, depth + 1)!] = Copy(entry.Value, depth + 1);
            // A class derived from Dictionary may have serialised fields of its own, which copying
            // the entries does not reach.
            if (type.GetGenericTypeDefinition() != typeof(Dictionary<,>)) CopyFields(dictionary, copy, depth + 1);
            return copy;
        }
    }

    /// <summary>
    /// Walks up the base classes, so a class derived from List&lt;int&gt; matches List&lt;&gt; as
    /// well.
    /// </summary>
    private static bool IsGeneric(Type type, Type definition)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == definition) return true;
        return false;
    }

    // Application data types are copied; framework types other than collections are shared.
    private static bool IsPlainData(Type type) =>
        type.Assembly != typeof(object).Assembly && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    /// <summary>
    /// Saves repeating the reflective generic call for each value of a type already seen.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_containsReferences = new();

    // Structs without reference fields (vectors, colours, matrices) are copied by value as they are.
    private static bool ContainsReferences(Type type) =>
        s_containsReferences.GetOrAdd(type, static t => (bool)typeof(RuntimeHelpers)
            .GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(t).Invoke(null, null)!);
}
