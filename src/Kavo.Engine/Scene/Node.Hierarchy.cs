namespace Kavo.Engine;

public sealed partial class Node
{
    private readonly List<Node> _children = new();
    private Node? _parent;
    private Scene? _scene;

    /// <summary>The parent node, or none for a root.</summary>
    public Node? Parent => _parent;

    /// <summary>The children in sibling order.</summary>
    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public Node GetChild(int index) => _children[index];

    /// <summary>The topmost ancestor (the node itself for a root).</summary>
    public Node Root
    {
        get
        {
            var node = this;
            while (node._parent is not null) node = node._parent;
            return node;
        }
    }

    /// <summary>True when <paramref name="ancestor"/> is this node or one of its ancestors.</summary>
    public bool IsChildOf(Node ancestor)
    {
        for (var node = this; node is not null; node = node._parent)
            if (node == ancestor) return true;
        return false;
    }

    /// <summary>Moves the node under <paramref name="parent"/> (none: a root of its scene) as the last child.</summary>
    /// <param name="parent">The new parent; it must not be this node or one of its descendants.</param>
    /// <param name="keepWorld">Keep the world position, rotation and scale (else keep the local ones).</param>
    public void SetParent(Node? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        if (parent is not null)
        {
            if (!parent.IsAlive) throw new ArgumentException($"parent '{parent.Name}' is destroyed", nameof(parent));
            if (parent.IsChildOf(this))
                throw new ArgumentException($"'{parent.Name}' is '{Name}' or below it; a node cannot become its own descendant", nameof(parent));
            if (_scene is not null && parent._scene is null)
                throw new InvalidOperationException($"scene node '{Name}' cannot move under template '{parent.Name}'");
        }
        (_scene ?? parent?._scene)?.Engine.AssertMainThread(nameof(SetParent));

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        bool wasLive = IsLive;

        DetachFromParent();
        if (parent is null)
            _scene?.AddRoot(this);
        else
            AttachUnder(parent);

        if (keepWorld)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? System.Numerics.Vector3.One;
            LocalScale = new(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y), SafeDivide(worldScale.Z, parentScale.Z));
        }
        MarkWorldDirtyForce();
        RefreshActivation(wasLive);
    }

    /// <summary>The descendant at a "/"-separated path of child names relative to this node; none when missing.</summary>
    public Node? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) continue;
            Node? next = null;
            foreach (var child in node._children)
            {
                if (child.Name == segment)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The path of this node relative to <paramref name="ancestor"/> ("" for the ancestor itself).</summary>
    public string GetPathFrom(Node ancestor)
    {
        var names = new List<string>();
        for (var node = this; node != ancestor; node = node._parent)
        {
            if (node is null) throw new ArgumentException($"'{ancestor.Name}' is not an ancestor of '{Name}'", nameof(ancestor));
            names.Add(node.Name);
        }
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex() => Siblings?.IndexOf(this) ?? 0;

    /// <summary>Moves the node to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = Siblings;
        if (siblings is null) return;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Makes a template root a root of <paramref name="scene"/>; its components come alive.</summary>
    internal void EnterScene(Scene scene)
    {
        if (_scene is not null || _parent is not null) throw new InvalidOperationException($"'{Name}' is not a template root");
        scene.Engine.AssertMainThread("adding a node to the scene");
        SetSceneRecursive(scene);
        scene.AddRoot(this);
        RefreshActivation(wasLive: false);
    }

    /// <summary>Copies everything but hierarchy and components from another node.</summary>
    internal void CopyNodeStateFrom(Node source)
    {
        _tag = source._tag;
        _layer = source._layer;
        HideFlags = source.HideFlags;
        _activeSelf = source._activeSelf;
        _activeInHierarchy = _activeSelf && (_parent?._activeInHierarchy ?? true);
        SetLocalPositionAndRotation(source.LocalPosition, source.LocalRotation);
        LocalScale = source.LocalScale;
    }

    private List<Node>? Siblings => _parent?._children ?? _scene?.Roots;

    private void DetachFromParent()
    {
        if (_parent is not null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            _scene?.RemoveRoot(this);
        }
    }

    private void AttachUnder(Node parent)
    {
        _parent = parent;
        parent._children.Add(this);
        if (_scene != parent._scene) SetSceneRecursive(parent._scene);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        foreach (var child in _children) child.SetSceneRecursive(scene);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
