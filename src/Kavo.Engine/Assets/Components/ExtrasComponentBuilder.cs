using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kavo.Engine.Assets;

/// <summary>Adds the components that node extras describe to a template and sets their serialised fields.</summary>
/// <remarks>
/// <c>{"components": [{"type": "BodyComponent", "useIK": true, "targetRoot": {"node": "IKTargets"}}]}</c>; the member
/// <c>"enabled"</c> (true or false) sets whether a behaviour starts enabled. All components are constructed
/// first, so a field may refer to a component of any node. An unknown type or field, or a value that does not
/// fit, is a warning naming the node; it is skipped and the rest loads. Components on a template get no life-cycle calls until the template is instantiated.
/// </remarks>
internal static class ExtrasComponentBuilder
{
    public static void Build(IReadOnlyList<(Node Node, JsonNode? Extras)> nodes, Node root, ImportContext context)
    {
        var created = new List<(Component Component, JsonObject Json, string Where)>();
        foreach (var (node, extras) in nodes)
        {
            if (extras is not JsonObject members || !members.TryGetPropertyValue("components", out var list)) continue;
            var where = node == root ? root.Name : node.GetPathFrom(root);
            if (list is not JsonArray entries)
            {
                context.Warn($"node '{where}': extras 'components' is not an array; skipped");
                continue;
            }
            for (int i = 0; i < entries.Count; i++)
                if (Create(node, entries[i], $"node '{where}' component {i}", context) is { } component)
                    created.Add((component, (JsonObject)entries[i]!, $"node '{where}'"));
        }

        foreach (var (component, json, where) in created)
            SetFields(component, json, where, new ExtrasValueReader(root, context.References, problem => context.Warn($"{where}: {problem}")), context);
    }

    private static Component? Create(Node node, JsonNode? entry, string where, ImportContext context)
    {
        if (entry is not JsonObject obj || obj["type"] is not JsonValue typeValue || typeValue.GetValueKind() != JsonValueKind.String)
        {
            context.Warn($"{where}: expected an object with a \"type\" string; skipped");
            return null;
        }
        var typeName = typeValue.GetValue<string>();
        var type = ComponentTypeFinder.Find(typeName, out var problem);
        if (type is null)
        {
            context.Warn($"{where}: {problem}; skipped");
            return null;
        }
        try
        {
            return node.AddComponent(type);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or MissingMethodException or System.Reflection.TargetInvocationException)
        {
            context.Warn($"{where}: cannot construct {type.Name} ({(e.InnerException ?? e).Message}); skipped");
            return null;
        }
    }

    // Whether a behaviour starts enabled: not a field, the behaviour's own switch.
    private const string EnabledMember = "enabled";

    private static void SetEnabled(Behaviour behaviour, JsonNode? value, string where, ImportContext context)
    {
        if (value is JsonValue flag && flag.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
            behaviour.SetEnabledSilently(flag.GetValue<bool>());
        else
            context.Warn($"{where}: {behaviour.GetType().Name}.{EnabledMember} must be true or false; skipped");
    }

    private static void SetFields(Component component, JsonObject json, string where, ExtrasValueReader reader, ImportContext context)
    {
        var type = component.GetType();
        foreach (var (name, value) in json)
        {
            if (name == "type") continue;
            if (name == EnabledMember && component is Behaviour behaviour)
            {
                SetEnabled(behaviour, value, where, context);
                continue;
            }
            var field = SerializedFields.Find(type, name);
            if (field is null)
            {
                context.Warn($"{where}: {type.Name} has no serialised field '{name}'; skipped");
                continue;
            }
            try
            {
                field.SetValue(component, reader.Read(value, field.FieldType, $"{type.Name}.{name}"));
            }
            catch (AssetFormatException e)
            {
                context.Warn($"{where}: {e.Message}; skipped");
            }
        }
    }
}
