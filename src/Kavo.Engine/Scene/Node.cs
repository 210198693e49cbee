namespace Kavo.Engine;

/// <summary>A scene node and its transform in one: name, tag, layer, activity, hierarchy and components.</summary>
/// <remarks>
/// A node either belongs to the engine's scene, where its components receive life-cycle calls, or is a
/// template (a loaded model, a prefab), which is never awakened and is copied into the scene with
/// <see cref="EngineObject.Instantiate{T}(T)"/>. Main thread only.
/// </remarks>
public sealed partial class Node : EngineObject
{
    public const string DefaultTag = "Untagged";

    private int _layer;
    private string _tag = DefaultTag;

    /// <summary>Creates a root node in the current engine's scene (a template when no engine exists).</summary>
    public Node(string name = "Node") : this(name, Engine.Current?.Scene)
    {
    }

    /// <summary>Creates a node as the last child of <paramref name="parent"/>, in the parent's scene or template.</summary>
    public Node(string name, Node parent) : base(name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        _activeInHierarchy = parent._activeInHierarchy;
        AttachUnder(parent);
    }

    private Node(string name, Scene? scene) : base(name)
    {
        _activeInHierarchy = true;
        if (scene is not null)
        {
            scene.Engine.AssertMainThread("creating a scene node");
            _scene = scene;
            scene.AddRoot(this);
        }
    }

    /// <summary>Creates a root node that belongs to no scene: a template that is never awakened.</summary>
    public static Node CreateTemplate(string name) => new(name, (Scene?)null);

    /// <summary>The scene the node lives in, or none for a template.</summary>
    public Scene? Scene => _scene;

    /// <summary>True for nodes outside the scene (loaded models, prefabs).</summary>
    public bool IsTemplate => _scene is null;

    /// <summary>A free text label; "Untagged" by default.</summary>
    public string Tag
    {
        get => _tag;
        set => _tag = value ?? DefaultTag;
    }

    /// <summary>Render layer 0..31; cameras select layers with their culling mask.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0..31");
            _layer = value;
        }
    }

    /// <summary>Hints for tools and searches: <see cref="HideFlags.HideInHierarchy"/> keeps the subtree out of component
    /// searches from its ancestors; the frame ignores them.</summary>
    public HideFlags HideFlags { get; set; }

    private bool HiddenFromSearches => (HideFlags & HideFlags.HideInHierarchy) != 0;

    /// <summary>Kept when the scene is unloaded (only read on root nodes).</summary>
    public bool SurvivesSceneLoads { get; set; }

    /// <summary>True while the node takes part in the frame: in the scene, alive and active in its hierarchy.</summary>
    internal bool IsLive => _scene is not null && _activeInHierarchy && IsAlive;
}
