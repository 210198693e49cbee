using System.Collections.Concurrent;
using System.Reflection;

namespace Kavo.Engine.Assets;

/// <summary>Finds component classes by simple or full name in the loaded assemblies.</summary>
/// <remarks>Found types are remembered; a name that is not found is looked up again next time, since assemblies load later.</remarks>
internal static class ComponentTypeFinder
{
    private static readonly ConcurrentDictionary<string, Type> s_found = new(StringComparer.Ordinal);

    /// <summary>The concrete component type named <paramref name="name"/>, or none with the reason.</summary>
    public static Type? Find(string name, out string? problem)
    {
        problem = null;
        if (s_found.TryGetValue(name, out var known)) return known;
        var byFullName = new List<Type>();
        var bySimpleName = new List<Type>();
        var engine = typeof(Component).Assembly;
        var engineName = engine.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            // Only the engine and assemblies built against it can hold components.
            if (assembly.IsDynamic) continue;
            if (assembly != engine && !assembly.GetReferencedAssemblies().Any(a => a.Name == engineName)) continue;
            foreach (var type in TypesOf(assembly))
            {
                if (type.IsAbstract || type.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(type)) continue;
                if (type.FullName == name) byFullName.Add(type);
                else if (type.Name == name) bySimpleName.Add(type);
            }
        }
        var matches = byFullName.Count > 0 ? byFullName : bySimpleName;
        if (matches.Count == 1) return s_found[name] = matches[0];
        problem = matches.Count == 0
            ? $"unknown component type '{name}'"
            : $"component type '{name}' is ambiguous ({string.Join(", ", matches.Select(t => t.FullName))}); use the full name";
        return null;
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
