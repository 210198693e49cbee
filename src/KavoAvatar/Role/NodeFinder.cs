using Kavo.Engine;

namespace KavoAvatar;

/// <summary>Finds the nodes of one model by name or by path and remembers every answer.</summary>
/// <remarks>
/// The cache is never cleared: a finder serves a model whose nodes stay in place. A missing node is none,
/// never an error. Main thread only.
/// </remarks>
public sealed class NodeFinder
{
    private readonly Node? _modelNode;
    private readonly Dictionary<string, Node> _nodeCache = new(StringComparer.Ordinal);

    /// <summary>A finder over the model whose root is <paramref name="modelNode"/>.</summary>
    public NodeFinder(Node? modelNode)
    {
        _modelNode = modelNode;
    }

    /// <summary>The node named <paramref name="nodeId"/>, or at the path <paramref name="nodeId"/> when it contains a separator.</summary>
    public Node? findNode(string nodeId)
    {
        if (nodeId is null) return null;
        if (_nodeCache.TryGetValue(nodeId, out var cached)) return cached;
        return isIdAPath(nodeId) ? findNodeWithNodePath(nodeId) : findNodeWithNodeName(nodeId);
    }

    /// <summary>True when <paramref name="nodeId"/> contains "/" or "\".</summary>
    public bool isIdAPath(string nodeId) => nodeId.Contains('/') || nodeId.Contains('\\');

    /// <summary>The node at the "/"-separated path below the model root; a path not found is not remembered.</summary>
    /// <remarks>A path names one child per segment, so one with an empty segment ("a//b", "/a", "a/") finds nothing.</remarks>
    public Node? findNodeWithNodePath(string nodePath)
    {
        if (string.IsNullOrEmpty(nodePath)) return null;
        if (_nodeCache.TryGetValue(nodePath, out var cached)) return cached;
        if (_modelNode is null || HasEmptySegment(nodePath)) return null;
        var found = _modelNode.Find(nodePath);
        if (found is not null) _nodeCache[nodePath] = found;
        return found;
    }

    /// <summary>The first node of that name in breadth-first order from the model root itself.</summary>
    /// <remarks>Every node the walk visits is remembered under its name unless the name is known already, so the
    /// shallowest node of a name wins and later look-ups of those names need no walk.</remarks>
    public Node? findNodeWithNodeName(string nodeName)
    {
        if (nodeName is null) return null;
        if (_nodeCache.TryGetValue(nodeName, out var cached)) return cached;
        if (_modelNode is null) return null;
        var queue = new Queue<Node>();
        queue.Enqueue(_modelNode);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            _nodeCache.TryAdd(node.Name, node);
            if (node.Name == nodeName) return node;
            foreach (var child in node.Children) queue.Enqueue(child);
        }
        return null;
    }

    private static bool HasEmptySegment(string path) =>
        path[0] == '/' || path[^1] == '/' || path.Contains("//", StringComparison.Ordinal);
}
