namespace Kavo.Engine;

/// <summary>The engine's scene: its root nodes, in order.</summary>
public sealed class Scene
{
    internal Scene(Engine engine) => Engine = engine;

    /// <summary>The engine that runs this scene.</summary>
    public Engine Engine { get; }

    internal List<Node> Roots { get; } = new();

    /// <summary>The root nodes in sibling order.</summary>
    public IReadOnlyList<Node> RootNodes => Roots;

    /// <summary>The root at a "/"-separated path ("Root/Child"), or none.</summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in Roots)
        {
            if (root.Name != rootName) continue;
            return slash < 0 ? root : root.Find(path[(slash + 1)..]);
        }
        return null;
    }

    /// <summary>The first <typeparamref name="T"/> on an active node, depth first through the roots in order; none when there is none.</summary>
    /// <remarks>Disabled components count, as for <see cref="Node.GetComponentInChildren{T}"/>.</remarks>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var root in Roots)
            if (root.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    /// <summary>Destroys every root that does not survive scene loads, as a new scene load does.</summary>
    public void Unload()
    {
        foreach (var root in Roots.ToArray())
            if (!root.SurvivesSceneLoads) EngineObject.DestroyImmediate(root);
    }

    internal void AddRoot(Node node) => Roots.Add(node);

    internal void RemoveRoot(Node node) => Roots.Remove(node);

    internal void DestroyAll()
    {
        foreach (var root in Roots.ToArray()) EngineObject.DestroyImmediate(root);
    }
}
